namespace ZintraSDK;

/// <summary>The start-up steps, in the order they run, and the frames a failed step waits before it runs again.</summary>
public static class BootstrapSteps
{
    public const string Initial = "Initial";
    public const string UserManager = "UserManager";
    public const string LocalServer = "LocalServer";
    public const string JsRunner = "JsRunner";
    public const string GetRulesFromServer = "GetRulesFromServer";
    public const string GetAssetBundles = "GetAssetBundles";
    public const string LoadRules = "LoadRules";
    public const string EventProcessor = "EventProcessor";

    public static readonly IReadOnlyList<string> InOrder =
        [Initial, UserManager, LocalServer, JsRunner, GetRulesFromServer, GetAssetBundles, LoadRules, EventProcessor];

    /// <summary>A minute at 60 frames a second.</summary>
    public const int UserManagerRetryFrames = 3600;

    public const int RulesRetryFrames = 3600;

    /// <summary>15 seconds at 60 frames a second.</summary>
    public const int AssetBundlesRetryFrames = 900;

    public const string Success = "success";
    public const string Fail = "fail";
    public const string Error = "error";
}
