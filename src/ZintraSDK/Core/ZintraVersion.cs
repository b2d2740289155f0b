namespace ZintraSDK;

/// <summary>The SDK's version texts; <see cref="version"/> is what "sdkVersion" means wherever it is reported.</summary>
public static class ZintraVersion
{
    public const string version = "3.0.2.67";
    public const string shortVersion = "3";
}
