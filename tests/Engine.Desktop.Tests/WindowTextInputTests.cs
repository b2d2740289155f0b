/*
 * Drives a text field and a scroll view with real mouse, keyboard and wheel input and checks what
 * the widgets end up holding. The canvas is built first; then a background task sends the input in
 * order while the test's thread keeps running frames so that the window receives it. The field
 * must be clicked before typing, and the pointer must be over the list before the wheel turns.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.Ui;
using Raylib_cs;
using Color = Engine.Graphics.Color;

namespace Engine.Desktop.Tests;

/// <summary>A form in the window driven by real X input: click, keys with shift, Ctrl+V and the wheel.</summary>
public sealed class WindowTextInputTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    [XInputFact]
    public void TypingPastingAndTheWheelReachTheCanvasWidgets()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brinefin-typing-" + Guid.NewGuid().ToString("N"));
        var title = "Typing" + Guid.NewGuid().ToString("N")[..8];
        using var host = new RaylibHost(new WindowOptions { DataPath = folder, LogToConsole = false, Audio = false, Title = title });
        var canvas = WindowScene.AddCanvas();
        var field = BuildField(canvas);
        var view = BuildList(canvas);
        var taps = 0;
        Input.FingerDown += _ => taps++;
        // Set through the window library and read through the engine, which proves both use one
        // clipboard before the paste relies on it.
        Raylib.SetClipboardText("fin");
        Assert.Equal("fin", host.Runtime.Clipboard.GetText());

        var x = XInput.InProcess;
        var sender = Task.Run(() =>
        {
            var window = x.WindowNamed(title);
            // The field's centre: canvas (0, 200), window pixels (270, 280) from the top-left.
            x.Run("mousemove", "--window", window, "270", "280");
            // The pauses let frames run between steps, so the pointer's move is seen before the
            // click that depends on it.
            Thread.Sleep(200);
            x.Run("click", "--window", window, "1");
            Thread.Sleep(200);
            x.Run("type", "--window", window, "--delay", "20", "Ab @c");
            x.Run("key", "--window", window, "ctrl+v");
            Thread.Sleep(200);
            // Over the list: canvas (0, -200), window (270, 680); the wheel turned towards the user twice.
            x.Run("mousemove", "--window", window, "270", "680");
            Thread.Sleep(200);
            x.Run("click", "--window", window, "5");
            Thread.Sleep(100);
            x.Run("click", "--window", window, "5");
            Thread.Sleep(300);
        });
        var clock = Stopwatch.StartNew();
        while (!sender.IsCompleted && clock.Elapsed < HangGuard)
        {
            host.RunFrame();
        }
        sender.Wait(HangGuard);
        // One more frame, so that input still waiting when the sender ended is handled before the
        // checks.
        host.RunFrame();

        Assert.Equal("Ab @cfin", field.Text);
        Assert.Equal(0, taps); // Space typed into the field, no tap at the screen's centre
        // Two wheel notches of 40 each; the content is long enough that neither is cut short.
        Assert.Equal(80f, view.Offset);
    }

    /// <summary>
    /// The image gives the field its clickable area, 300 by 40, and the text is a child inset by 10
    /// at the sides and 5 above and below. The field shows its content only through the text
    /// component assigned here.
    /// </summary>
    private static UiTextField BuildField(Canvas canvas)
    {
        var background = WindowScene.AddUi<UiImage>(canvas, "field", new Vector2(0f, 200f), new Vector2(300f, 40f));
        var field = background.AddComponent<UiTextField>();
        var text = new GameObject("text", withRectTransform: true);
        text.Transform.SetParent(background.Transform, worldPositionStays: false);
        text.RectTransform!.SizeDelta = new Vector2(280f, 30f);
        field.TextComponent = text.AddComponent<UiText>();
        field.TextComponent.Color = Color.Black;
        return field;
    }

    /// <summary>
    /// Content 2000 high in a viewport of 200 leaves 1800 to scroll. The view sits on the masked
    /// image itself and moves the child given as its content.
    /// </summary>
    private static UiScrollView BuildList(Canvas canvas)
    {
        var viewport = WindowScene.AddUi<UiImage>(canvas, "viewport", new Vector2(0f, -200f), new Vector2(300f, 200f));
        viewport.AddComponent<UiMask>();
        var content = new GameObject("content", withRectTransform: true);
        content.Transform.SetParent(viewport.Transform, worldPositionStays: false);
        content.RectTransform!.SizeDelta = new Vector2(280f, 2000f);
        var view = viewport.AddComponent<UiScrollView>();
        view.Content = content.RectTransform;
        return view;
    }
}
