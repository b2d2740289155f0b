using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// The SDK's one host for popups: an overlay canvas over everything, the modal background and spinner
/// that the transition manager animates, and the one popup window, rebuilt for every message at the width
/// the screen orientation allows and scaled to fit the screen. A second manager removes itself.
/// </summary>
public sealed class ZintraPopupManager : Component, IPopupManager
{
    public const int CanvasSortOrder = 1000;
    private const float BackgroundSize = 1500f;

    private UiImage? background;
    private Canvas? canvas;
    private ZintraWindow2? zintraWindow2;
    private ZintraTransitionManager? ctm;
    private AssetBundleResources? popupResources;
    private CanvasScaler? canvasScaler;
    private ZintraMessage? msg;
    private Action<Dictionary<string, object?>>? cb;

    /// <summary>The one live manager of this engine runtime.</summary>
    public static ZintraPopupManager? instance { get => Slot.instance; private set => Slot.instance = value; }

    /// <summary>Prototype elements of the version-2 stylesheet, for every popup built.</summary>
    public static Stylesheet2 stylesheet2 => Slot.stylesheet2;

    /// <summary>The engine's screen-orientation code last seen.</summary>
    public int currentScreenOrientation { get; private set; }

    /// <summary>The width popups are laid out at: 700 in landscape, else 500.</summary>
    public float availablePopupWidth { get; private set; } = PopupContext.landscapeWidth;

    /// <summary>Where the orientation code comes from; the desktop knows portrait (1) and landscape (3).</summary>
    public Func<int> screenOrientation { get; set; } = Device.getScreenOrientation;

    /// <summary>Makes the visual objects of each popup's elements.</summary>
    public Func<PopupContext2, AssetBundleResources?, IVisualFactory>? visualFactoryMaker { get; set; } = VisualFactory.Make;

    /// <summary>Messages built and put on screen.</summary>
    public int popupsShown { get; private set; }

    /// <summary>Clicks handed to the event processor.</summary>
    public int popupActions { get; private set; }

    /// <summary>The title of the message on screen, or none.</summary>
    public string? popupOpen => msg?.title;

    /// <summary>A popup is on screen and has not answered a click yet.</summary>
    public bool awaitingAnswer => msg is not null && cb is not null;

    public ZintraWindow2? getCurrentPopup() => zintraWindow2;

    public GameObject? ModalBlocker => background?.GameObject;

    public ZintraTransitionManager? transitions => ctm;

    public float scaleFactor => canvasScaler?.ConstantScaleFactor ?? 1f;

    protected override void Awake()
    {
        Logger.debug("ZintraPopupManager: created " + GameObject.InstanceId);
        if (instance is { IsDestroyed: false } live && live != this)
        {
            Logger.debug("ZintraPopupManager: An instance exists: " + live.GameObject.InstanceId);
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
        ZintraContext.popupManager = this;
        GameObject.DontDestroyOnLoad(GameObject);
        canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        if (GetComponent<GraphicRaycaster>() is null)
        {
            AddComponent<GraphicRaycaster>();
        }

        // The window plays its click sound through the source of the object it is added to.
        if (GetComponent<Engine.Audio.AudioSource>() is null)
        {
            AddComponent<Engine.Audio.AudioSource>();
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            // A copy that is removing itself must not take the SDK's popups over.
            return;
        }

        Logger.debug("ZintraPopupManager.Start");
        ZintraContext.popupManager = this;
        popupResources = ZintraContext.assetBundleResources;
        canvasScaler = GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        canvasScaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        OrientationChanged(screenOrientation());
    }

    protected override void Update()
    {
        if (instance != this)
        {
            return;
        }

        var orientation = screenOrientation();
        if (orientation != currentScreenOrientation)
        {
            OrientationChanged(orientation);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            if (ZintraContext.popupManager == this)
            {
                ZintraContext.popupManager = null;
            }
        }
    }

    /// <summary>Version-1 stylesheets do not style these popups.</summary>
    public void setStylesheet(Dictionary<string, object?>? stylesheet)
    {
    }

    public void setStylesheet2(object? stylesheet)
    {
        Logger.debug("ZintraPopupManager.setStylesheet2()");
        if (PopupDocument.ReadElements(stylesheet, ZintraContext.popupDocumentLimits) is { } prototypes)
        {
            stylesheet2.setStyles(prototypes);
        }
    }

    public void enterPopupSequence()
    {
        Logger.debug("ZintraPopupManager.enterPopupSequence");
        CreateBackground();
        ctm!.SequenceIn();
    }

    public void exitPopupSequence()
    {
        Logger.debug("ZintraPopupManager.exitPopupSequence");
        ctm?.SequenceOut();
    }

    public void startWaitingAnimation()
    {
        Logger.debug("ZintraPopupManager.startWaitingAnimation");
        ctm?.TweenStart();
    }

    public void stopWaitingAnimation()
    {
        Logger.debug("ZintraPopupManager.stopWaitingAnimation");
        ctm?.TweenStop();
    }

    public void destroyWindow()
    {
        Logger.debug("ZintraPopupManager.destroyWindow " + (msg is null ? "NULL MESSAGE???" : msg.title));
        Cleanup();
    }

    public List<IClickable> getClickables() => zintraWindow2?.getClickables() ?? [];

    public List<IInput> getInputs() => zintraWindow2?.getInputs() ?? [];

    /// <summary>
    /// Shows the message in a freshly built window. A message that cannot be built leaves nothing on screen:
    /// one log line, and the callback hears "closePopup" so the processor goes on.
    /// </summary>
    public void ShowMessage(ZintraMessage km, Action<Dictionary<string, object?>> callback)
    {
        Cleanup();
        msg = km;
        cb = callback;
        CreateBackground();
        var orientation = currentScreenOrientation;
        Logger.debug("ZintraPopupManager.ShowMessage " + km.title + " " + orientation);
        try
        {
            Build(km, OneActionPerShowing(callback), orientation);
            popupsShown++;
        }
        catch (Exception exception)
        {
            // Documents come from a backend or a rule author: whatever one holds, the frame goes on.
            Logger.warning("ZintraPopupManager.ShowMessage: cannot build " + km.title + ": " + exception.Message);
            Cleanup();
            callback(new Dictionary<string, object?> { ["action"] = "closePopup" });
        }
    }

    private void Build(ZintraMessage km, Action<Dictionary<string, object?>> callback, int orientation)
    {
        var context = new PopupContext2(stylesheet2, availablePopupWidth, orientation);
        if (zintraWindow2 is null)
        {
            Logger.debug("ZintraPopupManager.ShowMessage: Adding ZintraWindow2.");
            zintraWindow2 = AddComponent<ZintraWindow2>();
        }
        else
        {
            Logger.debug("ZintraPopupManager.ShowMessage: Reusing old ZintraWindow2.");
        }

        zintraWindow2.visualFactoryMaker = visualFactoryMaker;
        zintraWindow2.BuildMessage(context, popupResources, background!, km, callback);
        var size = zintraWindow2.finalSize();
        Logger.debug("Actual popup size " + size.Width + "," + size.Height);

        var (across, along) = PopupScale.ScreenSides(orientation, Screen.Width, Screen.Height);
        float? aspect = Camera.Main is { } camera ? camera.Aspect : null;
        canvasScaler ??= GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        canvasScaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var scale = PopupScale.For(across, along, availablePopupWidth, aspect, context.currentDeviceOrientation);
        canvasScaler.ConstantScaleFactor = PopupScale.Fitting(scale, size.Height, along);
    }

    /// <summary>Each showing answers one click: a second click while the window fades out must not act twice.</summary>
    private Action<Dictionary<string, object?>> OneActionPerShowing(Action<Dictionary<string, object?>> callback)
    {
        var answered = false;
        return action =>
        {
            if (answered)
            {
                Logger.debug("ZintraPopupManager: the popup has already answered; click ignored");
                return;
            }

            answered = true;
            popupActions++;
            // An answered popup only fades out: a turn of the screen meanwhile must not rebuild it clickable.
            cb = null;
            callback(action);
        };
    }

    private void OrientationChanged(int orientation)
    {
        currentScreenOrientation = orientation;
        Logger.debug("ZintraPopupManager: screen orientation " + orientation);
        availablePopupWidth = orientation is 3 or 4 ? PopupContext.landscapeWidth : PopupContext.portraitWidth;
        if (msg is not null && cb is not null)
        {
            ShowMessage(msg, cb);
        }
    }

    private void Cleanup()
    {
        zintraWindow2?.Cleanup();
        msg = null;
        cb = null;
    }

    private void CreateBackground()
    {
        if (background is not null)
        {
            return;
        }

        popupResources = ZintraContext.assetBundleResources ?? popupResources;
        var backgroundObject = new GameObject("Background", withRectTransform: true);
        backgroundObject.Transform.SetParent(Transform, worldPositionStays: false);
        background = backgroundObject.AddComponent<UiImage>();
        background.Sprite = popupResources?.m_windowBackground;
        background.Color = new Color(0f, 0f, 0f, popupResources?.modalBackgroundAlpha ?? 0.5f);
        var rect = backgroundObject.RectTransform!;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(BackgroundSize, BackgroundSize);
        var group = backgroundObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        ctm = backgroundObject.AddComponent<ZintraTransitionManager>();

        var spinner = new GameObject("Spinner", withRectTransform: true).AddComponent<UiImage>();
        spinner.Sprite = popupResources?.m_spinnerSprite;
        spinner.Transform.SetParent(backgroundObject.Transform, worldPositionStays: false);
        ctm.SetSpinnerSprite(spinner);
    }

    private static ManagerFields Slot => EngineRuntime.Scoped<ManagerFields>();

    /// <summary>The live manager and the version-2 stylesheet of one engine runtime.</summary>
    private sealed class ManagerFields
    {
        public ZintraPopupManager? instance;
        public readonly Stylesheet2 stylesheet2 = new();
    }
}
