using Engine.Cameras;
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Ui;

/// <summary>What the shipped popups are shown on: a main camera, the reference backend's theme and the real popup manager with its own factory.</summary>
internal static class ShippedPopupStage
{
    public static ZintraPopupManager Open()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var theme = new AssetBundleResources();
        theme.initFromAssetBundle(Backend.Theme.ThemeBundle.Build(Backend.Theme.FontLocator.Find(null)).Bytes);
        ZintraContext.assetBundleResources = theme;
        return new GameObject("ZintraPopupManager", withRectTransform: true).AddComponent<ZintraPopupManager>();
    }
}
