/*
 * Shared colours as vectors of red, green, blue and straight alpha from 0 to 1, the form Canvas
 * takes, with helpers to build and vary them.
 */
using System.Numerics;

namespace Backend.Theme;

/// <summary>The deep-sea colours every piece of backend artwork is drawn with.</summary>
public static class Palette
{
    public static readonly Vector4 Abyss = Rgb(0x06, 0x1a, 0x33);
    public static readonly Vector4 DeepBlue = Rgb(0x0b, 0x3d, 0x6b);
    public static readonly Vector4 Ocean = Rgb(0x13, 0x6f, 0x9e);
    public static readonly Vector4 Lagoon = Rgb(0x1f, 0x9e, 0x8f);
    public static readonly Vector4 Kelp = Rgb(0x2e, 0x8b, 0x57);
    public static readonly Vector4 Seafoam = Rgb(0xd8, 0xf3, 0xee);
    public static readonly Vector4 Shallows = Rgb(0xb4, 0xe4, 0xe8);
    public static readonly Vector4 Pearl = Rgb(0xf4, 0xfb, 0xfb);
    public static readonly Vector4 Coral = Rgb(0xf2, 0x7a, 0x6b);
    public static readonly Vector4 Sand = Rgb(0xe9, 0xd8, 0xa6);
    /// <summary>
    /// Alpha 0, for a fill or outline that should leave nothing behind.
    /// </summary>
    public static readonly Vector4 Clear = Vector4.Zero;

    /// <summary>
    /// Channels run from 0 to 255 but alpha from 0 to 1; nothing is clamped.
    /// </summary>
    public static Vector4 Rgb(int r, int g, int b, float a = 1) => new(r / 255f, g / 255f, b / 255f, a);

    /// <summary>
    /// Replaces the alpha and does not scale it.
    /// </summary>
    public static Vector4 Alpha(Vector4 c, float a) => c with { W = a };
}
