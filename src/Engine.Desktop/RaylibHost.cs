using System.Diagnostics;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.Logging;
using Engine.Ui;
using Raylib_cs;
using Image = Engine.Graphics.Image;

namespace Engine.Desktop;

/// <summary>
/// Runs the engine in a resizable window. The game draws to the virtual portrait screen, shown scaled
/// to fit and letterboxed (or drawn straight onto a window of its own size); pointer positions map back
/// to that screen (origin bottom-left, y up), so the game's screen metrics never change with the window.
/// Frames keep to <see cref="Application.TargetFrameRate"/>. Mouse click = finger down, Space = a tap at
/// the centre (unless a text field has the keyboard), Escape = back key, F11 = full screen, the wheel
/// scrolls, text fields paste from the system clipboard.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibDrawBackend _drawing;
    private readonly RaylibAudioBackend? _audio;
    private readonly Stopwatch _clock = new();
    private readonly FramePacer _pacer;
    private readonly int _width, _height, _minWidth, _minHeight;
    private readonly WindowEvents _events = new();
    private readonly PolledWindowEvents? _polled;
    private string? _pendingScreenshot;
    private Vector2 _lastPointer = new(float.NaN);
    private bool _focused = true, _minimised, _disposed, _framePending;

    public RaylibHost(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        _pacer = new FramePacer(capped: !options.Uncapped);
        _width = options.ScreenWidth;
        _height = options.ScreenHeight;
        _minWidth = options.MinWindowWidth;
        _minHeight = options.MinWindowHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenWindow(options);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here: raylib's own wait sleeps past short slots.
        Raylib.SetTargetFPS(0);
        Raylib.SetWindowMinSize(options.MinWindowWidth, options.MinWindowHeight);
        Runtime = new EngineRuntime(options) { Clipboard = new RaylibClipboard() };
        if (GlfwEventTap.TryInstall(_events) is { } noTap)
        {
            Log.Warning("Window input sampled once a frame (" + noTap + "): a click pressed and released within one frame is lost");
            _polled = new PolledWindowEvents();
        }
        _drawing = new RaylibDrawBackend(options.AtlasPageSize);
        Runtime.DrawPhase = () =>
        {
            ShowPendingFrame();
            SceneDrawer.Draw(_drawing);
        };
        if (options.Audio)
        {
            _audio = new RaylibAudioBackend();
            AudioSystem.Backend = _audio;
        }
        Application.ScreenshotHandler = path => _pendingScreenshot = path;
        _clock.Start();
    }

    public EngineRuntime Runtime { get; }

    public int FramesRun { get; private set; }

    /// <summary>Resampled copies of held sprites made so far.</summary>
    internal int PrescaledCopies => _drawing.PrescaledCopies;

    /// <summary>The window was closed or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Runs frames until the window closes, the game quits or <paramref name="keepRunning"/> says stop.</summary>
    public void Run(Func<bool>? keepRunning = null)
    {
        while (!ShouldClose && (keepRunning == null || keepRunning()))
        {
            RunFrame();
        }
    }

    /// <summary>
    /// One frame: input since the last frame, the engine's frame with the real delta, the window, then the
    /// wait for the frame's slot. The frame's drawing is handed to the renderer at its end and shown just
    /// before the next frame draws, so rasterising overlaps the wait and the next frame's update.
    /// </summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var delta = (float)_clock.Elapsed.TotalSeconds;
        _clock.Restart();
        KeepMinimumSize();
        var fit = ScreenFit.Compute(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _width, _height);
        _drawing.DrawOnWindow = ShowsVirtualScreenAsIs();
        ReadWindowState();
        ReadInput(fit);
        Runtime.RunFrame(FramesRun == 0 ? 0f : delta);
        _audio?.Update(AudioSystem.Mixer);
        Present(fit);
        FramesRun++;
        _pacer.WaitForSlot(Application.TargetFrameRate);
    }

    /// <summary>Saves the virtual screen as drawn by the last frame as a PNG.</summary>
    public void Screenshot(string path)
    {
        if (_drawing.LastFrame == FrameTarget.None)
        {
            Log.Warning("No frame drawn yet; no screenshot at " + path);
            return;
        }
        CaptureVirtualScreen().SavePng(path);
    }

    /// <summary>
    /// The last frame's virtual screen as a CPU image. A frame drawn straight onto the window is read
    /// from its back buffer, which holds it until the next frame shows it.
    /// </summary>
    public unsafe Image CaptureVirtualScreen()
    {
        if (_drawing.LastFrame == FrameTarget.Window)
        {
            return ReadBackBuffer();
        }
        var shot = Raylib.LoadImageFromTexture(_drawing.Target.Texture);
        try
        {
            var image = new Image(shot.Width, shot.Height) { Name = "screenshot" };
            var source = new ReadOnlySpan<byte>(shot.Data, shot.Width * shot.Height * 4);
            var row = shot.Width * 4;
            // The framebuffer's rows run bottom to top; images run top to bottom.
            for (var y = 0; y < shot.Height; y++)
            {
                source.Slice((shot.Height - 1 - y) * row, row).CopyTo(image.Rgba.AsSpan(y * row, row));
            }
            image.MarkChanged();
            return image;
        }
        finally
        {
            Raylib.UnloadImage(shot);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Application.ScreenshotHandler = null;
        GlfwEventTap.Remove();
        Runtime.Dispose();
        _audio?.Dispose();
        _drawing.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// A window manager keeps the window at its minimum size; without one (a bare X server) nothing does,
    /// so a window made smaller is put back.
    /// </summary>
    private void KeepMinimumSize()
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if ((width < _minWidth || height < _minHeight) && !Raylib.IsWindowMinimized())
        {
            Raylib.SetWindowSize(Math.Max(width, _minWidth), Math.Max(height, _minHeight));
        }
    }

    private void ReadWindowState()
    {
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.NotifyFocus(focused);
        }
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Runtime.NotifyPause(minimised);
        }
    }

    /// <summary>The frame's input: the window's events in the order they came, then where the pointer is now.</summary>
    private void ReadInput(in ScreenFit fit)
    {
        _polled?.Fill(_events);
        foreach (var e in _events.Items)
        {
            Apply(e, fit);
        }
        _events.Clear();
        MovePointer(fit.WindowToVirtual(Raylib.GetMousePosition()));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            Runtime.Scroll(_lastPointer, wheel);
        }
    }

    private void Apply(in WindowEvent e, in ScreenFit fit)
    {
        switch (e.Kind)
        {
            case WindowEventKind.ButtonDown when e.Code == (int)MouseButton.Left:
                MovePointer(fit.WindowToVirtual(e.Position));
                if (fit.IsOnScreen(e.Position))
                {
                    Runtime.PointerDown(_lastPointer);
                }
                break;
            case WindowEventKind.ButtonUp when e.Code == (int)MouseButton.Left:
                MovePointer(fit.WindowToVirtual(e.Position));
                Runtime.PointerUp(_lastPointer);
                break;
            case WindowEventKind.KeyDown:
                if (KeyMap.ToEngine(e.Code) is var down and not Key.None)
                {
                    Runtime.KeyDown(down);
                }
                if (e.Code == (int)KeyboardKey.Space && !UiInput.TextFieldFocused)
                {
                    var centre = new Vector2(_width * 0.5f, _height * 0.5f);
                    Runtime.PointerDown(centre);
                    Runtime.PointerUp(centre);
                }
                else if (e.Code == (int)KeyboardKey.F11)
                {
                    Raylib.ToggleBorderlessWindowed();
                }
                break;
            case WindowEventKind.KeyUp:
                if (KeyMap.ToEngine(e.Code) is var up and not Key.None)
                {
                    Runtime.KeyUp(up);
                }
                break;
            case WindowEventKind.Character:
                if (e.Code <= char.MaxValue)
                {
                    Input.EnqueueText((char)e.Code);
                }
                else if (e.Code <= 0x10FFFF)
                {
                    Input.EnqueueText(char.ConvertFromUtf32(e.Code)[0]);
                    Input.EnqueueText(char.ConvertFromUtf32(e.Code)[1]);
                }
                break;
        }
    }

    private void MovePointer(Vector2 pointer)
    {
        if (pointer != _lastPointer)
        {
            _lastPointer = pointer;
            Runtime.PointerMove(pointer);
        }
    }

    private static void OpenWindow(WindowOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }
        GlLibraryPin.Hold();
        if (WindowLayerStart.Run() is { } notStarted)
        {
            throw new WindowUnavailableException(notStarted);
        }
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new WindowUnavailableException("no window could be opened: " + DisplayCheck.Advice);
        }
    }

    /// <summary>The window's pixels are the virtual screen's, one for one, so frames can skip the render texture.</summary>
    private bool ShowsVirtualScreenAsIs() =>
        Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height
        && Raylib.GetScreenWidth() == _width && Raylib.GetScreenHeight() == _height;

    private void Present(in ScreenFit fit)
    {
        var finished = _drawing.CloseFrame();
        if (finished == FrameTarget.None)
        {
            // Nothing drawn this frame (it failed before drawing): show the frame still pending, else the
            // last virtual screen again, and keep the window's events coming.
            if (!_framePending)
            {
                ShowTexture(fit);
            }
            _framePending = false;
            Raylib.EndDrawing();
            return;
        }
        if (finished != FrameTarget.Window)
        {
            ShowTexture(fit);
        }
        if (_pendingScreenshot != null)
        {
            var path = _pendingScreenshot;
            _pendingScreenshot = null;
            Screenshot(path);
        }
        Rlgl.DrawRenderBatchActive();
        GlFlush.Run();
        _framePending = true;
    }

    /// <summary>Swaps in the frame drawn last (waiting for the renderer to finish it) and reads the window's events.</summary>
    private void ShowPendingFrame()
    {
        if (_framePending)
        {
            _framePending = false;
            Raylib.EndDrawing();
        }
    }

    private void ShowTexture(in ScreenFit fit)
    {
        Raylib.BeginDrawing();
        var texture = _drawing.Target.Texture;
        if (fit.OffsetX >= 0.5f || fit.OffsetY >= 0.5f || texture.Id == 0)
        {
            // Only letterbox bars need clearing; the screen covers the rest.
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        if (texture.Id != 0)
        {
            // Render textures are stored bottom-up; a negative source height shows them upright. The
            // virtual screen is opaque throughout, so there is nothing to blend with.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            var target = new Rectangle(fit.OffsetX, fit.OffsetY, fit.DrawWidth, fit.DrawHeight);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>The window's back buffer, which holds the virtual screen as it is, rows top first.</summary>
    private unsafe Image ReadBackBuffer()
    {
        var pixels = Rlgl.ReadScreenPixels(_width, _height);
        try
        {
            // Rows come top first, alpha set opaque.
            var image = new Image(_width, _height) { Name = "screenshot" };
            new ReadOnlySpan<byte>(pixels, _width * _height * 4).CopyTo(image.Rgba);
            image.MarkChanged();
            return image;
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
