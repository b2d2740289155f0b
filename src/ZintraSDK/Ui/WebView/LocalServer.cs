namespace ZintraSDK;

/// <summary>
/// Stands for the local HTTP server that the native side runs: no server runs inside the program. It
/// reports ready at once with port 0; a later notice from the native side sets the real port. Remote
/// calls from web content go to the rule host's native-call dispatcher.
/// </summary>
public sealed class LocalServer
{
    /// <summary>0 until the native server reports one.</summary>
    public int port { get; private set; }

    public Engine.SceneObjects.Component? embeddingScript { get; private set; }

    public Action? readyCallback { get; private set; }

    public void start(Engine.SceneObjects.Component? es, Action? cb)
    {
        embeddingScript = es;
        readyCallback = cb;
        Logger.debug("LocalServer(): NOT starting anything");
        cb?.Invoke();
    }

    public void setNativePortNumber(int p)
    {
        Logger.debug("LocalServer.setNativePortNumber " + p);
        port = p;
    }

    /// <summary>The dispatcher's answer as JSON; a failing dispatch answers " { \"msg\": \"error \" } ".</summary>
    public string performRpcToString(IReadOnlyDictionary<string, object?>? inputDict)
    {
        try
        {
            var runner = ZintraContext.jsRunner ?? throw new InvalidOperationException("no rule host");
            var result = ZintraJson.Serialize(runner.callNativeFunction(inputDict));
            Logger.debug("LocalServer.performRpcToString returning " + result);
            return result;
        }
        catch (Exception exception)
        {
            // Failures never reach the native side as failures, only as this text.
            Logger.debug("LocalServer.performRpcToString. Got exception " + exception.Message);
            return " { \"msg\": \"" + exception.Message + " \" } ";
        }
    }
}
