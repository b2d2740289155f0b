using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// How the virtual screen sits in the window: scaled uniformly to fit, centred, with bars on the
/// sides that do not match. Maps window pixels (origin top-left, y down) to virtual-screen pixels
/// (origin bottom-left, y up).
/// </summary>
public readonly record struct ScreenFit(float Scale, float OffsetX, float OffsetY, int VirtualWidth, int VirtualHeight)
{
    public static ScreenFit Compute(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        var scale = Math.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        if (!(scale > 0f))
        {
            scale = 1f;
        }
        return new ScreenFit(scale, (windowWidth - virtualWidth * scale) * 0.5f, (windowHeight - virtualHeight * scale) * 0.5f, virtualWidth, virtualHeight);
    }

    public float DrawWidth => VirtualWidth * Scale;
    public float DrawHeight => VirtualHeight * Scale;

    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - OffsetX) / Scale, VirtualHeight - (window.Y - OffsetY) / Scale);

    /// <summary>True when the window point lies on the virtual screen, not on a bar.</summary>
    public bool IsOnScreen(Vector2 window)
    {
        var v = WindowToVirtual(window);
        return v.X >= 0f && v.X <= VirtualWidth && v.Y >= 0f && v.Y <= VirtualHeight;
    }
}
