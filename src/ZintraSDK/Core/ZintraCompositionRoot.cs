using Engine.Device;
using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// Everything one start of the SDK holds: its components, which <see cref="CreateComponents"/> builds in
/// their fixed order, and its settings and engine facts. <see cref="ZintraContext"/> reads and writes the
/// current root, so a new root is a fresh SDK.
/// </summary>
public sealed class ZintraCompositionRoot
{
    // Components, in creation order.
    public IZintraBootstrap? bootstrap { get; set; }

    public Server? server { get; set; }

    public DataManager? dm { get; set; }

    public IZintraDatabase? database { get; set; }

    public IZintraUserManager? userManager { get; set; }

    /// <summary>Replaced by a fresh one in the start-up sequence's "LocalServer" step.</summary>
    public LocalServer? localServer { get; set; }

    public AssetBundleLoader? assetBundleLoader { get; set; }

    public AssetBundleResources? assetBundleResources { get; set; }

    public JsRunner? jsRunner { get; set; }

    public RuleLoader? ruleLoader { get; set; }

    public EventProcessor? eventProcessor { get; set; }

    /// <summary>Not created here: the popup manager's scene component stores itself when it becomes active.</summary>
    public IPopupManager? popupManager { get; set; }

    /// <summary>The test automation when the scene component started it; none otherwise.</summary>
    public AutoTestGeneric? autoTestGeneric { get; set; }

    /// <summary>The SDK's scene component; every timed task of the SDK runs on it.</summary>
    public Component? embeddingScript { get; set; }

    // Settings and facts.

    /// <summary>The limits every rule run gets; read when the rule host is created.</summary>
    public RuleSandboxOptions ruleSandbox { get; set; } = new();

    /// <summary>The largest popup document a result event may carry.</summary>
    public PopupDocumentLimits popupDocumentLimits { get; set; } = new();

    public string? ZintraAppId { get; set; }

    public string? ZintraServer { get; set; }

    public string bootstrapMode { get; set; } = ZintraContext.BootstrapAuto;

    public string status { get; set; } = ZintraContext.StatusStarting;

    public string? zintraMode { get; set; }

    public string? preferredLanguage { get; set; }

    public Dictionary<string, object?> config { get; set; } = new();

    public bool isDebugBuild { get; set; }

    public string? vexoVersion { get; set; }

    public string? applicationVersion { get; set; }

    public string? applicationPlatform { get; set; }

    public string persistentDataPath { get; set; } = "";

    public string deviceUniqueIdentifier { get; set; } = "";

    public bool initialised { get; set; }

    /// <summary>The thread the SDK was created on; other threads hand work over through the facade's queue.</summary>
    public int mainThreadId { get; set; }

    /// <summary>Reads the engine facts, then creates the components in their fixed order and wires the logger to them.</summary>
    public void CreateComponents()
    {
        initialised = true;
        mainThreadId = Environment.CurrentManagedThreadId;
        persistentDataPath = Application.DataPath;
        deviceUniqueIdentifier = Application.DeviceUniqueIdentifier;
        isDebugBuild = Application.IsDebugBuild;
        vexoVersion = Application.EngineVersion;
        applicationVersion = Application.Version;
        applicationPlatform = Application.Platform;

        // The server reads the device identifier, so the facts come first.
        bootstrap = new ZintraBootstrap();
        server = new Server();
        dm = new DataManager(server);
        database = new Database();
        userManager = new UserManager();
        localServer = new LocalServer();
        assetBundleLoader = new AssetBundleLoader();
        assetBundleResources = new AssetBundleResources();
        jsRunner = new JsRunner(ruleSandbox);
        ruleLoader = new RuleLoader();
        eventProcessor = new EventProcessor();

        Logger.Reporter = dm;
        Logger.ConfigSource = () => config;
        Logger.UserStatusSource = () => userManager?.getUserStatus();
    }
}
