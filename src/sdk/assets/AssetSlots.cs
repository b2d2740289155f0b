namespace ZintraSDK;

public static partial class ZintraContext
{
    public static AssetBundleLoader? assetBundleLoader;
    public static AssetBundleResources? assetBundleResources;

    static partial void assetBundleLoaderSlot(bool create) => assetBundleLoader = create ? new AssetBundleLoader() : null;

    static partial void assetBundleResourcesSlot(bool create) => assetBundleResources = create ? new AssetBundleResources() : null;
}
