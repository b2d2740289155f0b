/*
 * Draws the shield button's disc, overlay and bar, and the reward's emblem and rays. Each method
 * fills an ArtCanvas in layers, later fills lying over earlier ones, and returns a named sprite
 * that HudArt keeps. The methods don't call each other but are tied by size: badge and overlay
 * share a canvas size and disc radius, and both bar parts derive from BarWidth and BarHeight.
 * Shapes are distance functions, negative inside, so adding to one shrinks it.
 */
using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content.Ui.Hud;

/// <summary>The shield button's parts and the shields reward's emblem and light rays.</summary>
public static class ShieldArt
{
    public const float BadgeSize = 1.5f;
    public const float BarWidth = 1.3f;
    public const float BarHeight = 0.2f;
    public const float RaysSize = 9f;
    private const float PixelsPerUnit = 128f;

    public static Sprite Badge()
    {
        var c = new ArtCanvas(BadgeSize, BadgeSize, PixelsPerUnit);
        c.Fill(Sdfs.Circle(0.02f, -0.04f, 0.66f), SeaPalette.Outline.WithAlpha(0.35f));
        c.Blob(Sdfs.Circle(0f, 0f, 0.62f), SeaPalette.DeepBlue, SeaPalette.Outline, 0.05f, 0.2f);
        c.Fill(Sdfs.Subtract(Sdfs.Circle(0f, 0f, 0.6f), Sdfs.Circle(0f, 0f, 0.54f)), SeaPalette.Shield.WithAlpha(0.9f));
        c.Fill(Sdfs.Rotate(Sdfs.Ellipse(-0.26f, 0.34f, 0.17f, 0.07f), 35f, -0.26f, 0.34f), Color.White.WithAlpha(0.4f));
        return c.ToSprite("ShieldBadge");
    }

    /// <summary>A heater shield with a bright rim, <paramref name="size"/> units tall.</summary>
    public static Sprite Emblem(string name, float size)
    {
        var c = new ArtCanvas(size, size, PixelsPerUnit);
        // The proportions are set for a canvas 1.2 units across and scaled by k. At size 2.4, k is
        // 2 and the shield runs from about y = -0.92 to 0.8, leaving a margin.
        var k = size / 1.2f;
        var shape = Sdfs.SmoothUnion(0.06f * k,
            Sdfs.Box(0f, 0.14f * k, 0.36f * k, 0.26f * k, 0.08f * k),
            Sdfs.Polygon(new Vector2(-0.36f * k, 0.06f * k), new Vector2(0.36f * k, 0.06f * k), new Vector2(0f, -0.46f * k)));
        c.Blob(shape, SeaPalette.ShallowBlue, SeaPalette.Outline, 0.05f * k, 0.14f * k);
        // Adding 0.07k shrinks the shape by that much, so subtracting the result leaves just a rim
        // of that width along the inside of the edge.
        c.Fill(Sdfs.Subtract(shape, (x, y) => shape(x, y) + 0.07f * k), SeaPalette.CoralCyan);
        var bubble = Sdfs.Circle(0f, 0.02f * k, 0.17f * k);
        // Opacity rises from 0.25 in the middle to 0.85 at the edge, within the outer 0.05k, which
        // makes the disc look hollow.
        c.Fill(bubble, (x, y, d) => SeaPalette.Bubble.WithAlpha(0.25f + 0.6f * ArtCanvas.SmoothStep(-0.05f * k, 0f, d)));
        c.Fill(Sdfs.Ellipse(-0.06f * k, 0.09f * k, 0.05f * k, 0.035f * k), Color.White.WithAlpha(0.9f));
        return c.ToSprite(name);
    }

    /// <summary>Darkens the badge while no shield can be used.</summary>
    public static Sprite Overlay()
    {
        var c = new ArtCanvas(BadgeSize, BadgeSize, PixelsPerUnit);
        // Same radius and canvas size as the badge's disc, so the two line up when stacked at the
        // same place and scale.
        c.Fill(Sdfs.Circle(0f, 0f, 0.62f), SeaPalette.AbyssBlue.WithAlpha(0.62f));
        return c.ToSprite("ShieldOverlay");
    }

    public static Sprite BarBack()
    {
        var c = new ArtCanvas(BarWidth + 0.1f, BarHeight + 0.1f, PixelsPerUnit);
        c.Fill(Sdfs.Box(0f, 0f, BarWidth / 2f, BarHeight / 2f, BarHeight / 2f), SeaPalette.Outline);
        c.Fill(Sdfs.Box(0f, 0f, BarWidth / 2f - 0.03f, BarHeight / 2f - 0.03f, BarHeight / 2f - 0.03f), SeaPalette.AbyssBlue.WithAlpha(0.9f));
        return c.ToSprite("ShieldBarBack");
    }

    public static Sprite BarFill()
    {
        // Leaves 0.04 free on each side against BarBack's 0.03 rim, so the fill sits 0.01 inside
        // the dark trough.
        const float w = BarWidth - 0.08f, h = BarHeight - 0.08f;
        var c = new ArtCanvas(w, h, PixelsPerUnit);
        c.Fill(Sdfs.Box(0f, 0f, w / 2f, h / 2f, h / 2f), (x, y, d) => Color.Lerp(Color.White, new Color(0.8f, 0.8f, 0.8f), Math.Clamp(0.5f - y / h, 0f, 1f)));
        // Made from the image directly so that the pivot can be set to the middle of the left end.
        var sprite = Sprite.Create(c.ToImage("ShieldBarFill"), PixelsPerUnit, new Vector2(0f, 0.5f));
        sprite.Name = "ShieldBarFill";
        return sprite;
    }

    /// <summary>Soft beams of light spreading from the centre.</summary>
    public static Sprite Rays()
    {
        // At 48 pixels per unit the image is 432 pixels a side; the 128 used elsewhere here would
        // make it 1152.
        var c = new ArtCanvas(RaysSize, RaysSize, 48f);
        const int beams = 14;
        c.Fill((x, y) =>
        {
            var r = MathF.Sqrt(x * x + y * y);
            // The angle is measured in beams, from -7 to 7, so whole numbers are beam centres. A
            // whole number of beams keeps the pattern continuous where Atan2 jumps from pi to -pi.
            var a = MathF.Atan2(y, x) * beams / (2f * MathF.PI);
            // Negative within 0.22 of a beam's centre, so light covers 44 percent of each step.
            var beam = MathF.Abs(a - MathF.Round(a)) - 0.22f;
            // Multiplying by r makes the angular offset grow like a length; the second term ends
            // the beams at radius 4.32, inside the canvas's 4.5.
            return MathF.Max(beam * r * 0.9f, r - RaysSize * 0.48f);
        }, (x, y, d) =>
        {
            var r = MathF.Sqrt(x * x + y * y) / (RaysSize * 0.48f);
            // Fades with the square of the remaining distance: 0.45 at the centre, about 0.11
            // halfway out, nothing at the rim.
            return SeaPalette.GoldLight.WithAlpha(0.45f * (1f - r) * (1f - r));
        });
        return c.ToSprite("ShieldRays");
    }
}
