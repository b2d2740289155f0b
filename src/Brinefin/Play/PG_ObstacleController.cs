/*
 * Runs the endless column of obstacles as a queue in allObstacles, lowest first. Start places one
 * obstacle, and each Update then scores or recycles only the front of the queue and refills the
 * back. GetObstacleScript chooses what comes next, and GenerateNextObstacle stacks it on the
 * current topmost entry. An obstacle's active flag doubles as its in-use mark, so deactivating one
 * returns it to its pool. Score, environment and the last placed type live in the shared
 * PG_GameState, and the score also decides when creature obstacles enter the pools.
 */
using Brinefin.Services;
using Brinefin.State;
using Engine.Cameras;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.Play;

/// <summary>
/// Keeps <see cref="PG_Constants.MAX_OBSTACLES"/> obstacles placed above the fish: scores the lowest one
/// when it passes below the fish, recycles it when it has left the screen, and places a new one above the
/// topmost. Obstacles come from fixed pools of scene objects, so a run creates nothing per obstacle.
/// </summary>
public sealed class PG_ObstacleController : Component
{
    /// <summary>
    /// Values must stay contiguous from 0, because Update casts a type to an index into TypeNames:
    /// k_Urchin, 6, reads TypeNames[6].
    /// </summary>
    public enum ObstacleType
    {
        k_Single_Left = 0,
        k_Single_Right = 1,
        k_Double = 2,
        k_Octopus_Left = 3,
        k_Octopus_Right = 4,
        k_JellyFish = 5,
        k_Urchin = 6,
        k_PiranhaLeft = 7,
        k_PiranhaRight = 8,
        k_BlowFishLeft = 9,
        k_BlowFishRight = 10,
        k_EelLeft = 11,
        k_EelRight = 12,
        k_LobsterLeft = 13,
        k_LobsterRight = 14,
    }

    /// <summary>The enumeration's member names, indexed by value, so reporting a type never allocates.</summary>
    public static readonly string[] TypeNames = Enum.GetNames<ObstacleType>();

    public List<PG_Obstacle> allMadeObstacles = [];
    public List<PG_Obstacle> allMadeObstaclesGreenTheme = [];
    /// <summary>
    /// The fixed opening sequence, handed out in list order before any random choice.
    /// </summary>
    public List<PG_Obstacle> allDefinedObstacles = [];
    public int initialPatternCounter;

    /// <summary>
    /// Creatures wait in these lists, out of reach of the random choice, until Join copies them
    /// into the pools.
    /// </summary>
    public List<PG_Obstacle> octopuses = [];
    public List<PG_Obstacle> jellyFish = [];
    public List<PG_Obstacle> urchin = [];
    public List<PG_Obstacle> blowFish = [];
    public List<PG_Obstacle> eel = [];
    public List<PG_Obstacle> piranha = [];
    public List<PG_Obstacle> lobster = [];

    /// <summary>
    /// Each flag latches once its list has joined; without it the check made every frame would add
    /// the same creatures again and again.
    /// </summary>
    public bool octopusAdded;
    public bool jellyFishAdded;
    public bool urchinAdded;
    public bool blowFishAdded;
    public bool eelAdded;
    public bool piranhaAdded;
    public bool lobsterAdded;

    /// <summary>
    /// Ordered from lowest to topmost: entries leave at index 0 and are appended at the end.
    /// Scoring and stacking both rely on this order.
    /// </summary>
    public List<PG_Obstacle> allObstacles = new(PG_Constants.MAX_OBSTACLES + 1);
    public PG_GameController? gameController;

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void Start()
    {
        var state = State;
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = PG_ScreenMetrics.BaseOrthographicSize * state.screenOffsetScalar;
        }
        gameController ??= GameObject.FindWithTag("GameController")?.GetComponent<PG_GameController>();
        state.shouldShowHighScoreLine = Settings.GetInt(PG_Constants.HIGH_SCORE) > 0;
        // Only one obstacle is placed here; the refill loop in Update adds the rest, each needing
        // a predecessor to stand on.
        var first = GetObstacleScript();
        first.GameObject.SetActive(true);
        var position = state.shouldDisplayTutorial ? PG_Constants.FIRST_OBSTACLE_POS : PG_Constants.FIRST_OBSTACLE_POS_WO_TUTORIAL;
        first.RePosition(position, true, 0f);
        allObstacles.Add(first);
        state.lastObstacleType = first.type;
    }

    protected override void Update()
    {
        // GenerateNextObstacle reads the last entry, so an empty list gives it nothing to build
        // on.
        if (allObstacles.Count == 0)
        {
            return;
        }
        var lowest = allObstacles[0];
        // The obstacle stays at the front for a while after being passed, so scoreUpdated keeps it
        // from scoring on every frame.
        if (lowest.shouldUpdateScore() && !lowest.scoreUpdated)
        {
            lowest.scoreUpdated = true;
            UpdateScore();
            PG_Events.Manager?.PassedAnObstacle(TypeNames[(int)lowest.type], lowest.obstclNumber);
        }
        // Runs after scoring and before the refill, so a creature unlocked by this point can
        // already be picked in the same frame.
        UpdateProgression();
        if (lowest.ShouldDestroyObstacle())
        {
            if (lowest.collectable != null && lowest.collectable.ActiveSelf)
            {
                PG_Events.Manager?.MissedAPearl();
            }
            // Being inactive is what makes the obstacle eligible again in GetObstacleScript.
            lowest.GameObject.SetActive(false);
            lowest.ResetPositions();
            allObstacles.RemoveAt(0);
        }
        // The shortfall is computed once, since the list grows inside the loop. The first pass
        // after Start adds MAX_OBSTACLES - 1 entries; later passes replace the one just removed.
        for (var missing = PG_Constants.MAX_OBSTACLES - allObstacles.Count; missing > 0; missing--)
        {
            GenerateNextObstacle();
        }
    }

    /// <summary>The opening sequence in order, then random pool entries that are free and not a same-side repeat.</summary>
    public PG_Obstacle GetObstacleScript()
    {
        if (initialPatternCounter < allDefinedObstacles.Count)
        {
            return allDefinedObstacles[initialPatternCounter++];
        }
        var pool = State.gameEnvironment == PG_GameState.Environment.k_Green ? allMadeObstaclesGreenTheme : allMadeObstacles;
        var last = State.lastObstacleType;
        // Redraws until an entry passes both tests, so the pool must hold at least one inactive
        // entry of a permitted type.
        while (true)
        {
            var entry = pool[Engine.Randomness.Random.Range(0, pool.Count)];
            if (entry.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            // Only single obstacles are barred from repeating a side: after k_Single_Left another
            // k_Single_Left is redrawn, while k_Single_Right, doubles and creatures pass.
            if ((last == ObstacleType.k_Single_Left && entry.type == ObstacleType.k_Single_Left)
                || (last == ObstacleType.k_Single_Right && entry.type == ObstacleType.k_Single_Right))
            {
                continue;
            }
            return entry;
        }
    }

    public void GenerateNextObstacle()
    {
        var next = GetObstacleScript();
        // Activated before the next draw, so a refill of several obstacles cannot choose the same
        // object twice.
        next.GameObject.SetActive(true);
        var top = allObstacles[^1];
        next.RePosition(top.ObstacleLastPosition(), false, top.height);
        allObstacles.Add(next);
        State.lastObstacleType = next.type;
    }

    public void UpdateScore()
    {
        State.score++;
        gameController?.UpdateScore();
    }

    /// <summary>Creature obstacles join both pools once the score reaches their thresholds.</summary>
    public void UpdateProgression()
    {
        var state = State;
        Join(ref octopusAdded, state.unlockOctopus, octopuses);
        Join(ref jellyFishAdded, state.unlockJellyFish, jellyFish);
        Join(ref urchinAdded, state.unlockUrchin, urchin);
        Join(ref blowFishAdded, state.unlockBlowFish, blowFish);
        Join(ref eelAdded, state.unlockEel, eel);
        Join(ref piranhaAdded, state.unlockPiranha, piranha);
        Join(ref lobsterAdded, state.unlockLobster, lobster);
    }

    private void Join(ref bool added, int threshold, List<PG_Obstacle> kind)
    {
        // The threshold is inclusive: with a threshold of 10, a score of 9 returns here and a
        // score of 10 joins.
        if (added || State.score < threshold)
        {
            return;
        }
        // Both pools receive the same objects, not copies, so one in use is skipped whichever pool
        // is drawn from.
        foreach (var obstacle in kind)
        {
            allMadeObstacles.Add(obstacle);
            allMadeObstaclesGreenTheme.Add(obstacle);
        }
        added = true;
    }
}
