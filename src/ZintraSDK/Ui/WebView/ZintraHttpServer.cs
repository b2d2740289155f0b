using Engine.Core;
using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// Where the native local web server reaches the SDK: its start notice sets the <see cref="LocalServer"/>'s
/// port, and its remote calls from web content go to the rule host's native-call dispatcher.
/// </summary>
public class ZintraHttpServer : Component
{
    public Action<string>? callback;

    public LocalServer? owner;

    /// <summary>The component most recently made.</summary>
    public static ZintraHttpServer? self { get => Slot.self; private set => Slot.self = value; }

    protected override void Awake() => self = this;

    public void startWebServer(LocalServer o, Action<string>? cb)
    {
        Logger.debug("ZintraHttpServer.startWebServer. InEditor = " + false);
        callback = cb;
        owner = o;
    }

    /// <summary>A notice from the native side; only "nativeWebServerStarted" is understood.</summary>
    public void notifyFromNative1(string s)
    {
        Logger.writeString("ZintraHttpServer.notifyFromNative1: notifyFromNative data='" + s + "'");
        if (!ZintraJson.TryParse(s, out var parsed))
        {
            Logger.writeString("ZintraWebView.notifyFromNative: Failed to parse string the text is not JSON");
            return;
        }

        if (parsed is Dictionary<string, object?> notice && notice.GetValueOrDefault("kind") as string == "nativeWebServerStarted"
            && notice.GetValueOrDefault("port") is long port && port is >= 0 and <= 65535)
        {
            owner?.setNativePortNumber((int)port);
            return;
        }

        Logger.writeString("ZintraWebView.notifyFromNative: Cannot interpret dictionary");
    }

    /// <summary>A call from the native server: the dispatcher's answer as JSON text.</summary>
    public string rpcFromNative1(string s)
    {
        Logger.writeString("ZintraWebView: rpcFromNative " + LogMask.MaskText(s));
        var call = ZintraJson.TryParse(s, out var parsed) ? parsed as Dictionary<string, object?> : null;
        Logger.debug("ZintraWebView.rpcFromNative: Parsed call.");
        var result = (owner ?? ZintraContext.localServer ?? new LocalServer()).performRpcToString(call);
        Logger.debug("ZintraWebView.rpcFromNative: Result: " + result);
        return result;
    }

    public void rpcResponse(string requestId, string result) =>
        Logger.debug("ZintraHttpServer.rpcResponse: Calling webView.rpcResult " + requestId + " " + result);

    private static Fields Slot => EngineRuntime.Scoped<Fields>();

    /// <summary>The most recent component of one engine runtime.</summary>
    private sealed class Fields
    {
        public ZintraHttpServer? self;
    }
}
