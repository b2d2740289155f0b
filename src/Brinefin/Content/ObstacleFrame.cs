using System.Numerics;
using Brinefin.Play;
using Engine.Graphics;
using Engine.SceneObjects;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Content;

/// <summary>
/// The parts every obstacle template shares: an inactive root at the pool's waiting place with its
/// <see cref="PG_Obstacle"/>, the tagged sprite group, the hidden pearl "Gems", and sensing areas.
/// </summary>
public static class ObstacleFrame
{
    public const float PearlRadius = 0.24f;

    /// <summary>Sensing areas reach past both walls, so a fish anywhere in the row meets them.</summary>
    public const float SensorWidth = 12f;

    public const float SensorHeight = 1f;

    public static PG_Obstacle New(string name, ObstacleType type, string groupTag, SeaArt art)
    {
        var root = ScenePieces.InactiveRoot(name);
        root.Transform.LocalPosition = new Vector3(0f, PG_Obstacle.PooledY, PG_Obstacle.PlacedZ);
        var group = ScenePieces.Child(root, "ObstacleSprites", tag: groupTag);
        var gems = ScenePieces.Child(root, "Gems", tag: "Gems");
        gems.SetActive(false);
        ScenePieces.Picture(gems, art.Pearl, SeaLayers.Pearl);
        ScenePieces.Circle(gems, PearlRadius);
        var obstacle = root.AddComponent<PG_Obstacle>();
        obstacle.type = type;
        obstacle.obstacleSprites = group;
        return obstacle;
    }

    /// <summary>A part of the sprite group ("Obstacle1" or "Obstacle2") with its picture, mirrored by its scale when asked.</summary>
    public static GameObject Part(PG_Obstacle obstacle, string name, string tag, Sprite sprite, int order, bool mirrored = false)
    {
        var part = ScenePieces.Child(obstacle.obstacleSprites!, name, tag: tag);
        ScenePieces.Picture(part, sprite, order, mirrored);
        return part;
    }

    /// <summary>Boxes fitted in the sprite's own frame; a mirrored part mirrors them with its scale.</summary>
    public static void Boxes(GameObject part, ColliderBox[] boxes)
    {
        foreach (var box in boxes)
        {
            ScenePieces.Box(part, box.Size, box.Centre);
        }
    }

    /// <summary>A sensing area across the channel, centred at the height given in the obstacle's frame.</summary>
    public static T Sensor<T>(PG_Obstacle obstacle, float y, string tag = GameObject.Untagged) where T : PG_HazardSensor, new() =>
        Sensor<T>(obstacle, new Vector2(0f, y), new Vector2(SensorWidth, SensorHeight), tag);

    public static T Sensor<T>(PG_Obstacle obstacle, Vector2 centre, Vector2 size, string tag = GameObject.Untagged) where T : PG_HazardSensor, new()
    {
        var area = ScenePieces.Child(obstacle.GameObject, typeof(T).Name + "Sensor", new Vector3(centre, 0f), tag);
        ScenePieces.Box(area, size);
        var sensor = area.AddComponent<T>();
        sensor.obstacle = obstacle;
        return sensor;
    }
}
