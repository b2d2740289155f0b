using Brinefin.State;
using Engine.Core;

namespace Brinefin.Screens.Loading;

/// <summary>Deployment settings of the loading scene: the SDK's backend and application id, the privacy policy and the packaged bundles.</summary>
public static class PG_LoadingSettings
{
    public const string DefaultSdkServerAddress = PG_GameSettings.DefaultGameBackendAddress;
    public const string DefaultSdkAppId = "brinefin";
    public const string DefaultPrivacyPolicyLink = "https://brinefin.example/privacy";

    private static Values Current => EngineRuntime.Scoped<Values>();

    /// <summary>Base address of the SDK's backend, without a trailing slash.</summary>
    public static string SdkServerAddress
    {
        get => Current.SdkServerAddress;
        set => Current.SdkServerAddress = value;
    }

    public static string SdkAppId
    {
        get => Current.SdkAppId;
        set => Current.SdkAppId = value;
    }

    public static string PrivacyPolicyLink
    {
        get => Current.PrivacyPolicyLink;
        set => Current.PrivacyPolicyLink = value;
    }

    /// <summary>The SDK's test automation, when the game is run for tests; null keeps it off.</summary>
    public static ZintraSDK.AutoTestSettings? SdkTestControl
    {
        get => Current.SdkTestControl;
        set => Current.SdkTestControl = value;
    }

    /// <summary>The app's packaged folder the content bundles are copied from.</summary>
    public static string PackagedFolder
    {
        get => Current.PackagedFolder;
        set => Current.PackagedFolder = value;
    }

    /// <summary>The settings of one engine runtime.</summary>
    private sealed class Values
    {
        public string PackagedFolder = Path.Combine(AppContext.BaseDirectory, "bundles");
        public string SdkServerAddress = DefaultSdkServerAddress;
        public string SdkAppId = DefaultSdkAppId;
        public string PrivacyPolicyLink = DefaultPrivacyPolicyLink;
        public ZintraSDK.AutoTestSettings? SdkTestControl;
    }
}
