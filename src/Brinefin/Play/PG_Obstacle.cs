/*
 * Handles one obstacle's cycle from placement to return to the pool. RePosition begins a
 * placement: it raises the shared obstacle count, then finds and measures the parts, places the
 * sprites, places the whole above the reference and rolls for a pearl. That order matters, because
 * the gap and cave width read the new count and the vertical step needs the measured height.
 * Update then lowers the obstacle until ShouldDestroyObstacle reports that it is far enough down,
 * and ResetPositions undoes what the placement and the creature's attack changed. Progress,
 * spacing and screen size come from the shared game state.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.State;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tweens;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Play;

/// <summary>
/// One obstacle of the channel: it places its sprites and itself above the obstacle below it, may carry
/// a pearl and a score line, moves down with the game speed and carries the attacks of its creature.
/// </summary>
public sealed partial class PG_Obstacle : Component
{
    public const string HighScoreLineTemplate = "Prefabs/HighScoreLine";
    public const string LastScoreLineTemplate = "Prefabs/LastScoreLine";

    /// <summary>Where a pooled obstacle waits.</summary>
    public const float PooledY = 25f;

    public const float PlacedZ = 20f;

    public ObstacleType type;
    public GameObject? obstacleSprites;
    /// <summary>
    /// Sprite height plus the allowance for the creature or tag, so it can be larger than the
    /// visible sprite. Spacing, score line, pearl and scoring all use half of it.
    /// </summary>
    public float height;
    public GameObject? obstacle1;
    public GameObject? obstacle2;
    /// <summary>
    /// Holds whichever score line was attached, last score or high score, so that ResetPositions
    /// can destroy it.
    /// </summary>
    public GameObject? highScoreLine;
    public GameObject? collectable;
    public GameObject? healthHeart;
    public ClipAnimator? obstacle1Animator;
    public Vector3 referencePosition;
    public float referenceHeight;
    public bool isFirst;
    public bool scoreUpdated;
    /// <summary>
    /// Extra distance to sink before removal. Both a score line and a pearl set it to 2, since
    /// either sits above the top edge and would otherwise vanish early.
    /// </summary>
    public float destroyOffsetDueToHighScoreLane;
    public bool blowFishBackToIdle;
    public bool blowFishBackToAttack;
    public int obstclNumber;

    private static readonly Color LimeTint = new(0.61f, 1f, 0.1f, 1f);
    private static readonly Color CyanTint = new(0f, 1f, 1f, 1f);
    private static readonly Color WhiteTint = new(1f, 1f, 1f, 1f);
    private static readonly Color GoldTint = new(0.98f, 0.925f, 0.15f, 1f);

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void Update()
    {
        var state = State;
        if (state.gameEnded)
        {
            return;
        }
        // The step is scaled by frame time to stay independent of frame rate: speed 5, a 0.02
        // second frame and a scalar of 1 lower the obstacle by 0.1.
        var p = Transform.Position;
        p.Y -= state.gameSpeed * Engine.Timing.Time.DeltaTime * state.screenOffsetScalar;
        Transform.Position = p;
    }

    public void RePosition(Vector3 reference, bool first, float refHeight)
    {
        // The blowfish attack and relax methods each run only while their flag is false, so
        // clearing both lets a reused obstacle react again.
        blowFishBackToIdle = false;
        blowFishBackToAttack = false;
        var state = State;
        // Must come before the placement calls, which choose the cave width, the gap and the score
        // lines from this count. The first obstacle counts too.
        state.obstacleNumber++;
        obstclNumber = state.obstacleNumber;
        scoreUpdated = false;
        referencePosition = reference;
        isFirst = first;
        referenceHeight = refHeight;
        destroyOffsetDueToHighScoreLane = 0f;
        StartManual();
        PositionObstacleSprites();
        PositionObstacle();
        ShowCollectables();
    }

    /// <summary>Finds the parts and measures the height, once per obstacle object.</summary>
    public void StartManual()
    {
        // A found obstacle1 marks the parts as known, so later placements skip the block. This
        // also keeps the allowance from being added to height again on each reuse.
        if (obstacle1 == null && obstacleSprites != null)
        {
            obstacle1 = obstacleSprites.Transform.Find("Obstacle1")?.GameObject;
            collectable = Transform.Find("Gems")?.GameObject;
            var renderer = obstacle1?.GetComponent<SpriteRenderer>();
            height = renderer != null ? renderer.Bounds.Size.Y : 0f;
            obstacle1Animator = obstacle1?.GetComponent<ClipAnimator>();
            // Runs after the lookup because the allowance depends on the tag of obstacle1.
            height += HeightAllowance();
        }
        if (obstacle2 == null && obstacleSprites != null && (type == ObstacleType.k_Urchin || type == ObstacleType.k_Double))
        {
            obstacle2 = obstacleSprites.Transform.Find("Obstacle2")?.GameObject;
            if (type == ObstacleType.k_Urchin)
            {
                obstacle2?.SetActive(false);
            }
        }
    }

    /// <summary>
    /// The checks are independent and their amounts add up: a k_JellyFish type whose sprite group
    /// is tagged GreenBgCoral1 gets 1.25 + 0.75 = 2.
    /// </summary>
    private float HeightAllowance()
    {
        var extra = 0f;
        if (type is ObstacleType.k_JellyFish or ObstacleType.k_Urchin)
        {
            extra += 1.25f;
        }
        if (obstacle1 != null)
        {
            if (obstacle1.CompareTag("Piranha"))
            {
                extra += 2.5f;
            }
            if (obstacle1.CompareTag("BlowFish"))
            {
                extra += 0.25f;
            }
            if (obstacle1.CompareTag("Lobster"))
            {
                extra += 4f;
            }
        }
        if (obstacleSprites != null)
        {
            var tag = obstacleSprites.Tag;
            if (tag is "HurdleLeftRight5" or "HurdleLeftRight4" or "HurdleLeftRight3")
            {
                extra += 0.5f;
            }
            if (tag is "GreenBgCoral1" or "GreenBgCoral3" or "GreenBgCoral4")
            {
                extra += 0.75f;
            }
        }
        return extra;
    }

    /// <summary>
    /// Repeats the placement without raising the obstacle count or rolling for a pearl. A jellyfish
    /// picks its side anew, while the displayed flags in the state prevent a second score line.
    /// </summary>
    public void LoadObstacleSprites()
    {
        PositionObstacleSprites();
        PositionObstacle();
    }

    /// <summary>Horizontal placement of the sprite group (and of the halves or the waiting creature).</summary>
    public void PositionObstacleSprites()
    {
        if (obstacleSprites == null)
        {
            return;
        }
        var state = State;
        var w = state.screenWidthInWorldPoints;
        var tag = obstacleSprites.Tag;
        // Stays 0 for the double, piranha and eel types: their group is centred and the child
        // objects carry the sideways offset instead.
        var x = 0f;
        switch (type)
        {
            case ObstacleType.k_Single_Left:
                x = tag switch
                {
                    "HurdleLeftRight1" => -w / 2f + 1.5f,
                    "HurdleLeftRight2" => 0.5f - w / 2f,
                    "HurdleLeftRight3" => -6f,
                    "HurdleLeftRight4" => -6.35f,
                    "HurdleLeftRight5" => -6.5f,
                    "GreenBgCoral1" => -3f,
                    "GreenBgCoral3" => -2.85f,
                    "GreenBgCoral4" => -3.5f,
                    _ => -w / 2f + 2.5f,
                };
                break;
            case ObstacleType.k_Single_Right:
                // Tags not listed take the default, such as HurdleLeftRight1 on this side: a width
                // of 12 gives 6 - 1.5 = 4.5 before the final scaling.
                x = tag switch
                {
                    "HurdleLeftRight2" => w / 2f - 0.5f,
                    "HurdleLeftRight3" => 5.5f,
                    "HurdleLeftRight4" => 5.75f,
                    "HurdleLeftRight5" => 6.5f,
                    "GreenBgCoral2" => 3.5f,
                    "GreenBgCoral3" => 3.2f,
                    "GreenBgCoral4" => 3.1f,
                    _ => w / 2f - 1.5f,
                };
                break;
            case ObstacleType.k_Double:
                // The halves sit evenly about the centre in world units, so a distance of 8 puts
                // them at -4 and 4.
                var d = CaveDistance(state);
                SetWorldX(obstacle1, -d / 2f);
                SetWorldX(obstacle2, d / 2f);
                break;
            case ObstacleType.k_Octopus_Left:
                x = -w / 2f + 3f;
                break;
            case ObstacleType.k_Octopus_Right:
                x = w / 2f - 3f;
                break;
            case ObstacleType.k_JellyFish:
                x = Engine.Randomness.Random.Value < 0.5f ? -1f : 1.5f;
                break;
            case ObstacleType.k_Urchin:
                // The direction of the obstacle's own X scale picks the side, a negative one
                // meaning right.
                x = Transform.LocalScale.X < 0f ? 5.75f : -5.75f;
                break;
            case ObstacleType.k_PiranhaLeft:
                WaitOutside(-1f, -w / 2f - 3f);
                break;
            case ObstacleType.k_PiranhaRight:
                WaitOutside(1f, w / 2f + 3f);
                break;
            case ObstacleType.k_BlowFishLeft:
                x = -2.5f;
                break;
            case ObstacleType.k_BlowFishRight:
                x = 2.5f;
                break;
            case ObstacleType.k_EelLeft:
                // The same margin is used by EelAttack on the far side: with a width of 12 the eel
                // waits at -9.75 and crosses to 9.75.
                WaitOutside(-1f, -w / 2f - 3.75f);
                break;
            case ObstacleType.k_EelRight:
                WaitOutside(1f, w / 2f + 3.75f);
                break;
            case ObstacleType.k_LobsterLeft:
                x = -4.75f;
                break;
            case ObstacleType.k_LobsterRight:
                x = 4.75f;
                break;
        }
        var p = obstacleSprites.Transform.Position;
        obstacleSprites.Transform.Position = new Vector3(x * state.screenOffsetScalar, p.Y, p.Z);
    }

    /// <summary>The distance between the two halves of a double obstacle for the current obstacle number.</summary>
    public static float CaveDistance(PG_GameState state) =>
        state.obstacleNumber <= 50 ? state.horizontalDistanceBetweenCaveCoralsLessThan50
        : state.obstacleNumber <= 100 ? state.horizontalDistanceBetweenCaveCoralsLessThan100
        : state.horizontalDistanceBetweenCaveCoralsAbove100;

    /// <summary>
    /// Turns the creature by the sign of its X scale and puts it at its starting place. Reuse
    /// depends on this, as an earlier attack may have left it elsewhere along its path.
    /// </summary>
    private void WaitOutside(float xScale, float worldX)
    {
        if (obstacle1 == null)
        {
            return;
        }
        obstacle1.Transform.LocalScale = new Vector3(xScale, 1f, 1f);
        SetWorldX(obstacle1, worldX);
    }

    private static void SetWorldX(GameObject? target, float x)
    {
        if (target == null)
        {
            return;
        }
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Vertical placement above the obstacle below, and the score lines.</summary>
    public void PositionObstacle()
    {
        // The first obstacle has nothing below it, so it takes the reference height as it is,
        // without a gap or score line.
        if (isFirst)
        {
            Transform.Position = new Vector3(0f, referencePosition.Y, PlacedZ);
            return;
        }
        var state = State;
        var gap = VerticalGap(state);
        // Positions are centres, so half of each height is added to the gap. Reference Y 10,
        // heights 2 and 4 and a gap of 3 give 10 + 1 + 2 + 3 = 16.
        Transform.Position = new Vector3(0f, referencePosition.Y + height / 2f + referenceHeight / 2f + gap, PlacedZ);
        // A last score equal to the high score gets no line of its own. A last score of 7 is
        // marked on obstacle 8, and the displayed flag stops later obstacles from repeating it.
        if (state.lastScore > 0 && state.lastScore < state.highScore && !state.displayedLastScore && state.lastScore < state.obstacleNumber)
        {
            AttachLine(LastScoreLineTemplate);
            state.displayedLastScore = true;
        }
        if (state.shouldShowHighScoreLine && state.highScore > 0 && !state.displayedHighScore && state.highScore < state.obstacleNumber)
        {
            AttachLine(HighScoreLineTemplate);
            state.displayedHighScore = true;
        }
    }

    /// <summary>The gap below an obstacle, by the obstacle number it was given.</summary>
    public static float VerticalGap(PG_GameState state)
    {
        // Upper bounds are inclusive: 10 is in the first band and 11 in the second. noBounce
        // matters only up to 30. The count is the state's latest, not this obstacle's
        // obstclNumber.
        var n = state.obstacleNumber;
        if (n <= 10)
        {
            return state.noBounce ? state.verticalSpacingNoBounce10 : state.verticalSpaceFirst10;
        }
        if (n <= 30)
        {
            return state.noBounce ? state.verticalSpacingNoBounce30 : state.verticalSpaceLessThan30;
        }
        return n <= 50 ? state.verticalSpaceLessThan50
            : n <= 70 ? state.verticalSpaceLessThan70
            : n <= 100 ? state.verticalSpaceLessThan100
            : n <= 150 ? state.verticalSpaceLessThan150
            : n <= 200 ? state.verticalSpaceLessThan200
            : state.verticalSpacingAbove200;
    }

    private void AttachLine(string template)
    {
        var line = GameObject.Instantiate(template, Transform);
        // Local to the obstacle, so the line rides down with it, half a unit above the top edge.
        line.Transform.LocalPosition = new Vector3(0f, height / 2f + 0.5f, 1f);
        highScoreLine = line;
        destroyOffsetDueToHighScoreLane = 2f;
    }

    /// <summary>Maybe shows the pearl, tinted and placed above the obstacle.</summary>
    public void ShowCollectables()
    {
        var state = State;
        var r = Engine.Randomness.Random.Range(1, 100);
        // The roll starts at 1, so a chance of 1 or less never shows a pearl. Returning here does
        // not hide a pearl already showing; ResetPositions does that.
        if (r >= state.pearlChanceOfAppearancePerObstacle || collectable == null)
        {
            return;
        }
        collectable.SetActive(true);
        var c = Engine.Randomness.Random.Range(0, 125);
        var renderer = collectable.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            // Lime, cyan and white take 33 values each (0 to 32, 33 to 65, 66 to 98); gold takes
            // the smaller rest from 99 up and is the rarest.
            renderer.Color = c <= 32 ? LimeTint : c <= 65 ? CyanTint : c <= 98 ? WhiteTint : GoldTint;
        }
        var a = Engine.Randomness.Random.Range(-2f, 2f);
        collectable.Transform.LocalPosition = new Vector3(a * state.screenOffsetScalar, height / 2f + 0.65f, 0f);
        destroyOffsetDueToHighScoreLane = 2f;
    }

    public Vector3 ObstacleLastPosition() => Transform.Position;

    /// <summary>The top edge has passed below the fish.</summary>
    public bool shouldUpdateScore() => Transform.Position.Y + height / 2f < PG_Constants.PLAYER_Y;

    /// <summary>
    /// With a scalar of 1 the limit is -15, or -20 for a double. A pearl or score line lowers these
    /// to -17 and -22, and that extra is not scaled.
    /// </summary>
    public bool ShouldDestroyObstacle()
    {
        var limit = type == ObstacleType.k_Double ? 20f : 15f;
        return Transform.Position.Y < -(limit * State.screenOffsetScalar + destroyOffsetDueToHighScoreLane);
    }

    /// <summary>Makes the obstacle ready for its pool again.</summary>
    public void ResetPositions()
    {
        var state = State;
        if (highScoreLine != null)
        {
            GameObject.Destroy(highScoreLine);
            highScoreLine = null;
        }
        if (healthHeart != null)
        {
            GameObject.Destroy(healthHeart);
            healthHeart = null;
            // Gives the heart's place in the shared count back, so it must happen together with
            // the destruction, once per heart.
            state.inGameHeartSpawnCount--;
        }
        collectable?.SetActive(false);
        if (type == ObstacleType.k_Urchin)
        {
            // Undoes UrchinAttack, which hides the small urchin and grows the puffed one to full
            // scale. Without the smaller scale the next attack would have no growth to show.
            obstacle1?.SetActive(true);
            obstacle2?.SetActive(false);
            if (obstacle2 != null)
            {
                obstacle2.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            }
        }
        if (obstacle1 != null && (obstacle1.CompareTag("Piranha") || obstacle1.CompareTag("Eel")))
        {
            // A crossing lasts several seconds, so one still running would go on moving the
            // creature after the obstacle is placed again.
            Tween.StopAll(obstacle1);
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, PooledY, p.Z);
    }
}
