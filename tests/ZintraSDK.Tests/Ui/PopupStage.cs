using Engine.Hosts;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// A headless engine with a fresh popup context and a screen-space canvas to hang visual trees on;
/// collects the SDK's log lines and the actions that clicks hand back.
/// </summary>
internal sealed class PopupStage : IDisposable
{
    private readonly LoggerScope? log;

    /// <summary>A stage on its own headless engine.</summary>
    public PopupStage()
        : this(null)
    {
    }

    /// <summary>A stage on the engine of a started SDK (<paramref name="host"/>), for widgets that load from a server.</summary>
    public PopupStage(HeadlessHost? host)
    {
        log = host is null ? new LoggerScope() : null;
        Host = host ?? log!.Host;
        VisualObject.popupContext = new PopupContext2 { callback = Actions.Add };
        VisualObject.popupResources = null;
        var canvas = new GameObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Canvas = canvas;
    }

    public GameObject Canvas { get; }

    public List<Dictionary<string, object?>> Actions { get; } = [];

    public IReadOnlyList<string> Lines => Engine.Logging.Log.Lines.Where(line => line.StartsWith("ZSDK ", StringComparison.Ordinal)).ToList();

    public HeadlessHost Host { get; }

    public Stylesheet2 Stylesheet => VisualObject.popupContext.stylesheet;

    /// <summary>Lays the tree out at the canvas's centre: sizes against the parent width, then places it.</summary>
    public T LayOut<T>(T visual, float parentWidth, float parentHeight = 0f)
        where T : VisualObject
    {
        visual.getTransform()!.SetParent(Canvas.Transform, worldPositionStays: false);
        visual.computeSize(parentWidth, parentHeight);
        var w = visual.targetWidth!.Value.value;
        var h = visual.targetHeight!.Value.value;
        visual.setGeometry(-w / 2f, h / 2f, w, h);
        return visual;
    }

    public void Dispose()
    {
        VisualObject.popupContext = new PopupContext2();
        log?.Dispose();
    }
}
