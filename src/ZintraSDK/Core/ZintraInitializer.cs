using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// The scene component a game places in its first scene: creates the SDK's scene object "ZintraUI" from
/// its template and starts the SDK with the settings made here.
/// </summary>
public class ZintraInitializer : Component
{
    public const string SceneObjectName = "ZintraUI";

    public string ZintraServer = "";
    public string ZintraAppID = "";

    /// <summary>The template of the SDK's scene object; it carries a <see cref="ZintraUIScript"/>.</summary>
    public string ZintraPrefab = ZintraUIScript.TemplatePath;

    public bool LandscapeLeft;
    public bool LandscapeRight;
    public bool Portrait = true;
    public bool PortraitUpsideDown;

    /// <summary>Starts the test automation; off unless the game is run for tests.</summary>
    public bool EnableAutoTest;

    public AutoTestSettings AutoTest = new();

    /// <summary>The lowest level the SDK logger writes.</summary>
    public int zlogPriority = (int)Logger.Priority.FATAL;

    protected override void Start()
    {
        var sdkObject = GameObject.Instantiate(ZintraPrefab);
        sdkObject.Name = SceneObjectName;
        var script = sdkObject.GetComponent<ZintraUIScript>();
        if (script is null)
        {
            Logger.error("ZintraInitializer: the template " + ZintraPrefab + " has no ZintraUIScript; the SDK does not start.");
            return;
        }

        script.LandscapeLeft = LandscapeLeft;
        script.LandscapeRight = LandscapeRight;
        script.Portrait = Portrait;
        script.PortraitUpsideDown = PortraitUpsideDown;
        script.EnableAutoTest = EnableAutoTest;
        script.AutoTest = AutoTest;
        ZintraContext.logLevel = zlogPriority;
        script.Init(ZintraServer, ZintraAppID);
    }
}
