using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Feedback;
using Brinefin.Screens.Hud;
using Brinefin.Services;
using Brinefin.State;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.GameOver;

/// <summary>
/// The offer to go on after the last life: for pearls at a price that rises with each continue in this
/// scene (15, 25, 50, 75, then 100 each), or once for a rewarded video. Declining records the run and
/// opens the game-over screen.
/// </summary>
public sealed class UI_ContinueGame : Component, IUI_ContinueGame
{
    public const string ScreenName = "UI_ContinueGame";
    public const string PearlsReason = "pearls";
    public const string VideoReason = "video";
    public const float ShowSeconds = 0.75f;
    public const float HideSeconds = 0.75f;
    public const float DisabledAlpha = 0.5f;
    public static readonly Vector3 OffScreen = new(0f, 1024f, 0f);

    public PG_GameController? gameController;
    public PG_PlayerController? playerController;
    public PG_GameHud? gameHUD;
    public GameObject? continueCanvas;
    public GameObject? gameOverCanvas;
    public GameObject? skippedPanel;
    public GameObject? continuePanel;
    public UiButton? buyButton;
    public UiButton? watchButton;
    public UiText? buyButtonText;
    public PG_ShortfallCue? priceCue;
    public UI_GameHUD? uiGameHud;
    public UI_Base? lastCaller;
    public int[] continuePricing = [15, 25, 50, 75, 100];
    public int continueOffset;

    private readonly Action _hideDone;
    private readonly Action<AdResult> _videoDone;
    private TweenHandle _slide;

    public UI_ContinueGame()
    {
        _hideDone = HideDone;
        _videoDone = OnVideoResult;
    }

    private static PG_GameState State => PG_GameState.GetInstance;
    private static IPG_EventsManager? Events => PG_Events.Manager;

    public string GetName() => ScreenName;

    public int getCurrentPrice() => continuePricing[continueOffset];

    public void Show(UI_Base? caller)
    {
        var state = State;
        GameObject.SetActive(true);
        if (caller != null)
        {
            lastCaller = caller;
        }

        Transform.LocalPosition = OffScreen;
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, Vector3.Zero, ShowSeconds).SetEase(Ease.EaseOutBounce);
        var price = getCurrentPrice();
        if (buyButtonText != null)
        {
            buyButtonText.Text = "YES - " + PG_NumberText.Of(price) + " PEARLS";
        }

        Enable(buyButton, state.gems >= price);
        Enable(watchButton, VideoAvailable(state));
        skippedPanel?.SetActive(false);
        continuePanel?.SetActive(true);
        uiGameHud = gameController?.UI_GameHudCanvas as UI_GameHUD;
        uiGameHud?.Deactivate();
    }

    public void Hide()
    {
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, OffScreen, HideSeconds).SetEase(Ease.EaseOutBack).OnComplete(_hideDone);
    }

    private void HideDone() => GameObject.SetActive(false);

    private static bool VideoAvailable(PG_GameState state) =>
        !state.hasShownVideoThisRun && OutsideServices.VideoAds.IsReady(PG_GameController.RewardedVideoPlacement);

    /// <summary>A disabled button stays on screen, dimmed to half opacity.</summary>
    private static void Enable(UiButton? button, bool enabled)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = enabled;
        var image = button.TargetGraphic ?? button.GetComponent<UiImage>();
        if (image != null)
        {
            image.Color = Color.White.WithAlpha(enabled ? 1f : DisabledAlpha);
        }
    }

    /// <summary>Pays the current price and goes on; the next continue in this scene costs the next price.</summary>
    public void ContinueGameClicked()
    {
        var state = State;
        var price = getCurrentPrice();
        // The button is disabled below the price; a call from elsewhere must not drive the balance negative.
        if (state.gems < price)
        {
            priceCue?.Play();
            return;
        }
        Log.Info("Continue Game Clicked");
        Events?.GameContinued(PearlsReason, price, state.gems);
        state.gems -= price;
        continueOffset = Math.Min(continueOffset + 1, continuePricing.Length - 1);
        Settings.SetInt(PG_Constants.GEMS, state.gems);
        Settings.Save();
        ContinueGame();
    }

    public void WatchVideoToContinueClicked()
    {
        Log.Info("Watch Video Clicked");
        if (!OutsideServices.VideoAds.IsReady(PG_GameController.RewardedVideoPlacement))
        {
            return;
        }

        OutsideServices.VideoAds.Show(PG_GameController.RewardedVideoPlacement, _videoDone);
    }

    private void OnVideoResult(AdResult result)
    {
        Events?.WatchedVideoAd(result);
        switch (result)
        {
            case AdResult.Skipped:
                skippedPanel?.SetActive(true);
                continuePanel?.SetActive(false);
                break;
            case AdResult.Finished:
                var state = State;
                state.hasShownVideoThisRun = true;
                Events?.GameContinued(VideoReason, getCurrentPrice(), state.gems);
                ContinueGame();
                break;
        }
    }

    public void OnSkippedOKClicked()
    {
        skippedPanel?.SetActive(false);
        WatchVideoToContinueClicked();
    }

    public void OnSkippedNoThanksClicked() => Show(null);

    /// <summary>The player swims away: the run is recorded and the game-over screen follows.</summary>
    public void AbandonGameClicked()
    {
        Hide();
        uiGameHud?.Hide();
        Events?.SwamToSea();
        gameController?.RecordScores();
        gameController?.ShowGameOverMenu();
    }

    /// <summary>Puts the fish back into play, protected, in the middle of the channel, behind the countdown.</summary>
    public void ContinueGame()
    {
        var state = State;
        state.gameSpeed = PG_Constants.NORMAL_VELOCITY;
        state.gameEnded = false;
        state.gameStarted = true;
        state.lives++;
        var player = CurrentPlayer();
        if (player != null)
        {
            player.isProtected = true;
            player.HeadToCenter();
            player.animator?.SetTrigger("resurrect");
            player.StartSwimAnimationAfterShock();
        }
        gameHUD?.ShowScoreAndPearls();
        gameController?.gameHUD?.SetActive(true);
        if (state.totalShields > 0)
        {
            gameController?.shieldUI?.SetActive(true);
        }

        uiGameHud?.Activate();
        Engine.Timing.Time.TimeScale = 0f;
        // Paused until the countdown ends, so taps and the pause key wait for it as after a pause.
        state.gamePaused = true;
        gameController?.ResumeGame();
        GameObject.SetActive(false);
    }

    private PG_Player? CurrentPlayer()
    {
        var owner = playerController ?? gameController?.playerController?.GameObject.GetComponent<PG_PlayerController>();
        return owner?.player;
    }
}
