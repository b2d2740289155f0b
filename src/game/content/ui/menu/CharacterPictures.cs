using Engine;

namespace Brinefin;

/// <summary>The still picture of each character (its middle swim frame) by character key.</summary>
public static class CharacterPictures
{
    public const string Fish = "fish";
    public const string Needle = "needle";
    public const string Turtle = "turtle";
    public const string Dolphin = "dolphin";

    public static Sprite For(string character)
    {
        var art = SeaArt.Instance;
        return character switch
        {
            Turtle => art.Turtle[1],
            Needle => art.NeedleFish[1],
            Dolphin => art.Dolphin[1],
            _ => art.GoldFish[1],
        };
    }
}
