using System.Numerics;
using Brinefin.Content;
using Brinefin.Play;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Cameras;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Scenes;

/// <summary>
/// The run's half of the game scene: camera, game controller, scenery, walls, the obstacle pools, the
/// owner of the fish and the bubbles, wired together. Screens find what they need here.
/// </summary>
public sealed class RunWorld
{
    public const float CameraZ = -10f;

    /// <summary>More tweens than a run ever has under way at once (a double burst of bubbles is 40).</summary>
    public const int TweensWarmed = 64;

    private static readonly Action<float> Ignore = _ => { };

    private RunWorld(Camera camera, PG_GameController controller)
    {
        Camera = camera;
        Controller = controller;
    }

    public Camera Camera { get; }

    public PG_GameController Controller { get; }

    public PG_Background Background { get; private set; } = null!;

    public PG_ObstacleController Obstacles { get; private set; } = null!;

    public PG_PlayerController PlayerController { get; private set; } = null!;

    public PG_BubbleController Bubbles { get; private set; } = null!;

    /// <summary>
    /// Builds the run's objects in the current scene. The controller is created before the obstacles so
    /// its scene start (which resets the game state) runs before the first obstacle is placed.
    /// </summary>
    public static RunWorld Build()
    {
        var state = PG_GameState.GetInstance;
        var art = SeaArt.Instance;
        var world = new RunWorld(MainCamera(state), NewController());
        world.Background = SceneryPieces.Background(art);
        SceneryPieces.Walls(art, noBounce: false, active: !state.noBounce);
        SceneryPieces.Walls(art, noBounce: true, active: state.noBounce);
        world.Obstacles = ObstaclePools();
        world.PlayerController = new GameObject("PlayerController").AddComponent<PG_PlayerController>();
        world.Bubbles = SceneryPieces.Bubbles(art);

        var controller = world.Controller;
        controller.playerController = world.PlayerController;
        controller.background = world.Background;
        world.Obstacles.gameController = controller;
        WarmTweens();
        return world;
    }

    /// <summary>
    /// Runs empty tweens once so the engine's tween pool already holds what a run needs; a run then never
    /// grows it mid-play.
    /// </summary>
    private static void WarmTweens()
    {
        for (var i = 0; i < TweensWarmed; i++)
        {
            Tween.Value(0f, 0f, 0f, Ignore);
        }
    }

    private static Camera MainCamera(PG_GameState state)
    {
        var o = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, 0f, CameraZ);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = PG_ScreenMetrics.BaseOrthographicSize * state.screenOffsetScalar;
        return camera;
    }

    private static PG_GameController NewController()
    {
        var o = new GameObject("GameController") { Tag = "GameController" };
        return o.AddComponent<PG_GameController>();
    }

    private static PG_ObstacleController ObstaclePools()
    {
        var root = new GameObject("Obstacles");
        var pools = root.AddComponent<PG_ObstacleController>();
        // The pools grow by the creatures during a run; room for them is made now.
        var creatures = ObstacleSet.Octopuses.Length + ObstacleSet.JellyFish.Length + ObstacleSet.Urchins.Length
            + ObstacleSet.BlowFish.Length + ObstacleSet.Eels.Length + ObstacleSet.Piranhas.Length + ObstacleSet.Lobsters.Length;
        pools.allMadeObstacles.Capacity = ObstacleSet.Blue.Length + creatures;
        pools.allMadeObstaclesGreenTheme.Capacity = ObstacleSet.Green.Length + creatures;
        Fill(pools.allDefinedObstacles, ObstacleSet.Opening, root);
        Fill(pools.allMadeObstacles, ObstacleSet.Blue, root);
        Fill(pools.allMadeObstaclesGreenTheme, ObstacleSet.Green, root);
        Fill(pools.octopuses, ObstacleSet.Octopuses, root);
        Fill(pools.jellyFish, ObstacleSet.JellyFish, root);
        Fill(pools.urchin, ObstacleSet.Urchins, root);
        Fill(pools.blowFish, ObstacleSet.BlowFish, root);
        Fill(pools.eel, ObstacleSet.Eels, root);
        Fill(pools.piranha, ObstacleSet.Piranhas, root);
        Fill(pools.lobster, ObstacleSet.Lobsters, root);
        return pools;
    }

    private static void Fill(List<PG_Obstacle> into, string[] templates, GameObject root)
    {
        foreach (var name in templates)
        {
            var made = LoadLocalGame.InstantiateTemplate(ObstacleTemplates.Folder + name, root.Transform);
            into.Add(made.GetComponent<PG_Obstacle>()!);
        }
    }
}
