namespace ZintraSDK;

/// <summary>Builds the address of the popup theme bundle and downloads it through the server client.</summary>
public sealed class AssetBundleLoader
{
    public const string DefaultTheme = "generic";
    public const string ThemesPath = "/static/vexoThemes/";

    public string getBundlename() => "androidbundle";

    /// <summary>
    /// The bundle's address: the server's base address, the themes path, the theme and the bundle name.
    /// The theme comes from the downloaded configuration, so it is escaped: it cannot leave its folder.
    /// </summary>
    public string BundleAddress(string theme) =>
        ZintraContext.ZintraServer + ThemesPath + Uri.EscapeDataString(theme) + "/" + getBundlename();

    /// <summary>Downloads the theme bundle; <paramref name="cb"/> gets the server client's raw answer unchanged.</summary>
    public void getAssetBundlesFromServer(Action<Dictionary<string, object?>> cb)
    {
        var theme = ThemeOf(ZintraContext.config);
        if (ZintraContext.config.GetValueOrDefault("theme") is string)
        {
            Logger.debug("AssetBundleLoader.getAssetBundlesFromServer: Setting vexo theme = " + theme);
        }

        if (ZintraContext.server is not { } server)
        {
            cb(Server.FailureAnswer());
            return;
        }

        server.GetRaw(BundleAddress(theme), cb);
    }

    /// <summary>The theme a downloaded configuration names, else the default one.</summary>
    public static string ThemeOf(Dictionary<string, object?>? config) =>
        config?.GetValueOrDefault("theme") as string ?? DefaultTheme;

    public void processAssetBundle(byte[] data, Action<Dictionary<string, object?>> cb)
    {
        Logger.debug("AssetBundleLoader.processAssetBundle: Got bundle with md5 " + Md5Sum(data) + " size " + data.Length);
        cb(new Dictionary<string, object?> { ["status"] = "success" });
    }

    /// <summary>This loader never holds a bundle; <see cref="AssetBundleResources"/> opens it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public loader call; bundles are opened elsewhere.")]
    public object? getAsset(string path) => null;

    public static string Md5Sum(string text) => HttpCache.Md5Sum(text);

    public static string Md5Sum(byte[] bytes) => HttpCache.Md5Sum(bytes);
}
