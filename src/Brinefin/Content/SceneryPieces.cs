using System.Numerics;
using Brinefin.Play;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Content;

/// <summary>
/// The scenery of the game scene: the still water and drifting side tiles of both seas with the creature
/// groups that cross them, the side walls and the bubble pool.
/// </summary>
public static class SceneryPieces
{
    public const float TileZ = 30f;
    public const float SceneryZ = 25f;
    public const float WallMargin = 0.45f;
    public const float WallColliderWidth = 1.2f;
    public const float WallColliderHeight = 40f;
    public const int BubbleCount = 20;
    public const int SwarmSize = 10;
    public const int WaveSchoolSize = 8;
    public const int SeaHorseCount = 3;

    /// <summary>Scenery creatures are drawn bluish and a little faded, so they read as far off and harmless.</summary>
    public static readonly Color Distance = new(0.7f, 0.82f, 0.95f, 0.8f);

    /// <summary>Where the rock line of a wall's picture lies, inside its collider's inner edge.</summary>
    public const float WallPictureOffset = WallColliderWidth / 2f + BackdropArt.WallRockInset;

    public static PG_Background Background(SeaArt art)
    {
        var root = new GameObject("Background");
        var background = root.AddComponent<PG_Background>();
        background.StaticWater = Water(root, "StaticWater", art.StillWaterBlue, SeaLayers.StillWater, 1f);
        background.Env2StaticWater = Water(root, "Env2StaticWater", art.StillWaterGreen, SeaLayers.GreenStillWater, 0f);

        var left = -SceneryEdge + BackdropArt.TileWidth / 2f;
        var right = -left;
        // Blue tiles start on screen and one period up; green ones wait parked above, as after a switch.
        background.Bg1_1 = Tile(root, "BgLeft1", art.BlueLeftTile, SeaLayers.FarTiles, left, 0f);
        background.Bg1_2 = Tile(root, "BgLeft2", art.BlueLeftTile, SeaLayers.FarTiles, left, SceneryLayout.Bg1EndY);
        background.Bg2_1 = Tile(root, "BgRight1", art.BlueRightTile, SeaLayers.NearTiles, right, 0f);
        background.Bg2_2 = Tile(root, "BgRight2", art.BlueRightTile, SeaLayers.NearTiles, right, SceneryLayout.Bg2EndY);
        background.Env2Bg1_1 = Tile(root, "Env2Bg1_1", art.GreenLeftTile, SeaLayers.FarTiles, left, SceneryLayout.Env2Bg1EndY);
        background.Env2Bg1_2 = Tile(root, "Env2Bg1_2", art.GreenLeftTile, SeaLayers.FarTiles, left, 2f * SceneryLayout.Env2Bg1EndY);
        background.Env2Bg2_1 = Tile(root, "Env2Bg2_1", art.GreenRightTile, SeaLayers.NearTiles, right, SceneryLayout.Env2Bg2EndY);
        background.Env2Bg2_2 = Tile(root, "Env2Bg2_2", art.GreenRightTile, SeaLayers.NearTiles, right, 2f * SceneryLayout.Env2Bg2EndY);

        background.swarmController = Swarm(root, art);
        background.fishSine = WaveSchool(root, art);
        background.seaHorseController = SeaHorses(root, art);
        return background;
    }

    /// <summary>Half the visible width of a 16:9 screen, where the side tiles and walls stand.</summary>
    public const float SceneryEdge = 5.4f;

    private static SpriteRenderer Water(GameObject root, string name, Sprite sprite, int order, float alpha)
    {
        var water = ScenePieces.Child(root, name, new Vector3(0f, 0f, TileZ + 5f));
        var renderer = ScenePieces.Picture(water, sprite, order);
        renderer.Alpha = alpha;
        return renderer;
    }

    private static GameObject Tile(GameObject root, string name, Sprite sprite, int order, float x, float y)
    {
        var tile = ScenePieces.Child(root, name, new Vector3(x, y, TileZ));
        ScenePieces.Picture(tile, sprite, order);
        return tile;
    }

    /// <summary>The swarm waits off the left edge; its circle of radius 9 sweeps up through the left of the channel.</summary>
    private static PG_SwarmController Swarm(GameObject root, SeaArt art)
    {
        var holder = ScenePieces.Child(root, "Swarm");
        var swarm = holder.AddComponent<PG_SwarmController>();
        for (var i = 0; i < SwarmSize; i++)
        {
            var at = new Vector3(-9.5f + Jitter(i, 1, 0.6f), Jitter(i, 2, 1.2f), SceneryZ);
            var member = ScenePieces.Child(holder, "SwarmFish" + i, at);
            ScenePieces.Picture(member, i % 3 == 0 ? art.SchoolTeal : art.SchoolSilver, SeaLayers.Scenery).Color = Distance;
            swarm.allSwarmFish.Add(member.AddComponent<PG_SwarmFish>());
        }
        return swarm;
    }

    /// <summary>The wave school waits off the left edge and swims right across.</summary>
    private static PG_FishSine WaveSchool(GameObject root, SeaArt art)
    {
        var holder = ScenePieces.Child(root, "FishSine");
        var school = holder.AddComponent<PG_FishSine>();
        for (var i = 0; i < WaveSchoolSize; i++)
        {
            var at = new Vector3(-7.5f - Jitter(i, 3, 0.8f) - 0.8f, 0f, SceneryZ);
            var member = ScenePieces.Child(holder, "SineFish" + i, at);
            ScenePieces.Picture(member, i % 2 == 0 ? art.SchoolSilver : art.SchoolTeal, SeaLayers.Scenery).Color = Distance;
            school.allSwarmFish.Add(member.AddComponent<PG_SwarmSinosoidal>());
        }
        return school;
    }

    /// <summary>Sea horses wait off the right edge and drift left.</summary>
    private static PG_SeaHorseController SeaHorses(GameObject root, SeaArt art)
    {
        var holder = ScenePieces.Child(root, "SeaHorses");
        var herd = holder.AddComponent<PG_SeaHorseController>();
        for (var i = 0; i < SeaHorseCount; i++)
        {
            var member = ScenePieces.Child(holder, "SeaHorse" + i, new Vector3(7f + i * 0.9f, 0f, SceneryZ));
            ScenePieces.Picture(member, art.SeaHorse, SeaLayers.Scenery).Color = Distance;
            herd.allSeaHorse.Add(member.AddComponent<PG_SeaHorse>());
        }
        return herd;
    }

    /// <summary>A fixed offset in [−amount, amount] per member, so the groups look loose but build the same every time.</summary>
    private static float Jitter(int member, int axis, float amount) => (ArtCanvas.Hash(member, axis, 97) * 2f - 1f) * amount;

    /// <summary>
    /// One pair of side walls: tagged "LeftWall"/"RightWall" for bouncing, or "LeftWallNoBounce"/
    /// "RightWallNoBounce" when touching one ends the run. The pair is active only in its mode.
    /// </summary>
    public static PG_Walls Walls(SeaArt art, bool noBounce, bool active)
    {
        var suffix = noBounce ? "NoBounce" : "";
        var root = new GameObject("Walls" + (noBounce ? "NoBounce" : "Bounce"));
        root.SetActive(active);
        Wall(root, "Left", "LeftWall" + suffix, -1f, art.WallLeft);
        Wall(root, "Right", "RightWall" + suffix, 1f, art.WallRight);
        var walls = root.AddComponent<PG_Walls>();
        walls.margin = WallMargin;
        return walls;
    }

    private static void Wall(GameObject root, string name, string tag, float side, Sprite sprite)
    {
        var wall = ScenePieces.Child(root, name, new Vector3(side * (SceneryEdge + WallMargin), 0f, 0f), tag);
        ScenePieces.Box(wall, new Vector2(WallColliderWidth, WallColliderHeight));
        var rock = ScenePieces.Child(wall, name + "Rock", new Vector3(-side * WallPictureOffset, 0f, 0f));
        for (var i = -1; i <= 1; i++)
        {
            var piece = i == 0 ? rock : ScenePieces.Child(rock, name + "Rock" + i, new Vector3(0f, i * BackdropArt.WallHeight, 0f));
            ScenePieces.Picture(piece, sprite, SeaLayers.Walls);
        }
    }

    public static PG_BubbleController Bubbles(SeaArt art)
    {
        var root = new GameObject(PG_Player.BubblesObjectName);
        for (var i = 0; i < BubbleCount; i++)
        {
            var bubble = ScenePieces.Child(root, "Bubble" + i);
            ScenePieces.Picture(bubble, art.Bubble, SeaLayers.Bubbles);
            bubble.AddComponent<PG_WaterBubble>();
        }
        return root.AddComponent<PG_BubbleController>();
    }
}
