/*
 * Gives static access to state that lives elsewhere: nearly every member fetches the composition
 * root from EngineRuntime.Scoped on each call, so no component is cached here and a new runtime is
 * seen at once. The ZintraEngineBase constructor calls createAll, which builds the components and
 * fills in the engine facts; until then the component properties are null and the facts hold their
 * defaults. ZintraEngineBase.Start later adds the scene component and sets the main thread id
 * again.
 */
using Engine.Core;
using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// Where the SDK's code finds its components, settings and engine facts: each member reads or writes the
/// current <see cref="ZintraCompositionRoot"/>, which <see cref="createAll"/> fills once for the life of the
/// application.
/// </summary>
public static class ZintraContext
{
    /// <summary>
    /// A new root begins with this status, so isReady is false until the status is set to
    /// StatusReady.
    /// </summary>
    public const string StatusStarting = "starting";
    public const string StatusReady = "ready";
    public const string BootstrapAuto = "auto";
    public const string BootstrapInteractive = "interactive";

    // Everything the SDK holds belongs to one engine runtime: a new runtime starts the SDK afresh.
    private static ZintraCompositionRoot root => EngineRuntime.Scoped<ZintraCompositionRoot>();

    public static IZintraBootstrap? bootstrap { get => root.bootstrap; set => root.bootstrap = value; }

    public static Server? server { get => root.server; set => root.server = value; }

    public static DataManager? dm { get => root.dm; set => root.dm = value; }

    public static IZintraDatabase? database { get => root.database; set => root.database = value; }

    public static IZintraUserManager? userManager { get => root.userManager; set => root.userManager = value; }

    public static LocalServer? localServer { get => root.localServer; set => root.localServer = value; }

    public static AssetBundleLoader? assetBundleLoader { get => root.assetBundleLoader; set => root.assetBundleLoader = value; }

    public static AssetBundleResources? assetBundleResources { get => root.assetBundleResources; set => root.assetBundleResources = value; }

    public static JsRunner? jsRunner { get => root.jsRunner; set => root.jsRunner = value; }

    public static RuleLoader? ruleLoader { get => root.ruleLoader; set => root.ruleLoader = value; }

    public static EventProcessor? eventProcessor { get => root.eventProcessor; set => root.eventProcessor = value; }

    /// <summary>
    /// createAll does not fill this or the next two properties, so they can be null even when
    /// initialised is true.
    /// </summary>
    public static IPopupManager? popupManager { get => root.popupManager; set => root.popupManager = value; }

    public static AutoTestGeneric? autoTestGeneric { get => root.autoTestGeneric; set => root.autoTestGeneric = value; }

    public static Component? embeddingScript { get => root.embeddingScript; set => root.embeddingScript = value; }

    /// <summary>
    /// CreateComponents passes this object to the JsRunner constructor, so a replacement has to be
    /// set before createAll to reach that runner.
    /// </summary>
    public static RuleSandboxOptions ruleSandbox { get => root.ruleSandbox; set => root.ruleSandbox = value; }

    /// <summary>The largest popup document a result event may carry.</summary>
    public static PopupDocumentLimits popupDocumentLimits { get => root.popupDocumentLimits; set => root.popupDocumentLimits = value; }

    public static string? ZintraAppId { get => root.ZintraAppId; set => root.ZintraAppId = value; }

    public static string? ZintraServer { get => root.ZintraServer; set => root.ZintraServer = value; }

    public static string bootstrapMode { get => root.bootstrapMode; set => root.bootstrapMode = value; }

    public static string status { get => root.status; set => root.status = value; }

    public static string? zintraMode { get => root.zintraMode; set => root.zintraMode = value; }

    public static string? preferredLanguage { get => root.preferredLanguage; set => root.preferredLanguage = value; }

    /// <summary>
    /// The logger reads this through a delegate set in CreateComponents, so it gets the current
    /// dictionary even after the whole object is replaced.
    /// </summary>
    public static Dictionary<string, object?> config { get => root.config; set => root.config = value; }

    public static bool isDebugBuild { get => root.isDebugBuild; set => root.isDebugBuild = value; }

    public static string? vexoVersion { get => root.vexoVersion; set => root.vexoVersion = value; }

    public static string? applicationVersion { get => root.applicationVersion; set => root.applicationVersion = value; }

    public static string? applicationPlatform { get => root.applicationPlatform; set => root.applicationPlatform = value; }

    public static string persistentDataPath { get => root.persistentDataPath; set => root.persistentDataPath = value; }

    public static string deviceUniqueIdentifier { get => root.deviceUniqueIdentifier; set => root.deviceUniqueIdentifier = value; }

    public static bool initialised { get => root.initialised; set => root.initialised = value; }

    public static int mainThreadId { get => root.mainThreadId; set => root.mainThreadId = value; }

    /// <summary>The lowest level the SDK logger writes; FATAL (5) by default.</summary>
    public static int logLevel
    {
        // The level is held by Logger, not by the root.
        get => Logger.Level;
        set => Logger.Level = value;
    }

    public static bool isReady => status == StatusReady;

    /// <summary>
    /// The id is 0 until createAll records the creating thread, and ZintraEngineBase.Start then
    /// replaces it with its own caller's. Before createAll this is false, as managed thread ids
    /// start at 1.
    /// </summary>
    public static bool onMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static string? getPreferredLanguage() => preferredLanguage;

    /// <summary>Reads the engine facts and creates the components in their fixed order, once.</summary>
    public static void createAll()
    {
        // CreateComponents sets initialised before it constructs anything, so a component
        // constructor that came back here would return at once and not build a second set.
        // ZintraEngine.instance reaches this under its lock, which keeps two first callers apart.
        if (!initialised)
        {
            root.CreateComponents();
        }
    }
}
