/*
 * Drives the world-space HUD and the shield's two-phase timer. OnEnable picks the cool-down
 * length, fills the labels, lays the parts out for the screen size and subscribes to finger-down
 * events, which OnDisable undoes. ShieldTaken loads the timer, then Update picks the phase from
 * two flags in PG_GameState: RunShield counts the shield down and hands over to RunCoolDown, both
 * sharing shieldTimerValue. The shieldTaken flag is only read here, so other code must set it to
 * start the countdown and clear it before the cool-down ends.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Content.Ui.Hud;
using Brinefin.Play;
using Brinefin.Screens.Menu;
using Brinefin.Screens.Shop;
using Brinefin.Sound;
using Brinefin.State;
using Engine.Assets;
using Engine.Cameras;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The world-space layer of the HUD: the pause area, the life icons (kept in step with the lives but
/// hidden in this design) and the shield button's timer, bars and shields count. It runs the shield
/// timer: 11 s of shield, then the cool-down (60 s, or 30 s with the shop's timer item), each counted
/// down on game time in whole seconds, truncated.
/// </summary>
public sealed class PG_GameHud : Component, IPG_GameHud
{
    public const float CoolDownSeconds = 60f;
    public const float PurchasedCoolDownSeconds = 30f;
    /// <summary>
    /// The shield phase ends once less than this is left, not at zero: an 11 s shield runs for
    /// about 10.5 s.
    /// </summary>
    public const float ShieldPhaseEnd = 0.5f;
    /// <summary>
    /// The cool-down likewise ends just under this value, so 60 s takes about 59.75 s.
    /// </summary>
    public const float CoolDownPhaseEnd = 0.25f;
    public const int LifeIcons = 5;
    public const float LifeIconSpacing = 0.65f;

    public GameObject? pauseButton;
    public GameObject? pearls;
    public GameObject? shieldTimer;
    public GameObject? shieldOverlay;
    public GameObject? shieldConsumingBar;
    public GameObject? shieldCoolDownBar;
    public PG_WorldLabel? shieldTimerText;

    /// <summary>Shows the number of shields owned.</summary>
    public PG_WorldLabel? totalShields;

    public PG_FillBar? shieldConsumingBarTexture;
    public PG_FillBar? shieldCoolDownBarTexture;
    /// <summary>
    /// Seconds left in whichever phase is running; RunShield reloads it with the cool-down length
    /// when the phases change.
    /// </summary>
    public float shieldTimerValue;
    public GameObject?[] lives = new GameObject?[LifeIcons];
    public float shieldCoolDownTimer = CoolDownSeconds;
    public GameObject? touchBlocker;
    /// <summary>
    /// These two names are defaults; SetHealthImagesNames replaces them with the current
    /// character's pictures on each enable.
    /// </summary>
    public string health = "Heart_Health";
    public string healthGray = "Heart_Health_Gray";
    public UiText? UI_Score;
    public UiText? UI_Pearls;
    public PG_GameController? gameController;

    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate OnEnable added; a new lambda in
    /// each place would not match, and the handler would stay subscribed.
    /// </summary>
    private readonly Action<Vector2> _fingerDown;
    private int _shownSeconds = int.MinValue;

    public PG_GameHud()
    {
        _fingerDown = position => OnFingerDown(0, position);
    }

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void OnEnable()
    {
        var state = State;
        // The length is chosen when the HUD is enabled, not when a cool-down starts, so a timer
        // item bought later does not shorten it until the next enable.
        shieldCoolDownTimer = PG_Catalogue.ShopItem(PG_Shop.ShopElements.k_Timer).IsOwned() ? PurchasedCoolDownSeconds : CoolDownSeconds;
        SetHealthImagesNames();
        ShowShieldCount(state);
        UpdateGems();
        // Only shows the score: storing it here, while the scene is built, would overwrite the last
        // session's score with 0 before the run reads it, and its score line would never appear.
        ShowScore(state);
        LayOut(state);
        Log.Info("Num Lives: " + state.lives);
        for (var i = 0; i < lives.Length; i++)
        {
            lives[i]?.SetActive(false);
        }

        if (touchBlocker != null)
        {
            var p = touchBlocker.Transform.Position;
            // Lines the blocker up with the shield button, whose x HudBuilder derives from the
            // same formula; change both together.
            touchBlocker.Transform.Position = new Vector3(1.35f - state.screenWidthInWorldPoints / 2f, p.Y, p.Z);
        }
        if (state.totalShields <= 0)
        {
            shieldOverlay?.SetActive(true);
        }

        Input.FingerDown += _fingerDown;
    }

    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    /// <summary>
    /// Positions are offsets from the edges of a view centred on the origin. With a view 6 wide and
    /// 10 high the pause area lands at (-2.35, 4.1), and the life icons start at x = -1.4, then
    /// -0.75, and so on.
    /// </summary>
    private void LayOut(PG_GameState state)
    {
        float halfW = state.screenWidthInWorldPoints / 2f, halfH = state.screenHeightInWorldPoints / 2f;
        Place(pauseButton, 0.65f - halfW, halfH - 0.9f);
        Place(pearls, halfW - 0.75f, halfH - 0.925f);
        for (var i = 0; i < lives.Length; i++)
        {
            Place(lives[i], 1.6f - halfW + i * LifeIconSpacing, halfH - 0.9f);
        }
    }

    private static void Place(GameObject? target, float x, float y)
    {
        if (target == null)
        {
            return;
        }

        // Keeps the depth the part was built with; only x and y depend on the screen.
        var z = target.Transform.Position.Z;
        target.Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>A tap on the pause area pauses the run; taps are ignored while paused or with no run going.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 screenPosition)
    {
        var state = State;
        if (state.gamePaused || !state.gameStarted)
        {
            return;
        }

        var hit = state.PickObject(screenPosition);
        // The tag must match the one HudBuilder gives the pause area.
        if (hit != null && hit.CompareTag("Pause"))
        {
            PauseGame();
        }
    }

    /// <summary>
    /// Reached from a tap and also from the back key, through HudScreens. The checks for a running,
    /// unpaused game are in OnFingerDown, so other callers have to make their own.
    /// </summary>
    public void PauseGame()
    {
        PG_Sound.Manager?.PlayClickSound();
        gameController?.PauseGame();
        var camera = Camera.Main;
        if (camera != null)
        {
            // Ends a camera shake in progress, which would otherwise freeze off centre.
            Tween.StopAll(camera.GameObject);
            var p = camera.Transform.Position;
            camera.Transform.Position = new Vector3(0f, 0f, p.Z);
        }
    }

    /// <summary>
    /// Call this when the score has changed in a run: besides the label it updates the high score,
    /// which ShowScore alone does not.
    /// </summary>
    public void UpdateScore()
    {
        var state = State;
        ShowScore(state);
        state.UpdateHighScore();
    }

    private void ShowScore(PG_GameState state)
    {
        if (UI_Score != null)
        {
            UI_Score.Text = PG_NumberText.Of(state.score);
        }
    }

    public void UpdateGems()
    {
        if (UI_Pearls != null)
        {
            UI_Pearls.Text = PG_NumberText.Of(State.gems);
        }
    }

    /// <summary>
    /// Expects State.lives to be lowered already: going from 3 to 2 greys index 2, the third icon.
    /// </summary>
    public void DecrementLife() => SetLifeSprite(State.lives, healthGray);

    /// <summary>
    /// Expects State.lives to be raised already: going from 2 to 3 refills index 2, the same icon
    /// DecrementLife greyed.
    /// </summary>
    public void IncrementLife() => SetLifeSprite(State.lives - 1, health);

    private void SetLifeSprite(int index, string spriteName)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends. Lives beyond the five icons are simply not drawn.
        if ((uint)index >= (uint)lives.Length || lives[index] == null)
        {
            return;
        }

        var renderer = lives[index]!.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = Resources.Load<Sprite>(HudArt.HealthFolder + spriteName);
        }
    }

    /// <summary>Chooses the life sprites of the current character and shows every life full.</summary>
    public void SetHealthImagesNames()
    {
        var character = PG_Catalogue.CharacterOrGoldFish(State.currentCharacter);
        (health, healthGray) = (character.LifePicture, character.LifePictureBlank);
        for (var i = 0; i < lives.Length; i++)
        {
            SetLifeSprite(i, health);
        }
    }

    /// <summary>Starts the shield timer; <paramref name="deduct"/> takes one owned shield and stores the count.</summary>
    public void ShieldTaken(bool deduct)
    {
        var state = State;
        if (deduct)
        {
            // Done before the count is shown and stored, so both carry the new number. Passing
            // true expects at least one owned shield, as nothing here stops the count at 0.
            state.totalShields--;
        }

        ShowShieldCount(state);
        Settings.SetInt(PG_SettingsKeys.TotalShields, state.totalShields);
        // Restarts the countdown from full, whatever was left. The timer then moves only while
        // Update sees shieldTaken set and no cool-down running.
        shieldTimerValue = PG_Constants.SHIELD_TIME;
        ShowTimer();
        shieldTimer?.SetActive(true);
        if (shieldConsumingBarTexture != null)
        {
            shieldConsumingBarTexture.fillAmount = 1f;
        }

        shieldConsumingBar?.SetActive(true);
    }

    /// <summary>
    /// Has no effect; UI_ContinueGame.ContinueGame calls it when a run goes on.
    /// </summary>
    public void ShowScoreAndPearls()
    {
    }

    protected override void Update()
    {
        var state = State;
        // The cool-down flag wins over shieldTaken, so a shield flag still set during the
        // cool-down does not restart the shield phase. The button and its blocker are removed only
        // when neither phase runs and no shield is left, which lets the last shield's cool-down
        // play out on screen.
        if (state.shieldTaken && !state.shieldCoolDownTimerStarted)
        {
            RunShield(state);
        }
        else if (state.shieldCoolDownTimerStarted)
        {
            RunCoolDown(state);
        }
        else if (state.totalShields <= 0)
        {
            gameController?.shieldUI?.SetActive(false);
            touchBlocker?.SetActive(false);
        }
    }

    private void RunShield(PG_GameState state)
    {
        shieldTimerValue -= Engine.Timing.Time.DeltaTime;
        if (shieldConsumingBarTexture != null)
        {
            // The bar drains with the time left: 5.5 s of 11 s gives 0.5.
            shieldConsumingBarTexture.fillAmount = shieldTimerValue / PG_Constants.SHIELD_TIME;
        }

        ShowTimer();
        if (shieldTimerValue >= ShieldPhaseEnd)
        {
            return;
        }

        shieldTimer?.SetActive(false);
        // From the next frame Update takes the cool-down branch. The flag and the reloaded timer
        // belong together: with the old value, under 0.5, the cool-down would be over almost at
        // once.
        state.shieldCoolDownTimerStarted = true;
        shieldTimerValue = shieldCoolDownTimer;
        ShowTimer();
        shieldTimer?.SetActive(true);
        shieldConsumingBar?.SetActive(false);
        shieldOverlay?.SetActive(true);
        if (shieldCoolDownBarTexture != null)
        {
            shieldCoolDownBarTexture.fillAmount = 0f;
        }

        shieldCoolDownBar?.SetActive(true);
    }

    private void RunCoolDown(PG_GameState state)
    {
        shieldTimerValue -= Engine.Timing.Time.DeltaTime;
        if (shieldCoolDownBarTexture != null)
        {
            // Fills up as the wait runs out, the reverse of the shield bar: with 45 s of 60 s left
            // it stands at 0.25.
            shieldCoolDownBarTexture.fillAmount = 1f - shieldTimerValue / shieldCoolDownTimer;
        }

        ShowTimer();
        if (shieldTimerValue >= CoolDownPhaseEnd)
        {
            return;
        }

        shieldTimer?.SetActive(false);
        state.shieldCoolDownTimerStarted = false;
        // With no shield left the overlay stays on, and the last branch of Update then hides the
        // whole button.
        if (state.totalShields > 0)
        {
            shieldOverlay?.SetActive(false);
        }

        shieldCoolDownBar?.SetActive(false);
    }

    /// <summary>The timer label shows the whole seconds left, truncated; it is re-laid only when they change.</summary>
    private void ShowTimer()
    {
        // The cast drops the fraction, so 10.98 shows 10 and the last second of a phase shows 0.
        var seconds = (int)shieldTimerValue;
        if (seconds == _shownSeconds || shieldTimerText == null)
        {
            return;
        }

        // Recorded only once a label exists, so one assigned later still gets its text on the next
        // call.
        _shownSeconds = seconds;
        shieldTimerText.Text = PG_NumberText.Of(seconds);
    }

    private void ShowShieldCount(PG_GameState state)
    {
        if (totalShields != null)
        {
            totalShields.Text = PG_NumberText.Of(state.totalShields);
        }
    }
}
