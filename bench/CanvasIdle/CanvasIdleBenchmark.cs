/*
 * Measures the time and allocations of a frame in which nothing but the caret changes, against the
 * same host with an empty canvas. Setup builds the canvas and, if asked, the form, focuses the
 * field by a simulated tap and steps past the start-up work. Frame then advances that one host, so
 * its state carries over from one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Graphics;
using Engine.Hosts;
using Engine.SceneObjects;
using Engine.Ui;

namespace Bench.CanvasIdle;

/// <summary>
/// One headless frame of a form left idle: a focused text field holding text (its caret blinking) above a
/// masked scroll view of 100 rows (image, label, button) with a scroll bar, drawn into the recording
/// backend. The baseline is the same host drawing an empty canvas. Bytes allocated per frame must be 0.
/// </summary>
[MemoryDiagnoser]
public class CanvasIdleBenchmark
{
    /// <summary>
    /// Also sets the content's height and the rows' offsets, so changing it keeps the list evenly
    /// filled.
    /// </summary>
    private const int Rows = 100;

    private HeadlessHost host = null!;

    /// <summary>
    /// False leaves the canvas empty and gives the figure to compare with; true adds the form.
    /// </summary>
    [Params(false, true)]
    public bool Form { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var canvas = new GameObject("canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        if (Form)
        {
            BuildForm(canvas.Transform);
            host.Step();
            // The 300 matches the field's vertical offset in BuildForm, so moving the field means
            // moving this tap. Typing comes after it because the text is meant for the field that
            // the tap focuses.
            host.Tap(new Vector2(270f, 480f + 300f));
            host.Keyboard.Type("player@reef.sea");
        }
        // Past the first frames: Start calls, the first layouts, the typing.
        host.Step(120);
        // Without the focus there would be no blinking caret, and the benchmark would quietly
        // measure a lighter frame.
        if (Form && !UiInput.TextFieldFocused)
        {
            throw new InvalidOperationException("The text field did not take the keyboard; nothing to measure.");
        }
    }

    [Benchmark(Baseline = true)]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Builds the field and, below it, the scroll view. The viewport is 600 high and the content
    /// 100 * 50 = 5000, so about 12 rows fit in view and the rest lie outside the mask.
    /// </summary>
    private static void BuildForm(Transform canvas)
    {
        var field = Rect("field", canvas, new Vector2(0f, 300f), new Vector2(400f, 48f));
        field.AddComponent<UiImage>();
        var input = field.AddComponent<UiTextField>();
        input.TextComponent = Label(field.Transform, "", new Vector2(380f, 40f));
        input.Placeholder = Label(field.Transform, "E-mail", new Vector2(380f, 40f));

        var viewport = Rect("viewport", canvas, new Vector2(0f, -100f), new Vector2(400f, 600f));
        viewport.AddComponent<UiImage>();
        viewport.AddComponent<UiMask>().ShowMaskGraphic = false;
        var content = Rect("content", viewport.Transform, Vector2.Zero, new Vector2(380f, Rows * 50f)).RectTransform!;
        content.Pivot = new Vector2(0.5f, 1f);
        for (var i = 0; i < Rows; i++)
        {
            // Rows sit 50 apart and are 46 high, which leaves gaps of 4. Row 0 is centred at 2500
            // - 25 = 2475 and row 99 at -2475, so together they span the content's 5000.
            var row = Rect("row", content, new Vector2(0f, Rows * 25f - 50f * (i + 0.5f)), new Vector2(380f, 46f));
            row.AddComponent<UiImage>();
            row.AddComponent<UiButton>();
            Label(row.Transform, "Row " + i, new Vector2(360f, 40f));
        }
        var bar = Rect("bar", viewport.Transform, new Vector2(195f, 0f), new Vector2(10f, 600f));
        bar.AddComponent<UiImage>();
        var scrollbar = bar.AddComponent<UiScrollbar>();
        var handle = Rect("handle", bar.Transform, Vector2.Zero, Vector2.Zero);
        handle.AddComponent<UiImage>();
        scrollbar.Handle = handle.RectTransform;
        // Added last, when the content and the scroll bar it links to both exist.
        var view = viewport.AddComponent<UiScrollView>();
        view.Content = content;
        view.VerticalScrollbar = scrollbar;
    }

    /// <summary>
    /// The parent is set before position and size, so the values given here are the last ones
    /// written.
    /// </summary>
    private static GameObject Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.Transform.SetParent(parent);
        go.RectTransform!.AnchoredPosition = position;
        go.RectTransform.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Sits at offset zero in its parent, so the field's text and its placeholder, which have the
    /// same size, occupy the same place.
    /// </summary>
    private static UiText Label(Transform parent, string text, Vector2 size)
    {
        var label = Rect("label", parent, Vector2.Zero, size).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = 22f;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.Black;
        return label;
    }
}
