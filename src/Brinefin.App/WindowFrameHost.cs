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

    /// <summary>
    /// The height of the game's smallest label on its 540x960 layout (the main menu's button captions); on
    /// other screens labels are never smaller than this times the factor the layout fits the screen by.
    /// </summary>
    public const int SmallestLabelPixels = 15;

    /// <summary>The least label height on the window that still reads (lower-case letters about 5 pixels high).</summary>
    public const int ReadableLabelPixels = 10;

    /// <summary>The window's size at start: the virtual screen, scaled down when it is taller than <see cref="MaxStartHeight"/>, never below <see cref="MinimumSize"/>.</summary>
    public static (int Width, int Height) StartSize(int screenWidth, int screenHeight)
    {
        var (minWidth, minHeight) = MinimumSize(screenWidth, screenHeight);
        if (screenHeight <= MaxStartHeight)
        {
            return (Math.Max(screenWidth, minWidth), Math.Max(screenHeight, minHeight));
        }

        return (Math.Max(minWidth, (int)Math.Round(screenWidth * (double)MaxStartHeight / screenHeight)), Math.Max(minHeight, MaxStartHeight));
    }

    /// <summary>
    /// The smallest window: the virtual screen shown at the scale that makes its smallest label
    /// <see cref="ReadableLabelPixels"/> high, so letterboxed in any larger window it reads. At 540x960
    /// that is 10/15 of it, 360x640.
    /// </summary>
    public static (int Width, int Height) MinimumSize(int screenWidth, int screenHeight)
    {
        var layoutFit = Math.Min(screenWidth / 540.0, screenHeight / 960.0);
        var scale = ReadableLabelPixels / (SmallestLabelPixels * layoutFit);
        return ((int)Math.Ceiling(screenWidth * scale - 1e-9), (int)Math.Ceiling(screenHeight * scale - 1e-9));
    }

    public void Dispose() => host.Dispose();
}
