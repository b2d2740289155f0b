using static Brinefin.Content.ReefObstacleTemplates;

namespace Brinefin.Content;

/// <summary>
/// Which obstacle objects the game scene holds, by template name. Each pool has more entries than can be
/// placed at once plus a same-side repeat, so drawing always finds a free one; the opening is the same
/// gentle sequence at the start of every run.
/// </summary>
public static class ObstacleSet
{
    public static readonly string[] Opening =
    [
        SingleName(ReefArt.BlueReefs[0], false),
        SingleName(ReefArt.BlueReefs[1], true),
        BlueCave,
        SingleName(ReefArt.BlueReefs[0], true),
        SingleName(ReefArt.BlueReefs[1], false),
        BlueCave,
    ];

    public static readonly string[] Blue = [.. Singles(ReefArt.BlueReefs), BlueCave, BlueCave, BlueCave];

    public static readonly string[] Green = [.. Singles(ReefArt.GreenCorals), GreenCave, GreenCave, GreenCave];

    public static readonly string[] Octopuses = ["OctopusLeft", "OctopusRight"];
    public static readonly string[] JellyFish = ["JellyFish", "JellyFish"];
    public static readonly string[] Urchins = ["UrchinLeft", "UrchinRight"];
    public static readonly string[] BlowFish = ["BlowFishLeft", "BlowFishRight"];
    public static readonly string[] Eels = ["EelLeft", "EelRight"];
    public static readonly string[] Piranhas = ["PiranhaLeft", "PiranhaRight"];
    public static readonly string[] Lobsters = ["LobsterLeft", "LobsterRight"];

    private static string[] Singles(ReefShape[] reefs)
    {
        var names = new string[reefs.Length * 2];
        for (var i = 0; i < reefs.Length; i++)
        {
            names[2 * i] = SingleName(reefs[i], false);
            names[2 * i + 1] = SingleName(reefs[i], true);
        }
        return names;
    }
}
