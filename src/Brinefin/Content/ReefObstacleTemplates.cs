using System.Numerics;
using Engine.Assets;
using Engine.SceneObjects;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Content;

/// <summary>
/// Reef obstacles: a single rock reef or coral on the left or right wall ("…Left", "…Right", tagged by
/// its artwork), and the caves of two facing halves with the passage between them.
/// </summary>
public static class ReefObstacleTemplates
{
    public const string BlueCave = "CaveBlue";
    public const string GreenCave = "CaveGreen";

    /// <summary>Distance between the halves of a fresh cave, the first placements' value.</summary>
    public const float FirstCaveDistance = 11.75f;

    public static string SingleName(ReefShape reef, bool right) => reef.Name + (right ? "Right" : "Left");

    public static void Register(SeaArt art)
    {
        foreach (var reef in ReefArt.BlueReefs)
        {
            RegisterSingles(reef, art);
        }
        foreach (var coral in ReefArt.GreenCorals)
        {
            RegisterSingles(coral, art);
        }
        Resources.RegisterTemplate(ObstacleTemplates.Folder + BlueCave, () => Cave(BlueCave, ReefArt.BlueCave, art));
        Resources.RegisterTemplate(ObstacleTemplates.Folder + GreenCave, () => Cave(GreenCave, ReefArt.GreenCave, art));
    }

    private static void RegisterSingles(ReefShape reef, SeaArt art)
    {
        Resources.RegisterTemplate(ObstacleTemplates.Folder + SingleName(reef, false), () => Single(reef, false, art));
        Resources.RegisterTemplate(ObstacleTemplates.Folder + SingleName(reef, true), () => Single(reef, true, art));
    }

    private static GameObject Single(ReefShape reef, bool right, SeaArt art)
    {
        var type = right ? ObstacleType.k_Single_Right : ObstacleType.k_Single_Left;
        var obstacle = ObstacleFrame.New(SingleName(reef, right), type, reef.Name, art);
        var part = ObstacleFrame.Part(obstacle, "Obstacle1", "Iceberg", art.Reefs[reef.Name], SeaLayers.Reef, mirrored: right);
        ObstacleFrame.Boxes(part, ReefColliders.For(reef));
        return obstacle.GameObject;
    }

    /// <summary>The halves start at the widest passage; the generator moves them in as the run goes on.</summary>
    private static GameObject Cave(string name, ReefShape half, SeaArt art)
    {
        var obstacle = ObstacleFrame.New(name, ObstacleType.k_Double, name, art);
        var sprite = art.Reefs[half.Name];
        var boxes = ReefColliders.For(half);
        var x = FirstCaveDistance / 2f;
        var left = ObstacleFrame.Part(obstacle, "Obstacle1", "IcebergDouble", sprite, SeaLayers.Reef);
        left.Transform.LocalPosition = new Vector3(-x, 0f, 0f);
        ObstacleFrame.Boxes(left, boxes);
        var right = ObstacleFrame.Part(obstacle, "Obstacle2", "IcebergDouble", sprite, SeaLayers.Reef, mirrored: true);
        right.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        ObstacleFrame.Boxes(right, boxes);
        return obstacle.GameObject;
    }
}
