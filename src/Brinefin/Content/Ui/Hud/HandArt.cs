/*
 * Builds a pointing-hand sprite from signed-distance shapes in one of two poses; HudArt draws both
 * once and keeps them as HandRest and HandTap.
 */
using Engine.Graphics;

namespace Brinefin.Content.Ui.Hud;

/// <summary>The tutorial's hand, at rest and tapping; drawn light so the tutorial's tint colours it.</summary>
public static class HandArt
{
    public const float Size = 1.4f;

    public static Sprite Hand(string name, bool tapping)
    {
        var c = new ArtCanvas(Size, Size, 128f);
        // The tapping pose shortens the finger, whose capsule ends at 0.3 instead of 0.45. The
        // nail is placed from the same value, so it follows the fingertip.
        var fingerTop = tapping ? 0.3f : 0.45f;
        var palm = Sdfs.Box(0.04f, -0.26f, 0.22f, 0.2f, 0.12f);
        var finger = Sdfs.Capsule(-0.08f, -0.1f, -0.08f, fingerTop, 0.075f, 0.07f);
        var knuckles = Sdfs.Union(
            Sdfs.Capsule(0.05f, -0.12f, 0.05f, 0.02f, 0.065f, 0.06f),
            Sdfs.Capsule(0.15f, -0.14f, 0.15f, -0.02f, 0.06f, 0.055f),
            Sdfs.Capsule(0.24f, -0.18f, 0.24f, -0.08f, 0.055f, 0.05f));
        var thumb = Sdfs.Capsule(-0.17f, -0.3f, -0.3f, -0.12f, 0.07f, 0.06f);
        var hand = Sdfs.SmoothUnion(0.04f, palm, finger, knuckles, thumb);
        c.Blob(hand, new Color(0.97f, 0.98f, 1f), SeaPalette.Outline, 0.04f, 0.1f);
        c.Fill(Sdfs.Box(-0.08f, fingerTop - 0.03f, 0.035f, 0.025f, 0.02f), SeaPalette.PearlShade.WithAlpha(0.8f));
        if (tapping)
        {
            // Two rings, 0.03 wide, centred above the tapping finger. The larger reaches y = 0.5 +
            // 0.2 = 0.7, the canvas's top edge, so a bigger radius would be cut off.
            foreach (var r in new[] { 0.12f, 0.2f })
            {
                c.Fill(Sdfs.Subtract(Sdfs.Circle(-0.08f, 0.5f, r), Sdfs.Circle(-0.08f, 0.5f, r - 0.03f)), Color.White.WithAlpha(0.8f));
            }
        }
        return c.ToSprite(name);
    }
}
