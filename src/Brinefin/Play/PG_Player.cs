/*
 * Steers the fish: a tap flips the signs of rotationAngle and velocity together, a tween shows the
 * turn, and FixedUpdate passes the velocity to the physics body. OnEnable sets up each run and
 * subscribes to taps, which OnFingerDown filters before turning the fish. In noBounce mode the
 * speed ramps up through PG_SpeedRamp, and tutorial turns are counted down until StartGame is
 * scheduled; otherwise the fish starts at full speed. Update times the shield. Run-wide flags are
 * kept in PG_GameState, shared with the contact handling in the other half of the class.
 */
using System.Collections;
using System.Numerics;
using Brinefin.Content;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tweens;

namespace Brinefin.Play;

/// <summary>
/// The player's fish. It stays at one height and swims sideways; every tap mirrors its heading (±50°)
/// and its sideways velocity. Contacts with walls, pick-ups and hazards are decided by the other
/// object's tag.
/// </summary>
public sealed partial class PG_Player : Component
{
    public const float TurnAngle = 50f;
    public const string TutorialCompleteKey = "TutorialCompleteNoBounce";
    public static readonly Vector3 HurtShake = new(0.4f, 0.4f, 0f);
    public const float HurtShakeSeconds = 0.33f;

    public float rotationSpeed = 0.15f;
    /// <summary>
    /// Cleared by a wall bounce or a tutorial failure; while false, OnFingerDown ignores taps.
    /// </summary>
    public bool touchEnabled = true;
    public SpriteRenderer? spRenderer;
    public ClipAnimator? animator;
    public PG_GameController? gameController;
    public PG_Shield? shield;
    public PG_BloodSplash? bloodSplash;
    public Rigidbody2D? playerBody;
    /// <summary>
    /// Signed sideways speed, positive to the right. Its sign must stay opposite to that of
    /// rotationAngle, or the fish would swim against the way it faces.
    /// </summary>
    public float velocity;
    public float rotationAngle;
    /// <summary>
    /// The speed without direction; the ramp raises it, and velocity takes its sign from the
    /// heading.
    /// </summary>
    public float localVelocity;
    public GameObject? stars;
    /// <summary>
    /// While true, Hit ignores hazards. Set by the hurt effects and cleared by StopBlink.
    /// </summary>
    public bool isProtected;
    public bool noBounce;
    /// <summary>
    /// Overwritten in OnEnable from the shared state, so this initial value does not decide the
    /// length of the tutorial.
    /// </summary>
    public int turns = 9;
    public int timeForSpeedFull = 2000;
    public float maxVelocity = 7.5f;
    public float timeDecrement = 0.1f;

    /// <summary>Where a turn leaves its burst of bubbles: the scene's bubble pool, found at start.</summary>
    public PG_BubbleController? bubbles;

    public const string BubblesObjectName = "Bubbles";

    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate OnEnable added; a new lambda
    /// written there would not match it.
    /// </summary>
    private readonly Action<Vector2> _fingerDown;
    private readonly Action _startGame;
    private readonly Action _restartGame;
    private readonly PG_SpeedRamp _ramp;
    private TweenHandle _turn;

    public PG_Player()
    {
        _fingerDown = position => OnFingerDown(0, position);
        _startGame = StartGame;
        _restartGame = RestartGame;
        _ramp = new PG_SpeedRamp(AddSpeedStep);
    }

    private static PG_GameState State => PG_GameState.GetInstance;
    private static IPG_SoundManager? Sound => PG_Sound.Manager;
    private static IPG_EventsManager? Events => PG_Events.Manager;

    protected override void Awake()
    {
        // The strings are the names the animator looks these callbacks up by. StopBlink matters
        // most, as it ends the protection after a hit.
        animator?.Bind("StopBlink", StopBlink);
        animator?.Bind("StartStarsAnimation", StartStarsAnimation);
    }

    /// <summary>The start sequence: settings of this run, input, and swimming to the right.</summary>
    protected override void OnEnable()
    {
        var state = State;
        turns = state.tutorialNoBounceTurns;
        noBounce = state.noBounce;
        Input.FingerDown += _fingerDown;
        playerBody = GetComponent<Rigidbody2D>();
        gameController = GameObject.FindWithTag("GameController")?.GetComponent<PG_GameController>();
        bubbles ??= GameObject.Find(BubblesObjectName)?.GetComponent<PG_BubbleController>();
        if (noBounce)
        {
            localVelocity = 0f;
            // Integer division drops the remainder, so 2500 becomes 2 and anything below 1000
            // becomes 0. The tutorial and normal play have separate times.
            timeForSpeedFull = (state.showChildTutorial ? state.tutorialNoBounceHorizontalSpeedTime : state.gameplayNoBounceHorizontalSpeedTime) / 1000;
            StartCoroutine(UpdatePlayerSpeed());
        }
        else
        {
            // With bouncing walls there is no ramp; the fish has full speed at once.
            localVelocity = maxVelocity;
        }
        velocity = localVelocity;
        // A negative angle is the heading to the right, matching the positive velocity set just
        // above.
        rotationAngle = -TurnAngle;
        Rotate();
    }

    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    /// <summary>Accelerates from rest to full sideways speed, keeping the sense of the heading.</summary>
    private IEnumerator UpdatePlayerSpeed() => _ramp.Run(timeForSpeedFull, maxVelocity, timeDecrement);

    /// <summary>
    /// Called by the ramp for each step. The sign comes from the current heading, so a tap during
    /// acceleration is kept: at angle 50, speed 3 plus a step of 0.5 gives velocity -3.5.
    /// </summary>
    private void AddSpeedStep(float step)
    {
        localVelocity += step;
        velocity = rotationAngle > 0f ? -localVelocity : localVelocity;
    }

    protected override void FixedUpdate()
    {
        // Once the game has ended nothing is written, so the zero velocity set on death stands.
        if (playerBody == null || State.gameEnded)
        {
            return;
        }
        playerBody.Velocity = new Vector2(velocity, 0f);
    }

    protected override void Update()
    {
        var state = State;
        if (!state.shieldTaken)
        {
            return;
        }
        // Time accumulates only while the shield is taken, and goes back to zero on expiry so the
        // next shield gets its full duration.
        state.shiledTakenTime += Engine.Timing.Time.DeltaTime;
        // True on every frame of the last three seconds, so TimeOutAnimation is called repeatedly,
        // including on the frame of expiry.
        if (state.shiledTakenTime > PG_Constants.SHIELD_TIME - 3f)
        {
            shield?.TimeOutAnimation();
        }
        if (state.shiledTakenTime > PG_Constants.SHIELD_TIME)
        {
            shield?.ShieldSetActive(false);
            state.shieldSpawned = false;
            state.shieldTaken = false;
            state.shiledTakenTime = 0f;
        }
    }

    /// <summary>Turns the fish to its heading over <see cref="rotationSpeed"/>, replacing a turn under way.</summary>
    public void Rotate()
    {
        _turn.Stop();
        _turn = Tween.Rotate(GameObject, new Vector3(0f, 0f, rotationAngle), rotationSpeed).SetEase(Ease.Linear);
    }

    public void RotatePressed() => Rotate();

    /// <summary>
    /// Handles a tap in three stages: drop it if the game is paused or ended or touch is off, let
    /// the object under the finger claim it, and otherwise turn the fish. The order matters because
    /// a tap on the shield or ready object must not also turn the fish.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 screenPosition)
    {
        var state = State;
        if (state.gamePaused || state.gameEnded || !touchEnabled)
        {
            return;
        }
        var hit = state.PickObject(screenPosition);
        // Only these two tags consume the tap; hitting any other object falls through to a normal
        // turn.
        if (hit != null)
        {
            Log.Info(hit.Tag + "Player");
            if (hit.CompareTag("ShieldBg"))
            {
                return;
            }
            if (hit.CompareTag("Ready"))
            {
                Sound?.PlayClickSound();
                gameController?.PlayPressedTutorialComplete();
                return;
            }
        }
        Sound?.PlayTapSound();
        SetRotationAndVelocity();
        bubbles?.GenerateWaterBubbles(Transform.Position);
        CountTutorialTurn(state);
    }

    /// <summary>The mirror step of a tap; the position is not used.</summary>
    public void SetRotationAndVelocity()
    {
        // Heading and velocity flip together, so 50 and -7.5 become -50 and 7.5. An angle of
        // exactly zero has no mirror image, so that case picks the heading to the right.
        if (rotationAngle != 0f)
        {
            rotationAngle = -rotationAngle;
            velocity = -velocity;
        }
        else
        {
            velocity = localVelocity;
            rotationAngle = -TurnAngle;
        }
        Rotate();
    }

    private void CountTutorialTurn(PG_GameState state)
    {
        // Counts only in the noBounce child tutorial before the game starts. The turns check also
        // stops extra taps during the one-second wait from scheduling StartGame again.
        if (!noBounce || !state.showChildTutorial || state.gameStarted || turns <= 0)
        {
            return;
        }
        // With 9 turns, the first eight taps show 8 down to 1, and the ninth shows the completion
        // text.
        turns--;
        if (turns == 0)
        {
            gameController?.UpdateTurnText("Complete!");
            Invoke(_startGame, 1f);
        }
        else
        {
            gameController?.UpdateTurnText(turns.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Moves the revived fish to the centre of the channel, keeping its heading.</summary>
    public void HeadToCenter()
    {
        Log.Info("Player Rotation: " + rotationAngle);
        Log.Info("Player Velocity: " + velocity);
        Log.Info("Player X Position" + Transform.Position.X);
        Log.Info("PlayerBody X Position" + (playerBody?.Position.X ?? Transform.Position.X));
        var p = Transform.Position;
        Transform.Position = new Vector3(0f, p.Y, p.Z);
        // Sets the angle at once instead of through a tween; velocity is left untouched and still
        // agrees with it.
        Transform.LocalEulerAngles = new Vector3(0f, 0f, rotationAngle);
    }

    public void ShieldTaken()
    {
        // This flag starts the countdown in Update and makes Hit ignore hazards until the shield
        // expires.
        State.shieldTaken = true;
        shield?.ShieldSetActive(true);
        gameController?.ShieldButtonClicked();
    }

    public void StartSwimAnimation() => animator?.SetTrigger("swim");

    /// <summary>
    /// The shock effect does not trigger a blink itself, so it is requested here together with the
    /// return to swimming.
    /// </summary>
    public void StartSwimAnimationAfterShock()
    {
        animator?.SetTrigger("swim");
        animator?.SetTrigger("blink");
    }

    public void StopBlink() => isProtected = false;

    public void StartStarsAnimation() => stars?.SetActive(true);

    /// <summary>The tutorial is complete: the run proper starts.</summary>
    public void StartGame()
    {
        Events?.TutorialFinished();
        // Completion is stored and saved before the controller is told to move on.
        Settings.SetInt(TutorialCompleteKey, 1);
        Settings.Save();
        gameController?.PlayPressedTutorialComplete();
    }

    /// <summary>The tutorial failed: reload straight back into it.</summary>
    public void RestartGame()
    {
        var state = State;
        // Both flags are set before the load; OnEnable reads showChildTutorial when it chooses the
        // ramp time.
        state.isGameRestarted = true;
        state.showChildTutorial = true;
        SceneManager.LoadScene(PG_GameState.GameSceneName);
    }

    /// <summary>
    /// Waits one second before RestartGame, so the death animation and camera shake started by
    /// GameOverChildTutorial can be seen.
    /// </summary>
    internal void ScheduleRestart() => Invoke(_restartGame, 1f);
}
