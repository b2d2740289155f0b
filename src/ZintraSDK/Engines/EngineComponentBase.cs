namespace ZintraSDK;

/// <summary>
/// The base of the SDK components whose readiness the start-up sequence follows (the database, the rule
/// host and the user manager).
/// </summary>
public abstract class EngineComponentBase
{
    protected EngineComponentBase(string name)
    {
        this.name = name;
        Logger.debug("ZintraEngine.EngineComponentBase() " + name);
    }

    /// <summary>False until the component reports itself ready.</summary>
    public bool ready { get; private set; }

    /// <summary>"Database", "JsRunner" or "UserManager".</summary>
    public string name { get; }

    /// <summary>The component reports itself ready; components with more to do on that notice extend it.</summary>
    public virtual void componentReady() => ready = true;
}
