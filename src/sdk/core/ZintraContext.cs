using Engine;

namespace ZintraSDK;

/// <summary>
/// The class-wide registry of the SDK: every component, created once by <see cref="createAll"/> and held
/// for the life of the application, and the SDK-wide settings and engine facts.
/// </summary>
public static partial class ZintraContext
{
    public const string StatusStarting = "starting";
    public const string StatusReady = "ready";
    public const string BootstrapAuto = "auto";
    public const string BootstrapInteractive = "interactive";

    // Components, in creation order.
    public static IZintraBootstrap? bootstrap;
    public static Server? server;
    public static DataManager? dm;
    public static IZintraDatabase? database;
    public static IZintraUserManager? userManager;
    public static JsRunner? jsRunner;
    public static EventProcessor? eventProcessor;

    /// <summary>Not created here: the popup manager's scene component stores itself when it becomes active.</summary>
    public static IPopupManager? popupManager;

    /// <summary>The SDK's scene component; every timed task of the SDK runs on it.</summary>
    public static Component? embeddingScript;

    // Settings and facts.

    /// <summary>The limits every rule run gets; read when the rule host is created.</summary>
    public static RuleSandboxOptions ruleSandbox = new();

    /// <summary>The largest popup document a result event may carry.</summary>
    public static PopupDocumentLimits popupDocumentLimits = new();

    public static string? ZintraAppId;
    public static string? ZintraServer;
    public static string bootstrapMode = BootstrapAuto;
    public static string status = StatusStarting;
    public static string? zintraMode;
    public static string? preferredLanguage;
    public static Dictionary<string, object?> config = new();
    public static bool isDebugBuild;
    public static string? vexoVersion;
    public static string? applicationVersion;
    public static string? applicationPlatform;
    public static string persistentDataPath = "";
    public static string deviceUniqueIdentifier = "";
    public static bool initialised;

    /// <summary>The thread the SDK was created on; other threads hand work over through the facade's queue.</summary>
    public static int mainThreadId;

    /// <summary>The lowest level the SDK logger writes; FATAL (5) by default.</summary>
    public static int logLevel
    {
        get => Logger.Level;
        set => Logger.Level = value;
    }

    public static bool isReady => status == StatusReady;

    public static bool onMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static string? getPreferredLanguage() => preferredLanguage;

    /// <summary>Reads the engine facts and creates the components in their fixed order, once.</summary>
    public static void createAll()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        mainThreadId = Environment.CurrentManagedThreadId;
        persistentDataPath = Application.DataPath;
        deviceUniqueIdentifier = Application.DeviceUniqueIdentifier;
        isDebugBuild = Application.IsDebugBuild;
        vexoVersion = Application.EngineVersion;
        applicationVersion = Application.Version;
        applicationPlatform = Application.Platform;

        // The server reads the device identifier, so the facts come first.
        bootstrapSlot(create: true);
        server = new Server();
        dm = new DataManager(server);
        databaseSlot(create: true);
        userManagerSlot(create: true);
        localServerSlot(create: true);
        assetBundleLoaderSlot(create: true);
        assetBundleResourcesSlot(create: true);
        jsRunner = new JsRunner(ruleSandbox);
        ruleLoaderSlot(create: true);
        eventProcessor = new EventProcessor();

        Logger.Reporter = dm;
        Logger.ConfigSource = () => config;
        Logger.UserStatusSource = () => userManager?.getUserStatus();
    }

    /// <summary>
    /// Forgets every component and setting so that a new host in the same process (a test) starts the
    /// SDK afresh; the running application never calls it.
    /// </summary>
    public static void Reset()
    {
        bootstrapSlot(create: false);
        server = null;
        dm = null;
        databaseSlot(create: false);
        userManagerSlot(create: false);
        localServerSlot(create: false);
        assetBundleLoaderSlot(create: false);
        assetBundleResourcesSlot(create: false);
        jsRunner = null;
        ruleLoaderSlot(create: false);
        eventProcessor = null;
        bootstrap = null;
        database = null;
        userManager = null;
        popupManager = null;
        embeddingScript = null;
        ZintraAppId = null;
        ZintraServer = null;
        bootstrapMode = BootstrapAuto;
        status = StatusStarting;
        zintraMode = null;
        preferredLanguage = null;
        config = new Dictionary<string, object?>();
        isDebugBuild = false;
        vexoVersion = null;
        applicationVersion = null;
        applicationPlatform = null;
        persistentDataPath = "";
        deviceUniqueIdentifier = "";
        ruleSandbox = new RuleSandboxOptions();
        popupDocumentLimits = new PopupDocumentLimits();
        initialised = false;
        mainThreadId = 0;
        logLevel = (int)Logger.Priority.FATAL;
        Logger.Reporter = null;
        Logger.ConfigSource = () => null;
        Logger.UserStatusSource = () => null;
        ZintraEngine.ForgetInstance();
        ZintraUIScript.instance = null;
    }

    // Slots for the components that live in files of their own. Such a file declares the component's
    // field (unless it is one of the seam fields above) and implements its slot, creating the component
    // when create is true and forgetting it otherwise; a slot nobody implements compiles to nothing.
    // Example: static partial void ruleLoaderSlot(bool create) => ruleLoader = create ? new RuleLoader() : null;
    static partial void bootstrapSlot(bool create);

    static partial void databaseSlot(bool create);

    static partial void userManagerSlot(bool create);

    static partial void localServerSlot(bool create);

    static partial void assetBundleLoaderSlot(bool create);

    static partial void assetBundleResourcesSlot(bool create);

    static partial void ruleLoaderSlot(bool create);
}
