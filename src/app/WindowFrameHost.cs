using Engine.Desktop;

namespace Brinefin.App;

/// <summary>Frames in the window, paced by the frame rate the game asks for.</summary>
public sealed class WindowFrameHost(RaylibHost host) : IFrameHost
{
    /// <summary>The tallest window opened at start; taller virtual screens are shown scaled down to fit.</summary>
    public const int MaxStartHeight = 960;

    public bool QuitRequested => host.ShouldClose;

    public void RunFrame() => host.RunFrame();

    /// <summary>Saves the virtual screen as the last frame drew it.</summary>
    public void Screenshot(string path) => host.Screenshot(path);

    /// <summary>The window's size at start: the virtual screen, scaled down when it is taller than <see cref="MaxStartHeight"/>.</summary>
    public static (int Width, int Height) StartSize(int screenWidth, int screenHeight)
    {
        if (screenHeight <= MaxStartHeight)
            return (screenWidth, screenHeight);
        return (Math.Max(1, (int)Math.Round(screenWidth * (double)MaxStartHeight / screenHeight)), MaxStartHeight);
    }

    public void Dispose() => host.Dispose();
}
