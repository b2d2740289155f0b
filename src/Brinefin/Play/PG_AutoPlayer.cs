using System.Numerics;
using Brinefin.Content;
using Brinefin.Play.Pilot;
using Brinefin.Scenes;
using Brinefin.State;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Play;

/// <summary>
/// The fish-steering half of <see cref="Autoplay"/>. It plays only as a player can: it queues finger-down
/// events at screen positions with the engine's input and never calls the game. In a run it reads the
/// scene to see what is coming, asks <see cref="PG_AutoPilot"/> whether to turn, and taps where no
/// collider is, so a tap is a plain turn. Every screen around the runs is <see cref="PG_ScreenPilot"/>'s.
/// It lives on a persistent object, counts what the runs brought and allocates nothing in a run.
/// </summary>
public sealed class PG_AutoPlayer : PG_AutoplayPlayer
{
    /// <summary>Room kept between the fish's collider and anything it must miss.</summary>
    public const float SafetyMargin = 0.12f;

    public const float BlowFishPuff = 1.6f;
    public const float LobsterReach = 1.75f;
    public const int TapCheckFrames = 4;

    /// <summary>Screen points tried for steering taps, as fractions of the screen, low in the channel.</summary>
    private static readonly Vector2[] TapCandidates =
        [new(0.5f, 0.06f), new(0.3f, 0.06f), new(0.7f, 0.06f), new(0.5f, 0.15f), new(0.35f, 0.24f), new(0.65f, 0.24f)];

    private readonly PG_AutoPilot _pilot = new();
    private readonly List<Collider2D> _colliders = new(32);
    private readonly List<PG_PlayerController> _controllers = new(2);
    private readonly List<PG_ObstacleController> _obstacleControllers = new(2);
    private readonly PG_Obstacle?[] _tracked = new PG_Obstacle?[16];
    private readonly float[] _trackedX = new float[16];
    private readonly float[] _trackedVx = new float[16];

    private PG_PlayerController? _playerController;
    private PG_ObstacleController? _obstacleController;
    private CircleCollider2D? _fishCollider;
    private PG_Player? _fish;
    private float _wallInner = float.NaN;
    private int _candidate;
    private int _tapAgeFrames = -1;
    private float _velocityAtTap;
    private bool _sawRun;
    private bool _endCounted;
    private int _trackedNext;

    private int _deaths;
    private int _runsEnded;
    private int _gamesRecorded = -1;
    private int _obstaclesPassed;
    private int _pearlsCollected;
    private int _bestScore;
    private int _lastScore;
    private int _lastPearls;

    /// <summary>Creates the bot on an object that survives scene loads.</summary>
    public static PG_AutoPlayer Attach() => AttachOnItsOwn<PG_AutoPlayer>("AutoPlayer");

    public PG_AutoPlayStats Stats => new(_runsEnded, _obstaclesPassed, _pearlsCollected,
        PG_GameState.Exists ? PG_GameState.GetInstance.gameEnvironment : PG_GameState.Environment.k_Blue, _bestScore, _deaths);

    protected override void OnSceneLoaded()
    {
        _playerController = null;
        _obstacleController = null;
        _fish = null;
        _fishCollider = null;
        _wallInner = float.NaN;
        _tapAgeFrames = -1;
        _sawRun = false;
        _endCounted = false;
        Array.Clear(_tracked);
    }

    protected override void Update()
    {
        if (SceneManager.ActiveSceneName != GameScene.Name || !PG_GameState.Exists)
        {
            return;
        }
        var state = PG_GameState.GetInstance;
        Track(state);
        if (state.gamePaused)
        {
            return;
        }
        var fish = Fish();
        if (fish != null && !state.gameEnded)
        {
            Steer(fish, state);
        }
    }

    private void Track(PG_GameState state)
    {
        if (state.score > _lastScore)
        {
            _obstaclesPassed += state.score - _lastScore;
        }
        _lastScore = state.score;
        if (state.pearlsCollected > _lastPearls)
        {
            _pearlsCollected += state.pearlsCollected - _lastPearls;
        }
        _lastPearls = state.pearlsCollected;
        _bestScore = Math.Max(_bestScore, state.score);
        if (state.gameStarted)
        {
            _sawRun = true;
        }
        if (!state.gameEnded)
        {
            _endCounted = false;
        }
        else if (_sawRun && !_endCounted)
        {
            _deaths++;
            _endCounted = true;
        }
        // A run is over when its scores are recorded, not when the fish dies: a continue takes it on.
        var games = state.totalGamesPlayedSinceInstall;
        if (_gamesRecorded >= 0 && games > _gamesRecorded)
        {
            _runsEnded += games - _gamesRecorded;
        }
        _gamesRecorded = games;
    }

    private PG_Player? Fish()
    {
        if (_playerController == null || _playerController.IsDestroyed)
        {
            _controllers.Clear();
            GameObject.FindObjectsOfType(_controllers);
            _playerController = _controllers.Count > 0 ? _controllers[0] : null;
            _controllers.Clear();
        }
        var fish = _playerController?.player;
        if (fish == null || fish.IsDestroyed || !fish.IsActiveAndEnabled)
        {
            return null;
        }
        if (fish != _fish)
        {
            _fish = fish;
            _fishCollider = fish.GetComponent<CircleCollider2D>();
        }
        return fish;
    }

    private void Steer(PG_Player fish, PG_GameState state)
    {
        if (_tapAgeFrames >= 0)
        {
            // Wait for the last tap to show before deciding again; a tap that never showed was taken by
            // something on screen, so the next one goes elsewhere.
            if (MathF.Sign(fish.velocity) != MathF.Sign(_velocityAtTap) || fish.velocity == 0f)
            {
                _tapAgeFrames = -1;
            }
            else if (++_tapAgeFrames > TapCheckFrames)
            {
                _tapAgeFrames = -1;
                _candidate = (_candidate + 1) % TapCandidates.Length;
            }
            else
            {
                return;
            }
        }
        var bounds = _fishCollider != null ? _fishCollider.Bounds : new Bounds(fish.Transform.Position, Vector3.Zero);
        var radius = bounds.Extents.X;
        var grow = radius + SafetyMargin;
        var scroll = state.gameSpeed * state.screenOffsetScalar;
        var wallX = WallInner(state) - grow;
        var latency = Engine.Timing.Time.DeltaTime + Engine.Timing.Time.FixedDeltaTime;
        _pilot.Begin(bounds.Center.X, bounds.Center.Y, fish.velocity, scroll, wallX, state.noBounce, latency);
        AddObstacles(grow);
        if (_pilot.ShouldTurnNow())
        {
            _velocityAtTap = fish.velocity;
            _tapAgeFrames = 0;
            Tap(FreeTapPoint());
        }
    }

    private void AddObstacles(float grow)
    {
        if (_obstacleController == null || _obstacleController.IsDestroyed)
        {
            _obstacleControllers.Clear();
            GameObject.FindObjectsOfType(_obstacleControllers);
            _obstacleController = _obstacleControllers.Count > 0 ? _obstacleControllers[0] : null;
            _obstacleControllers.Clear();
        }
        if (_obstacleController == null)
        {
            return;
        }
        var placed = _obstacleController.allObstacles;
        for (var i = 0; i < placed.Count; i++)
        {
            AddObstacle(placed[i], grow);
        }
    }

    private void AddObstacle(PG_Obstacle obstacle, float grow)
    {
        var vx = SidewaysSpeed(obstacle);
        _colliders.Clear();
        obstacle.GameObject.GetComponentsInChildren(_colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            var target = collider.GameObject;
            var b = collider.Bounds;
            var min = b.Min;
            var max = b.Max;
            if (target.CompareTag("Gems"))
            {
                _pilot.Add(min.X - grow, max.X + grow, min.Y - grow, max.Y + grow, 0f, isPearl: true);
                continue;
            }
            if (!IsHazard(target))
            {
                continue;
            }
            Expect(obstacle, target, ref min, ref max);
            var moving = target == obstacle.obstacle1 ? vx : 0f;
            _pilot.Add(min.X - grow, max.X + grow, min.Y - grow, max.Y + grow, moving, isPearl: false);
        }
        _colliders.Clear();
    }

    private static bool IsHazard(GameObject target) =>
        target.CompareTag("Iceberg") || target.CompareTag("IcebergDouble") || target.CompareTag("Piranha")
        || target.CompareTag("BlowFish") || target.CompareTag("Eel") || target.CompareTag("Lobster");

    /// <summary>Grows a creature's box to what its attack will make of it: puffed, lunging.</summary>
    private static void Expect(PG_Obstacle obstacle, GameObject part, ref Vector3 min, ref Vector3 max)
    {
        switch (obstacle.type)
        {
            case ObstacleType.k_BlowFishLeft:
            case ObstacleType.k_BlowFishRight:
                if (!obstacle.blowFishBackToAttack)
                {
                    var centre = (min + max) * 0.5f;
                    var half = (max - min) * (0.5f * BlowFishPuff);
                    min = centre - half;
                    max = centre + half;
                }
                break;
            case ObstacleType.k_Urchin:
                if (part == obstacle.obstacle1)
                {
                    var centre = (min + max) * 0.5f;
                    var r = CreatureObstacleTemplates.PuffedUrchinRadius;
                    min = Vector3.Min(min, centre - new Vector3(r, r, 0f));
                    max = Vector3.Max(max, centre + new Vector3(r, r, 0f));
                }
                break;
            case ObstacleType.k_LobsterLeft:
                max.X += LobsterReach;
                break;
            case ObstacleType.k_LobsterRight:
                min.X -= LobsterReach;
                break;
        }
    }

    /// <summary>The sideways speed of a crossing creature, from how far it went since the last frame.</summary>
    private float SidewaysSpeed(PG_Obstacle obstacle)
    {
        var part = obstacle.obstacle1;
        if (part == null || (!part.CompareTag("Eel") && !part.CompareTag("Piranha")))
        {
            return 0f;
        }
        var x = part.Transform.Position.X;
        var slot = Array.IndexOf(_tracked, obstacle);
        if (slot < 0)
        {
            slot = _trackedNext;
            _trackedNext = (_trackedNext + 1) % _tracked.Length;
            _tracked[slot] = obstacle;
            _trackedX[slot] = x;
            _trackedVx[slot] = 0f;
            return 0f;
        }
        var dt = Engine.Timing.Time.DeltaTime;
        if (dt > 0f)
        {
            _trackedVx[slot] = (x - _trackedX[slot]) / dt;
        }
        _trackedX[slot] = x;
        return _trackedVx[slot];
    }

    /// <summary>Where the walls stop the fish: the inner edge of the active pair, else the screen's edge.</summary>
    private float WallInner(PG_GameState state)
    {
        if (float.IsNaN(_wallInner))
        {
            var wall = GameObject.FindWithTag(state.noBounce ? "RightWallNoBounce" : "RightWall");
            var collider = wall?.GetComponent<Collider2D>();
            _wallInner = collider != null ? collider.Bounds.Min.X : state.screenWidthInWorldPoints / 2f;
        }
        return _wallInner;
    }

    /// <summary>A screen point low in the channel with no collider under it, so the tap picks nothing.</summary>
    private Vector2 FreeTapPoint()
    {
        var camera = Camera.Main;
        for (var i = 0; i < TapCandidates.Length; i++)
        {
            var c = TapCandidates[(_candidate + i) % TapCandidates.Length];
            var screen = new Vector2(c.X * Screen.Width, c.Y * Screen.Height);
            if (camera == null)
            {
                return screen;
            }
            var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
            if (Physics2D.OverlapPoint(new Vector2(world.X, world.Y)) == null)
            {
                return screen;
            }
        }
        var fallback = TapCandidates[_candidate];
        return new Vector2(fallback.X * Screen.Width, fallback.Y * Screen.Height);
    }
}
