using System.Numerics;
using Engine.Cameras;
using Engine.Device;
using Engine.Graphics;
using Engine.Hosts;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// A headless engine (a debug build) with a main camera and the SDK's popup manager on its own scene
/// object, its popups built by a <see cref="TestFactory"/>; the window sprite's top inset is 40.
/// Collects the actions that clicks hand back.
/// </summary>
internal sealed class PopupHost : IDisposable
{
    public const float TitleInset = 40f;

    private readonly LoggerScope log;

    public PopupHost(int screenWidth = 540, int screenHeight = 960, int? orientation = null)
    {
        log = new LoggerScope(debugBuild: true, screenWidth: screenWidth, screenHeight: screenHeight);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        ZintraContext.assetBundleResources = new AssetBundleResources
        {
            buttonClick = new Engine.Audio.AudioClip("click", new float[441], 44100),
            m_windowBackground = Sprite.Create(new Image(128, 128) { Name = "window" }, 1f, new Vector2(0.5f), new Vector4(20f, 20f, 20f, TitleInset)),
        };
        Orientation = orientation ?? (screenHeight >= screenWidth ? 1 : 3);
        Manager = new GameObject("ZintraPopupManager", withRectTransform: true).AddComponent<ZintraPopupManager>();
        Manager.screenOrientation = () => Orientation;
        Manager.visualFactoryMaker = (_, _) => Factory;
        Host.Step();
    }

    public HeadlessHost Host => log.Host;

    public IReadOnlyList<string> Lines => log.Lines;

    public ZintraPopupManager Manager { get; }

    public TestFactory Factory { get; } = new();

    /// <summary>The orientation code the manager reads each frame.</summary>
    public int Orientation { get; set; }

    public List<Dictionary<string, object?>> Actions { get; } = [];

    public UiImage Background => Manager.ModalBlocker!.GetComponent<UiImage>()!;

    public CanvasGroup BackgroundGroup => Manager.ModalBlocker!.GetComponent<CanvasGroup>()!;

    /// <summary>The window image's scene object under the background, or none.</summary>
    public GameObject? Window => Manager.ModalBlocker?.Transform.Find("Window")?.GameObject;

    /// <summary>Shows the message as the event processor does: a popup sequence starts, then the message.</summary>
    public void Show(ZintraMessage message)
    {
        Manager.enterPopupSequence();
        Manager.ShowMessage(message, Actions.Add);
    }

    /// <summary>A finger press at a position of the popup canvas (units from the screen's centre, y up).</summary>
    public void TapAt(GameObject target)
    {
        var world = target.Transform.Position;
        var scale = Manager.scaleFactor;
        Host.Tap(new Vector2(Screen.Width / 2f + world.X * scale, Screen.Height / 2f + world.Y * scale));
        Host.Step();
    }

    public void Dispose() => log.Dispose();
}
