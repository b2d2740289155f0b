/*
 * Keeps the virtual screen's size and density per runtime: the static properties read the active
 * runtime's state, which holds the defaults until Configure sets new values.
 */
using Engine.Core;

namespace Engine.Device;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The virtual screen the game draws to, in pixels; the window shows it scaled to fit.</summary>
public static class Screen
{
    private static State S => EngineRuntime.Active.ScreenState;

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 160f;

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Dpi => S.Dpi;

    /// <summary>
    /// Worked out on each read, so it follows Configure; a square screen, say 500x500, counts as
    /// portrait.
    /// </summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    internal static void Configure(int width, int height, float dpi)
    {
        // Checked before the first assignment, so a rejected size leaves the earlier values whole.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive width and height.");
        }
        S.Width = width;
        S.Height = height;
        // A zero, negative or NaN density falls back to 160 instead of throwing.
        S.Dpi = dpi > 0 ? dpi : DefaultDpi;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal int Width = DefaultWidth;
        internal int Height = DefaultHeight;
        internal float Dpi = DefaultDpi;
    }
}
