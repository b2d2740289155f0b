using Engine.Logging;
using ZintraSDK;

namespace Brinefin.Screens.Menu;

/// <summary>Asks the SDK for its menu; what it shows in answer is up to its rules.</summary>
public static class PG_ZintraMenu
{
    public const string EventKind = "zintraMenu";

    public static void Open()
    {
        Log.Info("Zintra Clicked...");
        ZintraEngine.instance.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?> { ["kind"] = EventKind } }, null);
    }
}
