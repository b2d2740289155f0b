using System.Collections;
using Engine.Assets;
using Engine.Core;
using Engine.Device;
using Engine.SceneObjects;
using Engine.Tasks;

namespace ZintraSDK;

/// <summary>
/// The SDK's scene component: survives scene loads (a later copy removes itself), creates the facade,
/// drives the SDK every frame and sends the heartbeat once a second. Every timed task of the SDK runs on it.
/// </summary>
public class ZintraUIScript : Component
{
    /// <summary>Where <see cref="RegisterTemplate"/> puts the template of the SDK's scene object.</summary>
    public const string TemplatePath = "ZintraSDK/ZintraUI";

    private static readonly WaitForSecondsRealtime HeartbeatWait = new(1f);

    /// <summary>The one live component.</summary>
    public static ZintraUIScript? instance { get => UiScriptFieldsSlot.instance; set => UiScriptFieldsSlot.instance = value; }

    // Settings made in the scene.
    public string? ZintraAppId;
    public string? ZintraServer;
    public bool LandscapeLeft;
    public bool LandscapeRight;
    public bool Portrait = true;
    public bool PortraitUpsideDown;
    public bool EnableAutoTest;
    public bool InteractiveBootstrap;

    /// <summary>Where the test automation looks for its server, when <see cref="EnableAutoTest"/> starts it.</summary>
    public AutoTestSettings AutoTest = new();

    /// <summary>The test automation when started.</summary>
    public AutoTestGeneric? atg { get; private set; }

    public ZintraEngine? zsdk { get; private set; }

    public bool isInitialized { get; private set; }

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            if (Application.IsDebugBuild)
            {
                Logger.debug("ZintraUIScript: another instance " + instance.GameObject.InstanceId + " lives; removing " + GameObject.InstanceId);
            }

            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
        if (Application.IsDebugBuild)
        {
            Logger.debug("ZintraUIScript: instance " + GameObject.InstanceId);
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Registers the template of the SDK's scene object: this component, and the popup manager on a child.</summary>
    public static void RegisterTemplate() => Resources.RegisterTemplate(TemplatePath, () =>
    {
        var sdkObject = new GameObject(ZintraInitializer.SceneObjectName);
        sdkObject.AddComponent<ZintraUIScript>();
        var popups = new GameObject(nameof(ZintraPopupManager), withRectTransform: true);
        popups.Transform.SetParent(sdkObject.Transform, worldPositionStays: false);
        popups.AddComponent<ZintraPopupManager>();
        return sdkObject;
    });

    /// <summary>Starts the SDK with its backend's base address and the application id.</summary>
    public void Init(string zintraServer, string zintraAppId)
    {
        if (instance != this)
        {
            // A copy that is removing itself must not become the SDK's timed-task host.
            Logger.debug("ZintraUIScript.Init: not the live instance; ignored");
            return;
        }

        if (isInitialized)
        {
            // A second start would run a second heartbeat, and the retry interval would pass twice as fast.
            Logger.debug("ZintraUIScript.Init: already started; ignored");
            return;
        }

        Logger.isDebugBuild = Application.IsDebugBuild;
        Device.getTzDict();
        ZintraServer = zintraServer;
        ZintraAppId = zintraAppId;
        ZintraContext.ZintraAppId = zintraAppId;
        ZintraContext.ZintraServer = zintraServer;
        ZintraContext.bootstrapMode = EnableAutoTest && InteractiveBootstrap ? ZintraContext.BootstrapInteractive : ZintraContext.BootstrapAuto;
        zsdk = ZintraEngine.instance;
        zsdk.LandscapeLeft = LandscapeLeft;
        zsdk.LandscapeRight = LandscapeRight;
        zsdk.Portrait = Portrait;
        zsdk.PortraitUpsideDown = PortraitUpsideDown;
        if (EnableAutoTest)
        {
            atg = new AutoTestGeneric(AutoTest);
            zsdk.setTestDelegate(atg);
            atg.start();
            ZintraContext.autoTestGeneric = atg;
        }

        zsdk.Start(this);
        isInitialized = true;
        StartCoroutine(Heartbeat());
    }

    protected override void Update()
    {
        if (isInitialized)
        {
            zsdk!.Update();
        }
    }

    protected override void OnDestroy()
    {
        atg?.stop();
        if (instance == this)
        {
            instance = null;
        }
    }

    private IEnumerator Heartbeat()
    {
        while (true)
        {
            yield return HeartbeatWait;
            zsdk!.heartbeat();
        }
    }

    private static UiScriptFields UiScriptFieldsSlot => EngineRuntime.Scoped<UiScriptFields>();

    /// <summary>The SDK's scene script of one engine runtime.</summary>
    private sealed class UiScriptFields
    {
        public ZintraUIScript? instance;
    }
}
