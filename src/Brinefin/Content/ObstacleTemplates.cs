using Brinefin.Play;
using Engine.Assets;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Content;

/// <summary>Every obstacle template, under "Prefabs/Obstacles/", and the score lines.</summary>
public static class ObstacleTemplates
{
    public const string Folder = "Prefabs/Obstacles/";
    public const float ScoreLineColliderHeight = 0.3f;

    public static void Register(SeaArt art)
    {
        ReefObstacleTemplates.Register(art);
        CreatureObstacleTemplates.Register(art);
        Resources.RegisterTemplate(PG_Obstacle.HighScoreLineTemplate, () => ScoreLine("HighScoreLine", art.HighScoreLine));
        Resources.RegisterTemplate(PG_Obstacle.LastScoreLineTemplate, () => ScoreLine("LastScoreLine", art.LastScoreLine));
    }

    /// <summary>A line across the channel that the fish swims through; its tag names which score it marks.</summary>
    private static GameObject ScoreLine(string tag, Sprite sprite)
    {
        var line = new GameObject(tag) { Tag = tag };
        ScenePieces.Picture(line, sprite, SeaLayers.ScoreLine);
        ScenePieces.Box(line, new System.Numerics.Vector2(PickupArt.ScoreLineWidth, ScoreLineColliderHeight));
        return line;
    }
}
