/*
 * Paints each shop picture from signed-distance shapes on a new square canvas and turns it into a
 * named sprite. Shapes go on back to front, so the order of the calls decides what covers what. No
 * state is kept, so each call repaints its picture from scratch.
 */
using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>The pictures of the shop's items that are not characters: shield, extra life slots, cool-down timer.</summary>
public static class ShopItemArt
{
    public const float Size = 2.6f;
    private const float PixelsPerUnit = 64f;

    public static Sprite Shield()
    {
        var c = new ArtCanvas(Size, Size, PixelsPerUnit);
        // The bubble is faint inside and stronger at its rim: alpha is 0.1 where d is -0.3 or less
        // and 0.5 at the edge, where d is 0.
        c.Fill(Sdfs.Circle(0f, 0f, 1.2f), (x, y, d) => SeaPalette.Shield.WithAlpha(0.1f + 0.4f * ArtCanvas.SmoothStep(-0.3f, 0f, d)));
        var shield = ButtonArt.Scaled(MenuIcons.Shield(), 2.6f);
        c.Blob(shield, SeaPalette.CoralCyan, SeaPalette.Outline, 0.07f, 0.3f);
        var inner = ButtonArt.Scaled(MenuIcons.Shield(), 1.7f);
        c.Fill(inner, SeaPalette.MidBlue.WithAlpha(0.55f));
        c.Fill(Sdfs.Star(0f, 0.12f, 0.32f, 0.14f, 5), SeaPalette.Pearl);
        return c.ToSprite("ShopShield");
    }

    public static Sprite ExtraLife()
    {
        var c = new ArtCanvas(Size, Size, PixelsPerUnit);
        c.Blob(Sdfs.Heart(-0.42f, 0.1f, 0.55f), ArtCanvas.Darken(SeaPalette.Heart, 0.8f), SeaPalette.Outline, 0.06f, 0.18f);
        c.Blob(Sdfs.Heart(0.35f, -0.12f, 0.62f), SeaPalette.Heart, SeaPalette.Outline, 0.06f, 0.18f);
        var plus = ButtonArt.Moved(ButtonArt.Scaled(MenuIcons.Plus(), 1.1f), 0.35f, -0.05f);
        c.Fill(plus, SeaPalette.Pearl);
        return c.ToSprite("ShopExtraLife");
    }

    public static Sprite Timer()
    {
        var c = new ArtCanvas(Size, Size, PixelsPerUnit);
        c.Blob(Sdfs.Circle(0f, -0.1f, 0.95f), SeaPalette.MidBlue, SeaPalette.Outline, 0.07f, 0.25f);
        var watch = ButtonArt.Scaled(MenuIcons.Stopwatch(), 3.2f);
        // Subtracting 0.05 from the distance grows the watch by that much, so this dark copy must
        // come before the gold one to show as a rim.
        c.Fill((x, y) => watch(x, y) - 0.05f, SeaPalette.Outline.WithAlpha(0.6f));
        c.Fill(watch, SeaPalette.Gold);
        c.Fill(Sdfs.Circle(0f, -0.13f, 0.08f), SeaPalette.Pearl);
        return c.ToSprite("ShopTimer");
    }
}
