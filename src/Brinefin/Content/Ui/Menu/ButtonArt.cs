using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>
/// The menus' buttons in the house look: glassy sea bubbles with a soft outline and a light pictogram,
/// gold for the ways into play and pearls, violet for the SDK.
/// </summary>
public static class ButtonArt
{
    public const float PixelsPerUnit = 80f;
    public const float RoundSize = 1.4f;
    public static readonly Color IconLight = SeaPalette.Pearl;
    public static readonly Color IconOff = Color.FromHex(0x8FA3BF);

    /// <summary>A round bubble button with a pictogram; a slash marks a switch that is off.</summary>
    public static Sprite Round(string name, Sdf? icon, Color body, bool slashed = false, float size = RoundSize)
    {
        var c = new ArtCanvas(size + 0.1f, size + 0.1f, PixelsPerUnit);
        var r = size / 2f - 0.06f;
        Bubble(c, Sdfs.Circle(0f, 0f, r), body);
        if (icon != null)
        {
            var scale = size / RoundSize;
            var scaled = Scaled(icon, scale * 1.05f);
            c.Fill((x, y) => scaled(x, y) - 0.035f, SeaPalette.Outline.WithAlpha(0.45f));
            c.Fill(scaled, slashed ? IconOff : IconLight);
            if (slashed)
            {
                var slash = Scaled(MenuIcons.Slash(), scale * 1.05f);
                c.Fill((x, y) => slash(x, y) - 0.03f, SeaPalette.Outline.WithAlpha(0.6f));
                c.Fill(slash, SeaPalette.Heart);
            }
        }
        return c.ToSprite(name);
    }

    /// <summary>A pill-shaped button of the given size, with an optional pictogram near its left end.</summary>
    public static Sprite Pill(string name, float width, float height, Color body, Sdf? icon = null, Color? iconColor = null)
    {
        var c = new ArtCanvas(width + 0.1f, height + 0.1f, PixelsPerUnit);
        var hy = height / 2f - 0.06f;
        Bubble(c, Sdfs.Box(0f, 0f, width / 2f - 0.06f, hy, hy), body);
        if (icon != null)
        {
            var cx = -width / 2f + height * 0.55f;
            var k = height / RoundSize * 1.2f;
            var placed = Moved(Scaled(icon, k), cx, 0f);
            c.Fill((x, y) => placed(x, y) - 0.035f, SeaPalette.Outline.WithAlpha(0.45f));
            c.Fill(placed, iconColor ?? IconLight);
        }
        return c.ToSprite(name);
    }

    /// <summary>A small round badge: a pictogram on a coloured disc.</summary>
    public static Sprite Badge(string name, Sdf icon, Color disc, Color iconColor, float size)
    {
        var c = new ArtCanvas(size + 0.1f, size + 0.1f, PixelsPerUnit);
        c.Blob(Sdfs.Circle(0f, 0f, size / 2f - 0.06f), disc, SeaPalette.Outline, 0.045f, 0.12f);
        var scaled = Scaled(icon, size / RoundSize * 1.3f);
        c.Fill(scaled, iconColor);
        return c.ToSprite(name);
    }

    /// <summary>The bubble body: outline, rim-shaded fill, a band of light across the top and a glint.</summary>
    private static void Bubble(ArtCanvas c, Sdf shape, Color body)
    {
        c.Blob(shape, body, SeaPalette.Outline, 0.06f, 0.28f);
        c.Fill(Sdfs.Intersect(shape, (x, y) => 0.05f - y + MathF.Abs(x) * 0.05f),
            (x, y, d) => Color.White.WithAlpha(0.1f * ArtCanvas.SmoothStep(0f, 0.2f, -d)));
        var top = c.Height / 2f - 0.22f;
        var left = -c.Width / 2f + 0.28f;
        c.Fill(Sdfs.Rotate(Sdfs.Ellipse(left + 0.12f, top - 0.08f, 0.13f, 0.06f), 35f, left + 0.12f, top - 0.08f),
            Color.White.WithAlpha(0.55f));
    }

    internal static Sdf Scaled(Sdf shape, float k) => (x, y) => shape(x / k, y / k) * k;

    internal static Sdf Moved(Sdf shape, float dx, float dy) => (x, y) => shape(x - dx, y - dy);
}
