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
    public static IZintraBootstrap? bootstrap { get => ContextFieldsSlot.bootstrap; set => ContextFieldsSlot.bootstrap = value; }
    public static Server? server { get => ContextFieldsSlot.server; set => ContextFieldsSlot.server = value; }
    public static DataManager? dm { get => ContextFieldsSlot.dm; set => ContextFieldsSlot.dm = value; }
    public static IZintraDatabase? database { get => ContextFieldsSlot.database; set => ContextFieldsSlot.database = value; }
    public static IZintraUserManager? userManager { get => ContextFieldsSlot.userManager; set => ContextFieldsSlot.userManager = value; }
    public static JsRunner? jsRunner { get => ContextFieldsSlot.jsRunner; set => ContextFieldsSlot.jsRunner = value; }
    public static EventProcessor? eventProcessor { get => ContextFieldsSlot.eventProcessor; set => ContextFieldsSlot.eventProcessor = value; }

    /// <summary>Not created here: the popup manager's scene component stores itself when it becomes active.</summary>
    public static IPopupManager? popupManager { get => ContextFieldsSlot.popupManager; set => ContextFieldsSlot.popupManager = value; }

    /// <summary>The SDK's scene component; every timed task of the SDK runs on it.</summary>
    public static Component? embeddingScript { get => ContextFieldsSlot.embeddingScript; set => ContextFieldsSlot.embeddingScript = value; }

    // Settings and facts.

    /// <summary>The limits every rule run gets; read when the rule host is created.</summary>
    public static RuleSandboxOptions ruleSandbox { get => ContextFieldsSlot.ruleSandbox; set => ContextFieldsSlot.ruleSandbox = value; }

    public static string? ZintraAppId { get => ContextFieldsSlot.ZintraAppId; set => ContextFieldsSlot.ZintraAppId = value; }
    public static string? ZintraServer { get => ContextFieldsSlot.ZintraServer; set => ContextFieldsSlot.ZintraServer = value; }
    public static string bootstrapMode { get => ContextFieldsSlot.bootstrapMode; set => ContextFieldsSlot.bootstrapMode = value; }
    public static string status { get => ContextFieldsSlot.status; set => ContextFieldsSlot.status = value; }
    public static string? zintraMode { get => ContextFieldsSlot.zintraMode; set => ContextFieldsSlot.zintraMode = value; }
    public static string? preferredLanguage { get => ContextFieldsSlot.preferredLanguage; set => ContextFieldsSlot.preferredLanguage = value; }
    public static Dictionary<string, object?> config { get => ContextFieldsSlot.config; set => ContextFieldsSlot.config = value; }
    public static bool isDebugBuild { get => ContextFieldsSlot.isDebugBuild; set => ContextFieldsSlot.isDebugBuild = value; }
    public static string? vexoVersion { get => ContextFieldsSlot.vexoVersion; set => ContextFieldsSlot.vexoVersion = value; }
    public static string? applicationVersion { get => ContextFieldsSlot.applicationVersion; set => ContextFieldsSlot.applicationVersion = value; }
    public static string? applicationPlatform { get => ContextFieldsSlot.applicationPlatform; set => ContextFieldsSlot.applicationPlatform = value; }
    public static string persistentDataPath { get => ContextFieldsSlot.persistentDataPath; set => ContextFieldsSlot.persistentDataPath = value; }
    public static string deviceUniqueIdentifier { get => ContextFieldsSlot.deviceUniqueIdentifier; set => ContextFieldsSlot.deviceUniqueIdentifier = value; }
    public static bool initialised { get => ContextFieldsSlot.initialised; set => ContextFieldsSlot.initialised = value; }

    /// <summary>The thread the SDK was created on; other threads hand work over through the facade's queue.</summary>
    public static int mainThreadId { get => ContextFieldsSlot.mainThreadId; set => ContextFieldsSlot.mainThreadId = value; }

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

    private static ContextFields ContextFieldsSlot => EngineRuntime.Scoped<ContextFields>();

    /// <summary>The SDK's components and settings in one engine runtime.</summary>
    private sealed class ContextFields
    {
        public IZintraBootstrap? bootstrap;
        public Server? server;
        public DataManager? dm;
        public IZintraDatabase? database;
        public IZintraUserManager? userManager;
        public JsRunner? jsRunner;
        public EventProcessor? eventProcessor;
        public IPopupManager? popupManager;
        public Component? embeddingScript;
        public RuleSandboxOptions ruleSandbox = new();
        public string? ZintraAppId;
        public string? ZintraServer;
        public string bootstrapMode = BootstrapAuto;
        public string status = StatusStarting;
        public string? zintraMode;
        public string? preferredLanguage;
        public Dictionary<string, object?> config = new();
        public bool isDebugBuild;
        public string? vexoVersion;
        public string? applicationVersion;
        public string? applicationPlatform;
        public string persistentDataPath = "";
        public string deviceUniqueIdentifier = "";
        public bool initialised;
        public int mainThreadId;
    }
}
