namespace Brinefin;

/// <summary>Deployment settings of the loading scene: the SDK's backend and application id, and the privacy policy.</summary>
public static class PG_LoadingSettings
{
    public const string DefaultSdkServerAddress = PG_GameSettings.DefaultGameBackendAddress;
    public const string DefaultSdkAppId = "brinefin";
    public const string DefaultPrivacyPolicyLink = "https://brinefin.example/privacy";

    /// <summary>Base address of the SDK's backend, without a trailing slash.</summary>
    public static string SdkServerAddress { get; set; } = DefaultSdkServerAddress;

    public static string SdkAppId { get; set; } = DefaultSdkAppId;

    public static string PrivacyPolicyLink { get; set; } = DefaultPrivacyPolicyLink;

    public static void RestoreDefaults()
    {
        SdkServerAddress = DefaultSdkServerAddress;
        SdkAppId = DefaultSdkAppId;
        PrivacyPolicyLink = DefaultPrivacyPolicyLink;
    }
}
