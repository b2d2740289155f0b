using System.Numerics;
using Engine.Audio;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// Turns one message into the popup on screen: a title bar, the message's content and a button area in
/// one vertical box inside the window, an optional close button; and turns the close button's click into
/// one dictionary for the event processor. Each build replaces the previous popup's scene objects.
/// </summary>
public sealed class ZintraWindow2 : ZintraPopup
{
    private const string CloseLabel = "$closeButton";

    private AudioSource? audio;
    private AssetBundleResources? popupResources;
    private Vbox? main;
    private VisualRoot? visualRoot;

    /// <summary>The style values a version-1 stylesheet sets.</summary>
    public WindowStyle style { get; } = new();

    /// <summary>The context of the popup last built: its inputs and clickables stay reachable until the next build.</summary>
    public PopupContext2? popupContext { get; private set; }

    /// <summary>Makes the visual objects of a build's elements; without one, only the boxes are built.</summary>
    public Func<PopupContext2, AssetBundleResources?, IVisualFactory>? visualFactoryMaker { get; set; } = VisualFactory.Make;

    /// <summary>The root image's scene object, while a popup is built.</summary>
    public GameObject? Window => visualRoot?.root is { IsDestroyed: false } root ? root.GameObject : null;

    public float WindowWidth => popupContext?.availablePopupWidth ?? 0f;

    /// <summary>The close button of the popup built, when it has one.</summary>
    public UiButton? closeButton { get; private set; }

    protected override void Awake() => audio = GetComponent<AudioSource>();

    public override void BuildMessage(PopupContext2 pc, AssetBundleResources? pr, UiImage parent, object? msg, Action<Dictionary<string, object?>>? cb)
    {
        var km = PopupDocument.ReadMessage(msg, ZintraContext.popupDocumentLimits)
            ?? throw new PopupDocumentException("ZintraWindow2.BuildMessage: not a message");
        BuildMessage(pc, pr, parent, km, cb);
    }

    public override void BuildMessage(PopupContext2 pc, AssetBundleResources? pr, UiImage parent, ZintraMessage km, Action<Dictionary<string, object?>>? cb)
    {
        popupResources = pr;
        popupContext = pc;
        VisualObject.popupContext = pc;
        VisualObject.popupResources = pr;
        var factory = visualFactoryMaker?.Invoke(pc, pr);
        if (km.forcePortraitMode)
        {
            pc.availablePopupWidth = PopupContext.portraitWidth;
        }

        pc.callback = cb;
        var width = pc.availablePopupWidth;
        Logger.debug("ZintraWindow2.BuildMessage: available width " + width);

        var root = new VisualRoot(new RootElement { cls = "MainWindow", width = Invariant(width) + "px", height = "0" });
        visualRoot = root;
        root.setParent(parent);
        var titleHeight = pr?.m_windowBackground?.Border.W ?? 0f;

        main = new Vbox(new VboxElement { id = "main", cls = "root", width = Invariant(width) }, NoChildren.Instance);
        main.add(TitleBar(km, titleHeight, factory));
        foreach (var element in km.content ?? [])
        {
            if (factory?.create(element) is { } visual)
            {
                main.add(visual);
            }
            else
            {
                Logger.debug("DocElement type " + element?.GetType().Name + " did not produce a VisualObject");
            }
        }

        var (buttons, closeAction) = ButtonArea(km, factory);
        main.add(buttons);
        main.setParent(root);

        main.computeSize(width, 0f);
        var height = main.targetHeight!.Value.value;
        main.setGeometry(-width / 2f, height / 2f, width, height);
        main.getTransform()!.AnchoredPosition = Vector2.Zero;

        var rootRect = root.getTransform()!;
        rootRect.SizeDelta = new Vector2(width, height);
        root.targetHeight = new Dimension(height, Unit.PX);
        if (closeAction is not null)
        {
            closeButton = root.addCloseButton(() => performAction(closeAction));
        }

        rootRect.LocalScale = Vector3.One;
        rootRect.AnchoredPosition = Vector2.Zero;
    }

    public override (float Width, float Height) finalSize() =>
        main is null ? (0f, 0f) : (main.targetWidth?.value ?? 0f, main.targetHeight?.value ?? 0f);

    /// <summary>The close button's click: the action with the input values, "type" "buttonClicked" and its "action".</summary>
    public void performAction(Dictionary<string, object?> action)
    {
        var values = popupContext?.getInputValues() ?? new Dictionary<string, object?>();
        if (audio is not null && popupResources?.buttonClick is { } click)
        {
            audio.Clip = click;
            audio.Volume = style.buttonVolume;
            audio.Play();
        }

        var result = new Dictionary<string, object?>(action);
        foreach (var (name, value) in values)
        {
            result[name] = value;
        }

        result["type"] = "buttonClicked";
        result["action"] = action.GetValueOrDefault("action");
        popupContext?.callback?.Invoke(result);
    }

    public List<IInput> getInputs() => popupContext?.getInputs() ?? [];

    public List<IClickable> getClickables() => popupContext?.getClickables() ?? [];

    public void setInputValue(string inputId, string? value) => main?.setInputValue(inputId, value);

    /// <exception cref="PopupDocumentException">A member whose JSON type does not suit its field.</exception>
    public void setStylesheet(Dictionary<string, object?> stylesheet) => style.Apply(stylesheet);

    /// <summary>Destroys the popup's scene objects: the window image and everything under it.</summary>
    public void Cleanup()
    {
        if (Window is { } window)
        {
            window.Transform.SetParent(null, worldPositionStays: false);
            GameObject.Destroy(window);
        }

        visualRoot = null;
        main = null;
        closeButton = null;
    }

    private static Hbox TitleBar(ZintraMessage km, float height, IVisualFactory? factory)
    {
        var bar = new Hbox(new HboxElement { id = "TitleBox", cls = "TitleBox", width = "100%", height = Invariant(height), alignment = "center" }, NoChildren.Instance);
        var title = new TextElement
        {
            id = "title",
            cls = "TitleText",
            text = km.title,
            fontSize = 30,
            color = new ColorSpec { r = 1f, g = 1f, b = 1f, a = 1f },
            width = "100%",
            height = "0",
            alignment = "center",
        };
        if (factory?.create(title) is { } text)
        {
            bar.add(text);
        }

        return bar;
    }

    /// <summary>The buttons of every labelled action, and the last action labelled as the close button.</summary>
    /// <exception cref="PopupDocumentException">An action without a label, or a close action without "action".</exception>
    private static (Vbox Buttons, Dictionary<string, object?>? CloseAction) ButtonArea(ZintraMessage km, IVisualFactory? factory)
    {
        var area = new Vbox(new VboxElement { id = "ButtonBox", cls = "ButtonBox", width = "100%", height = "0", alignment = "center" }, NoChildren.Instance);
        Dictionary<string, object?>? closeAction = null;
        foreach (var action in km.actions ?? [])
        {
            if (action?.GetValueOrDefault("label") is not string label)
            {
                throw new PopupDocumentException("ZintraWindow2.BuildMessage: an action without a label");
            }

            if (label == CloseLabel)
            {
                closeAction = action.GetValueOrDefault("action") is not null
                    ? action
                    : throw new PopupDocumentException("ZintraWindow2.BuildMessage: a close button without an action");
                continue;
            }

            if (factory?.create(new ButtonElement { label = label, cls = "ActionButton", onClick = action }) is { } button)
            {
                area.add(button);
            }
        }

        return (area, closeAction);
    }

    private static string Invariant(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The window's own boxes are filled in code, never from element children.</summary>
    private sealed class NoChildren : IVisualFactory
    {
        public static readonly NoChildren Instance = new();

        public VisualObject? create(DocElement? de) => null;
    }
}
