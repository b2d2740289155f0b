/*
 * Keeps the SDK's asset loader and resources per engine runtime: the static properties forward to
 * a runtime-scoped holder, which the two slot methods fill or empty.
 */
using Engine;

namespace ZintraSDK;

public static partial class ZintraContext
{
    public static AssetBundleLoader? assetBundleLoader { get => AssetFieldsSlot.assetBundleLoader; set => AssetFieldsSlot.assetBundleLoader = value; }
    public static AssetBundleResources? assetBundleResources { get => AssetFieldsSlot.assetBundleResources; set => AssetFieldsSlot.assetBundleResources = value; }

    /// <summary>
    /// True replaces any loader already held with a new one; false only drops the reference.
    /// </summary>
    static partial void assetBundleLoaderSlot(bool create) => assetBundleLoader = create ? new AssetBundleLoader() : null;

    static partial void assetBundleResourcesSlot(bool create) => assetBundleResources = create ? new AssetBundleResources() : null;

    /// <summary>
    /// Looked up on each access, since a static copy would tie callers to one runtime's components.
    /// </summary>
    private static AssetFields AssetFieldsSlot => EngineRuntime.Scoped<AssetFields>();

    /// <summary>The asset components of one engine runtime.</summary>
    private sealed class AssetFields
    {
        public AssetBundleLoader? assetBundleLoader;
        public AssetBundleResources? assetBundleResources;
    }
}
