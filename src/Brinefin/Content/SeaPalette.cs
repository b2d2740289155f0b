/*
 * Holds the game's drawing colours as read-only fields, set once when the class is first used.
 * Each comes from Color.FromHex with a 0xRRGGBB number and, for see-through things, an opacity
 * from 0 to 1 as second argument. No field is computed from another, so changing one leaves its
 * lighter or darker partners as they are. The animation tints are not here; SeaAnimations defines
 * its own.
 */
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The colours of the deep sea. Everything drawn by the game picks from here so the channel keeps one
/// look: cold blues and greens for the world, warm colours only for the player and the pick-ups.
/// </summary>
public static class SeaPalette
{
    /// <summary>
    /// At 0.85 a little of what lies beneath shows through, so the line darkens its surroundings
    /// instead of cutting them out. The blue and green versions differ only in hue.
    /// </summary>
    public static readonly Color Outline = Color.FromHex(0x06142A, 0.85f);
    public static readonly Color OutlineGreen = Color.FromHex(0x05200F, 0.85f);

    /// <summary>
    /// Four steps from darkest to lightest, with red, green and blue all rising at each step: red
    /// goes 04, 0A, 16, 2C. Keep that order when retuning, or the depth shading turns uneven. The
    /// green steps below follow the same rule.
    /// </summary>
    public static readonly Color AbyssBlue = Color.FromHex(0x041A3A);
    public static readonly Color DeepBlue = Color.FromHex(0x0A3566);
    public static readonly Color MidBlue = Color.FromHex(0x16558F);
    public static readonly Color ShallowBlue = Color.FromHex(0x2C80B8);

    public static readonly Color AbyssGreen = Color.FromHex(0x032821);
    public static readonly Color DeepGreen = Color.FromHex(0x0B4A3C);
    public static readonly Color MidGreen = Color.FromHex(0x16705A);
    public static readonly Color ShallowGreen = Color.FromHex(0x2E9B78);

    /// <summary>
    /// The middle tone of three: RockDark is lower and RockLight higher in each channel, so a
    /// change here should stay between them.
    /// </summary>
    public static readonly Color Rock = Color.FromHex(0x4F76A8);
    public static readonly Color RockDark = Color.FromHex(0x2F4A73);
    public static readonly Color RockLight = Color.FromHex(0x8FB4DA);
    public static readonly Color Barnacle = Color.FromHex(0xC9DCEB);
    public static readonly Color CoralViolet = Color.FromHex(0x9C7BD6);
    public static readonly Color CoralCyan = Color.FromHex(0x53D3E0);

    public static readonly Color Kelp = Color.FromHex(0x3C9A5A);
    public static readonly Color KelpDark = Color.FromHex(0x24663D);
    public static readonly Color Moss = Color.FromHex(0x6CC46A);
    public static readonly Color CoralLime = Color.FromHex(0xA6E05A);
    public static readonly Color CoralTeal = Color.FromHex(0x3FC7A4);

    /// <summary>
    /// Base tones here have partners for shading or markings, such as GoldLight for Gold and
    /// ShellDark for Shell; retune them as pairs to keep their contrast.
    /// </summary>
    public static readonly Color Gold = Color.FromHex(0xFFB22E);
    public static readonly Color GoldLight = Color.FromHex(0xFFDD7A);
    public static readonly Color Orange = Color.FromHex(0xF2742B);
    public static readonly Color Shell = Color.FromHex(0x7FAF5A);
    public static readonly Color ShellDark = Color.FromHex(0x4E7A3A);
    public static readonly Color Skin = Color.FromHex(0xE2C98C);
    public static readonly Color Needle = Color.FromHex(0xF2D94B);
    public static readonly Color NeedleStripe = Color.FromHex(0x3FA7D6);
    public static readonly Color Dolphin = Color.FromHex(0x8E8CE8);
    public static readonly Color DolphinBelly = Color.FromHex(0xDCDAFF);

    public static readonly Color Jelly = Color.FromHex(0xD88FE8, 0.85f);
    public static readonly Color JellyGlow = Color.FromHex(0xF6D4FF, 0.9f);
    /// <summary>
    /// Creatures are not all cold: this red and Lobster's are close in warmth to Heart, so check
    /// them against the pick-ups when changing either.
    /// </summary>
    public static readonly Color Octopus = Color.FromHex(0xC2506A);
    public static readonly Color Urchin = Color.FromHex(0x3A2A66);
    public static readonly Color UrchinSpine = Color.FromHex(0x8A6CD8);
    public static readonly Color Piranha = Color.FromHex(0x6B7F9C);
    public static readonly Color PiranhaBelly = Color.FromHex(0xE0504A);
    public static readonly Color Eel = Color.FromHex(0x2F8C7A);
    public static readonly Color EelGlow = Color.FromHex(0xB8FF6A);
    public static readonly Color BlowFish = Color.FromHex(0xE8C15A);
    public static readonly Color BlowFishSpot = Color.FromHex(0x9C6A2E);
    public static readonly Color Lobster = Color.FromHex(0xD9483B);
    public static readonly Color LobsterDark = Color.FromHex(0x8A2420);
    public static readonly Color SeaHorse = Color.FromHex(0xF0A25A);
    public static readonly Color SchoolSilver = Color.FromHex(0xA8C8E8);
    public static readonly Color SchoolTeal = Color.FromHex(0x6FD8C8);

    public static readonly Color Pearl = Color.FromHex(0xF4F6FF);
    public static readonly Color PearlShade = Color.FromHex(0xB8C2DA);
    public static readonly Color Heart = Color.FromHex(0xFF4F6E);
    public static readonly Color Shortfall = Color.FromHex(0xFF5A4E);
    public static readonly Color Blood = Color.FromHex(0xB3122E, 0.9f);
    public static readonly Color Bubble = Color.FromHex(0xCFF4FF, 0.75f);
    /// <summary>
    /// The lowest opacity in the palette, so whatever is inside the shield stays visible through
    /// it.
    /// </summary>
    public static readonly Color Shield = Color.FromHex(0x7FE8FF, 0.55f);
    public static readonly Color Star = Color.FromHex(0xFFE45C);
    /// <summary>
    /// SeaArt passes this and LastScoreLine to the same ScoreLine drawing, so colour and label are
    /// what tell the two lines apart: warm yellow for BEST, pale blue for LAST.
    /// </summary>
    public static readonly Color HighScoreLine = Color.FromHex(0xFFD24A);
    public static readonly Color LastScoreLine = Color.FromHex(0x8FE3FF);
    public static readonly Color Eye = Color.FromHex(0x0B1020);
    public static readonly Color EyeWhite = Color.FromHex(0xF8FBFF);
}
