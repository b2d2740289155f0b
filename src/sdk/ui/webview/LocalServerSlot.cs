namespace ZintraSDK;

public static partial class ZintraContext
{
    /// <summary>Replaced by a fresh one in the start-up sequence's "LocalServer" step.</summary>
    public static LocalServer? localServer;

    static partial void localServerSlot(bool create) => localServer = create ? new LocalServer() : null;
}
