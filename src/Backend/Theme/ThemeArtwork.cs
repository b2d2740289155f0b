/*
 * Draws the theme's pictures in code, with no image files involved. Each private method makes a
 * new canvas, paints shapes from back to front and returns it with its name and insets; DrawAll
 * gathers the results and ThemeBundle packs them. The insets mark the borders that stay
 * unstretched when a picture is resized, so they must enclose the rounded corners; pictures with
 * insets of 0 have no such border.
 */
using System.Numerics;
using static Backend.Theme.Palette;

namespace Backend.Theme;

/// <summary>A theme picture and its 9-slice insets in pixels (left, bottom, right, top).</summary>
public sealed record ThemeImage(string Name, Canvas Canvas, int Left, int Bottom, int Right, int Top);

/// <summary>Draws the popup theme's pictures: deep-sea blues and greens with soft outlines.</summary>
public static class ThemeArtwork
{
    /// <summary>Height of the window's title band; the window picture's top inset.</summary>
    public const int TitleBand = 56;

    /// <summary>
    /// Draws everything anew on each call. Names must stay distinct, as ThemeBundle builds the
    /// archive paths from them.
    /// </summary>
    public static IReadOnlyList<ThemeImage> DrawAll() =>
    [
        Window(),
        Panel("Content_background", Seafoam, Pearl, Alpha(Ocean, 0.6f)),
        Panel("Scroll_background", Shallows, Seafoam, Alpha(DeepBlue, 0.5f)),
        Flat("Transparent_sprite", Clear),
        Flat("Solid_white_sprite", new Vector4(1, 1, 1, 1)),
        Button("Button_normal", Lagoon, Ocean),
        Button("Button_pressed", Ocean, DeepBlue),
        CloseButton("Close_button_normal", Coral),
        CloseButton("Close_button_pressed", Rgb(0xc8, 0x58, 0x4c)),
        Toggle("Toggle_on", on: true),
        Toggle("Toggle_off", on: false),
        TextField("TextField_normal", Alpha(Ocean, 0.55f), 2),
        TextField("TextField_focused", Lagoon, 3),
        Placeholder(),
        LogoFrame(),
        Spinner(),
    ];

    private static ThemeImage Window()
    {
        var c = new Canvas(160, 160);
        c.RoundedRect(2, 2, 158, 158, 22, Seafoam, Shallows, Alpha(Abyss, 0.7f), 3);
        // The band starts 3 pixels inside the body, which leaves the body's 3 pixel outline
        // visible. Its radius is 3 smaller as well, so both corners curve around the same point,
        // (24, 24).
        c.RoundedRect(5, 5, 155, TitleBand, 19, Ocean, DeepBlue, Alpha(Abyss, 0.4f), 2);
        c.Circle(24, 30, 5, Alpha(Pearl, 0.35f), Clear, 0);
        c.Circle(36, 22, 3, Alpha(Pearl, 0.3f), Clear, 0);
        // The side insets of 28 go past the corners, which end at 24. TitleBand is both the lower
        // edge of the band and the top inset, so the two move together.
        return new ThemeImage("Window_background", c, 28, 28, 28, TitleBand);
    }

    private static ThemeImage Panel(string name, Vector4 top, Vector4 bottom, Vector4 outline)
    {
        var c = new Canvas(64, 64);
        // The corners end at 1 + 12 = 13, within the insets of 16.
        c.RoundedRect(1, 1, 63, 63, 12, top, bottom, outline, 2);
        return new ThemeImage(name, c, 16, 16, 16, 16);
    }

    private static ThemeImage Flat(string name, Vector4 color)
    {
        var c = new Canvas(4, 4);
        // For a transparent colour the new canvas is already right.
        if (color.W > 0)
        {
            // Reaches one pixel past the canvas on each side, so the soft edge falls outside and
            // the border pixels are fully covered.
            c.RoundedRect(-1, -1, 5, 5, 0, color, color, color, 0);
        }
        return new ThemeImage(name, c, 0, 0, 0, 0);
    }

    private static ThemeImage Button(string name, Vector4 top, Vector4 bottom)
    {
        var c = new Canvas(128, 48);
        // The corners end at 2 + 20 = 22, exactly the inset; a larger radius needs larger insets.
        // Of the 48 rows, 4 are left to stretch.
        c.RoundedRect(2, 2, 126, 46, 20, top, bottom, Alpha(Abyss, 0.55f), 2.5f);
        // A highlight that fades downwards, painted over the upper part of the button.
        c.RoundedRect(12, 6, 116, 16, 5, Alpha(Pearl, 0.28f), Alpha(Pearl, 0.05f), Clear, 0);
        return new ThemeImage(name, c, 22, 22, 22, 22);
    }

    private static ThemeImage CloseButton(string name, Vector4 fill)
    {
        var c = new Canvas(64, 64);
        c.Circle(32, 32, 28, fill, Alpha(Abyss, 0.6f), 3);
        c.Line(22, 22, 42, 42, 6, Pearl);
        c.Line(42, 22, 22, 42, 6, Pearl);
        return new ThemeImage(name, c, 0, 0, 0, 0);
    }

    private static ThemeImage Toggle(string name, bool on)
    {
        var c = new Canvas(48, 48);
        c.RoundedRect(3, 3, 45, 45, 10, on ? Kelp : Pearl, on ? Lagoon : Seafoam, Alpha(DeepBlue, 0.7f), 2.5f);
        if (on)
        {
            // The two strokes of the tick share the point (21, 33), where their round ends form
            // the joint.
            c.Line(13, 25, 21, 33, 5, Pearl);
            c.Line(21, 33, 35, 15, 5, Pearl);
        }
        return new ThemeImage(name, c, 0, 0, 0, 0);
    }

    private static ThemeImage TextField(string name, Vector4 outline, float width)
    {
        var c = new Canvas(96, 40);
        // The outline grows inwards, so the focused field with its wider line keeps the size of
        // the normal one.
        c.RoundedRect(1, 1, 95, 39, 10, Pearl, new Vector4(1, 1, 1, 1), outline, width);
        return new ThemeImage(name, c, 14, 14, 14, 14);
    }

    private static ThemeImage Placeholder()
    {
        var c = new Canvas(128, 128);
        c.RoundedRect(2, 2, 126, 126, 18, Ocean, DeepBlue, Alpha(Abyss, 0.5f), 2);
        Fish(c, 64, 64, 30, Alpha(Shallows, 0.8f));
        return new ThemeImage("Placeholder_image", c, 0, 0, 0, 0);
    }

    private static ThemeImage LogoFrame()
    {
        var c = new Canvas(128, 128);
        // The clear fill keeps the middle transparent. This ring covers radii 54 to 60 and the
        // next one 50 to 52, which leaves a gap of 2 pixels between them.
        c.Circle(64, 64, 60, Clear, Lagoon, 6);
        c.Circle(64, 64, 52, Clear, Alpha(Seafoam, 0.6f), 2);
        return new ThemeImage("Logo_frame", c, 0, 0, 0, 0);
    }

    private static ThemeImage Spinner()
    {
        var c = new Canvas(64, 64);
        // Covers radii 20 to 28, clear of the canvas edge at 32.
        c.FadingRing(32, 32, 24, 8, Lagoon);
        return new ThemeImage("Spinner_sprite", c, 0, 0, 0, 0);
    }

    /// <summary>A simple fish: an oval body and a tail.</summary>
    public static void Fish(Canvas c, float cx, float cy, float size, Vector4 color)
    {
        // The radius is half the height, which makes the ends round. With size 30 at (64, 64) the
        // body spans 34 to 82 across and 49 to 79 down, and the fish faces left.
        c.RoundedRect(cx - size, cy - size * 0.5f, cx + size * 0.6f, cy + size * 0.5f, size * 0.5f, color, color, Alpha(Abyss, 0.4f), 1.5f);
        // The tail starts at 0.55 of the size, just inside the body's end at 0.6, so no gap shows
        // between them.
        c.Line(cx + size * 0.55f, cy, cx + size * 1.0f, cy - size * 0.4f, size * 0.28f, color);
        c.Line(cx + size * 0.55f, cy, cx + size * 1.0f, cy + size * 0.4f, size * 0.28f, color);
        c.Circle(cx - size * 0.6f, cy - size * 0.1f, size * 0.09f, Abyss, Clear, 0);
    }
}
