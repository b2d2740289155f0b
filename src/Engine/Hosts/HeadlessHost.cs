using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Clipboard;
using Engine.Core;
using Engine.Graphics;
using Engine.Http;
using Engine.InputEvents;

namespace Engine.Hosts;

/// <summary>
/// Steps frames with a fixed delta and no window, for tests and benchmarks. Real time advances by the
/// same delta, so runs repeat exactly; only HTTP answers arrive in wall-clock time. Without a data path
/// it works in a fresh temporary folder that it removes again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataPath;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        if (!(options.FixedDelta >= 0f) || !float.IsFinite(options.FixedDelta))
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The frame delta must be zero or more seconds.");
        }
        if (options.DataPath == null)
        {
            _ownedDataPath = Path.Combine(Path.GetTempPath(), "brinefin-headless-" + Guid.NewGuid().ToString("N"));
            options = options with { DataPath = _ownedDataPath };
        }
        Options = options;
        Runtime = new EngineRuntime(options);
        Keyboard = new VirtualKeyboard(Runtime);
        AudioSystem.Backend = Audio;
        Runtime.DrawPhase = () => SceneDrawer.Draw(Drawing);
    }

    /// <summary>What the last frame drew.</summary>
    public RecordingBackend Drawing { get; } = new();

    /// <summary>What was played, silently.</summary>
    public RecordingAudioBackend Audio { get; } = new();

    public HostOptions Options { get; }

    /// <summary>Presses keys as a window reports them (key down, typed character, key up), for typing into fields.</summary>
    public VirtualKeyboard Keyboard { get; }

    /// <summary>What a text field's Ctrl+V pastes.</summary>
    public IClipboard Clipboard => Runtime.Clipboard;

    public EngineRuntime Runtime { get; }

    public float FixedDelta => Options.FixedDelta;

    public void Step() => Runtime.RunFrame(Options.FixedDelta);

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Steps until the condition holds, checking it after each frame, for at most the wall-clock time.
    /// While HTTP requests are on the way it pauses a millisecond per frame rather than racing game time ahead.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan wallClockLimit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > wallClockLimit)
            {
                return false;
            }
            Step();
            if (HttpDispatcher.InFlight > 0)
            {
                Thread.Sleep(1);
            }
        }
        return true;
    }

    /// <summary>A finger down and up at the screen position, applied in the next frame.</summary>
    public void Tap(Vector2 screenPosition)
    {
        Runtime.PointerDown(screenPosition);
        Runtime.PointerUp(screenPosition);
    }

    /// <summary>The key goes down in the next frame and is released when that frame ends.</summary>
    public void PressKey(Key key) => Runtime.KeyPress(key);

    public void TypeText(string text) => Runtime.TypeText(text);

    /// <summary>Mouse-wheel notches at the screen position (positive scrolls up), applied in the next frame.</summary>
    public void Scroll(Vector2 screenPosition, float notches) => Runtime.Scroll(screenPosition, notches);

    /// <summary>
    /// A press at <paramref name="from"/> moved to <paramref name="to"/> over <paramref name="steps"/> frames
    /// and released there, a frame per step.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Runtime.PointerMove(from);
        Runtime.PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Runtime.PointerMove(Vector2.Lerp(from, to, (float)i / steps));
            Step();
        }
        Runtime.PointerUp(to);
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataPath != null)
        {
            try
            {
                Directory.Delete(_ownedDataPath, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
