using Engine;

namespace ZintraSDK;

public static partial class ZintraContext
{
    /// <summary>Replaced by a fresh one in the start-up sequence's "LocalServer" step.</summary>
    public static LocalServer? localServer { get => LocalServerFieldsSlot.localServer; set => LocalServerFieldsSlot.localServer = value; }

    static partial void localServerSlot(bool create) => localServer = create ? new LocalServer() : null;

    private static LocalServerFields LocalServerFieldsSlot => EngineRuntime.Scoped<LocalServerFields>();

    /// <summary>The local server of one engine runtime.</summary>
    private sealed class LocalServerFields
    {
        public LocalServer? localServer;
    }
}
