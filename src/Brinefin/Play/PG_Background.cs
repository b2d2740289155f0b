/*
 * Scrolls the side scenery and swaps it between two seas, each with two layers of two tiles.
 * Update moves the tiles whose flags are set, and UpdatePosition wraps them and counts the wraps
 * per layer; both seas use the same two counts. The first layer-1 tile to reach its count starts
 * the change, the second tile of each layer is parked and resets the count, and a delayed call
 * sets the other sea's flags. Wraps are told apart by object name but flags by reference, so names
 * and fields must agree.
 */
using Brinefin.Content;
using Brinefin.State;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Play;

/// <summary>
/// Drifts two layers of side tiles per sea and alternates the sea between blue and green each time the
/// current sea's first layer-1 tile wraps; also releases the scenery creatures (<see cref="PG_CreatureSchedule"/>).
/// </summary>
public sealed class PG_Background : Component, IPG_Background
{
    public const float Layer1Speed = 1.2f;
    public const float Layer2Speed = 1.5f;
    /// <summary>
    /// Longer than ReleaseDelaySeconds, so the new sea's tiles start moving while the water is
    /// still fading, 12 seconds before the fade ends.
    /// </summary>
    public const float FadeSeconds = 20f;
    public const float ReleaseDelaySeconds = 8f;

    public GameObject? Bg1_1;
    public GameObject? Bg1_2;
    public GameObject? Bg2_1;
    public GameObject? Bg2_2;
    public GameObject? Env2Bg1_1;
    public GameObject? Env2Bg1_2;
    public GameObject? Env2Bg2_1;
    public GameObject? Env2Bg2_2;
    public PG_SwarmController? swarmController;
    public PG_FishSine? fishSine;
    public PG_SeaHorseController? seaHorseController;
    public SpriteRenderer? StaticWater;
    public SpriteRenderer? Env2StaticWater;
    public float bg1EndY = SceneryLayout.Bg1EndY;
    public float bg2EndY = SceneryLayout.Bg2EndY;
    public float Env2bg1EndY = SceneryLayout.Env2Bg1EndY;
    public float Env2bg2EndY = SceneryLayout.Env2Bg2EndY;
    /// <summary>
    /// Wraps per layer before a sea is left, counting both tiles. It has to be even: the tiles take
    /// turns with the first one leading, so the first wraps on odd counts and only then can match
    /// this value minus one.
    /// </summary>
    public int iterationsForEnvironmentChange = 2;
    public int iterationsForBg1;
    public int iterationsForBg2;
    public bool Bg1_1Active;
    public bool Bg1_2Active;
    public bool Bg2_1Active;
    public bool Bg2_2Active;
    public bool Env2Bg1_1Active;
    public bool Env2Bg1_2Active;
    public bool Env2Bg2_1Active;
    public bool Env2Bg2_2Active;

    private readonly Action _enableEnvironment1;
    private readonly Action _enableEnvironment2;
    private readonly PG_CreatureSchedule _creatures;

    public PG_Background()
    {
        _enableEnvironment1 = EnableEnvironment1;
        _enableEnvironment2 = EnableEnvironment2;
        _creatures = new PG_CreatureSchedule(this);
    }

    public void AddFishSwarm() => _creatures.StartSwarm();

    public void AddFishSine() => _creatures.StartSine();

    public void AddSeaHorses() => _creatures.StartSeaHorses();

    /// <summary>Cancels every pending call: the creature releases and a sea change under way.</summary>
    public void CancelAllInvokes() => CancelInvoke();

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void Start()
    {
        EnableEnvironment1();
        var s = State.screenOffsetScalar;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }

    protected override void Update()
    {
        if (State.gameEnded)
        {
            return;
        }
        if (Bg1_1Active)
        {
            UpdatePosition(Bg1_1, Layer1Speed, bg1EndY);
        }
        if (Bg1_2Active)
        {
            UpdatePosition(Bg1_2, Layer1Speed, bg1EndY);
        }
        if (Bg2_1Active)
        {
            UpdatePosition(Bg2_1, Layer2Speed, bg2EndY);
        }
        if (Bg2_2Active)
        {
            UpdatePosition(Bg2_2, Layer2Speed, bg2EndY);
        }
        if (Env2Bg1_1Active)
        {
            UpdatePosition(Env2Bg1_1, Layer1Speed, Env2bg1EndY);
        }
        if (Env2Bg1_2Active)
        {
            UpdatePosition(Env2Bg1_2, Layer1Speed, Env2bg1EndY);
        }
        if (Env2Bg2_1Active)
        {
            UpdatePosition(Env2Bg2_1, Layer2Speed, Env2bg2EndY);
        }
        if (Env2Bg2_2Active)
        {
            UpdatePosition(Env2Bg2_2, Layer2Speed, Env2bg2EndY);
        }
    }

    /// <summary>Scrolls one tile down in world units and wraps it above the screen, counting the wraps.</summary>
    public void UpdatePosition(GameObject? tile, float speed, float endY)
    {
        if (tile == null || !tile.ActiveInHierarchy)
        {
            return;
        }
        // Tiles are moved in world space, so the end height needs the same factor that Start puts
        // on the root's scale. With endY 10 and a factor of 1.5 a tile runs from 15 down to -15,
        // then jumps back to 15.
        var limit = endY * State.screenOffsetScalar;
        var p = tile.Transform.Position;
        p.Y -= speed * Engine.Timing.Time.DeltaTime;
        tile.Transform.Position = p;
        if (p.Y >= -limit)
        {
            return;
        }
        p.Y = limit;
        tile.Transform.Position = p;
        switch (tile.Name)
        {
            case "BgLeft1":
            case "Env2Bg1_1":
                iterationsForBg1++;
                // With the default of 2, the first wrap already matches. The tile has just been
                // set to the top and, with its flag cleared, stays there until its sea returns.
                if (iterationsForBg1 == iterationsForEnvironmentChange - 1)
                {
                    SwitchEnvironment(tile.Name == "BgLeft1");
                }
                break;
            case "BgLeft2":
            case "Env2Bg1_2":
                iterationsForBg1++;
                if (iterationsForBg1 == iterationsForEnvironmentChange)
                {
                    // The second tile ends the cycle: it goes one limit above the first, so the
                    // first leads when this sea comes back, and the zero lets the other sea count
                    // afresh.
                    Park(tile, limit);
                    iterationsForBg1 = 0;
                }
                break;
            case "BgRight1":
            case "Env2Bg2_1":
                iterationsForBg2++;
                // Layer 2 only stops its tile here; the change of sea is left to layer 1, whose
                // delayed call sets the flags of both layers.
                if (iterationsForBg2 == iterationsForEnvironmentChange - 1)
                {
                    SetFlag(tile, false);
                }
                break;
            case "BgRight2":
            case "Env2Bg2_2":
                iterationsForBg2++;
                if (iterationsForBg2 == iterationsForEnvironmentChange)
                {
                    Park(tile, limit);
                    iterationsForBg2 = 0;
                }
                break;
        }
    }

    /// <summary>Starts the cross-fade to the other sea; its tiles come in a while later.</summary>
    private void SwitchEnvironment(bool toGreen)
    {
        var tile = toGreen ? Bg1_1 : Env2Bg1_1;
        SetFlag(tile, false);
        var appearing = toGreen ? Env2StaticWater : StaticWater;
        var leaving = toGreen ? StaticWater : Env2StaticWater;
        if (appearing != null)
        {
            Tween.Fade(appearing.GameObject, 1f, FadeSeconds);
        }
        if (leaving != null)
        {
            Tween.Fade(leaving.GameObject, 0f, FadeSeconds);
        }
        // CancelAllInvokes can stop this call during its 8 seconds, but the fades and
        // gameEnvironment do not wait for it: the state names the new sea at once.
        Invoke(toGreen ? _enableEnvironment2 : _enableEnvironment1, ReleaseDelaySeconds);
        State.gameEnvironment = toGreen ? PG_GameState.Environment.k_Green : PG_GameState.Environment.k_Blue;
    }

    private void Park(GameObject tile, float limit)
    {
        var p = tile.Transform.Position;
        // With a limit of 15 the tile waits at 30 and later travels 45 units to its next wrap,
        // against 30 units for the first tile left at 15.
        p.Y = 2f * limit;
        tile.Transform.Position = p;
        SetFlag(tile, false);
    }

    /// <summary>
    /// Finds the flag by comparing references in turn; a tile that none of the eight fields holds
    /// changes nothing.
    /// </summary>
    private void SetFlag(GameObject? tile, bool value)
    {
        if (tile == Bg1_1)
        {
            Bg1_1Active = value;
        }
        else if (tile == Bg1_2)
        {
            Bg1_2Active = value;
        }
        else if (tile == Bg2_1)
        {
            Bg2_1Active = value;
        }
        else if (tile == Bg2_2)
        {
            Bg2_2Active = value;
        }
        else if (tile == Env2Bg1_1)
        {
            Env2Bg1_1Active = value;
        }
        else if (tile == Env2Bg1_2)
        {
            Env2Bg1_2Active = value;
        }
        else if (tile == Env2Bg2_1)
        {
            Env2Bg2_1Active = value;
        }
        else if (tile == Env2Bg2_2)
        {
            Env2Bg2_2Active = value;
        }
    }

    public void EnableEnvironment1()
    {
        Bg1_1Active = true;
        Bg1_2Active = true;
        Bg2_1Active = true;
        Bg2_2Active = true;
    }

    /// <summary>
    /// Sets flags only and moves nothing: the tiles go on from where they stand, which after an
    /// earlier change is one and two limits up.
    /// </summary>
    public void EnableEnvironment2()
    {
        Env2Bg1_1Active = true;
        Env2Bg1_2Active = true;
        Env2Bg2_1Active = true;
        Env2Bg2_2Active = true;
    }
}
