/*
 * Holds the size and density of the virtual screen, which start at portrait defaults and change
 * only through Configure.
 */
namespace Engine;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>The virtual screen the game draws to, in pixels; the window shows it scaled to fit.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const float DefaultDpi = 160f;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static float Dpi { get; private set; } = DefaultDpi;

    /// <summary>
    /// A square screen counts as portrait.
    /// </summary>
    public static ScreenOrientation Orientation => Height >= Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    internal static void Configure(int width, int height, float dpi)
    {
        // Checked before anything is assigned, so a rejected call leaves the previous size in
        // place.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive width and height.");
        }
        Width = width;
        Height = height;
        // An unknown density, given as 0 or less, falls back to 160 instead of failing.
        Dpi = dpi > 0 ? dpi : DefaultDpi;
    }
}
