/*
 * Slides the end-of-run score panel in and out, and keeps its SDK button and points label current.
 * Show fills the labels from the shared PG_GameState, raises the session best and starts the slide
 * in. Hide slides the panel away, and when that slide completes HideDone shows the remembered
 * caller again and deactivates the panel. Separately, Update polls ZintraEngine to enable the
 * button and refresh the points, and OnZintraClicked sends its event only once the SDK is ready.
 */
using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tweens;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Screens.GameOver;

/// <summary>
/// The game-over score panel: this run's score and pearls, the best since the app started, the top
/// score, the pearl balance, and the SDK button with the user's points, usable once the SDK is ready.
/// </summary>
public sealed class UI_GameOver : Component, UI_Base
{
    public const string ScreenName = "UI_GameOver";
    public const float ShowSeconds = 1.25f;
    public const float HideSeconds = 0.75f;
    public static readonly Vector3 OffScreen = new(0f, 1024f, 0f);

    public PG_GameController? gameController;
    public UI_Base? lastCaller;
    public UiText? BestTodayScore;
    public UiText? LastScore;
    public UiText? PearlsCollected;
    public UiText? TotalPearls;
    public UiText? TopScore;
    public UiText? zintraPoints;
    public UiButton? zintraButton;

    private readonly Action _hideDone;
    private TweenHandle _slide;
    /// <summary>
    /// Starts at a value no normal points count has, so the first ready frame writes the label even
    /// when the user has 0 points.
    /// </summary>
    private int _shownPoints = int.MinValue;

    public UI_GameOver()
    {
        _hideDone = HideDone;
    }

    public string GetName() => ScreenName;

    public void Show(UI_Base? caller)
    {
        var state = PG_GameState.GetInstance;
        state.shouldShowHideMainMenu = false;
        // With the child tutorial flag set the panel stays as it was: no labels, no slide and no
        // update of the session best. The main-menu flag above is cleared either way.
        if (state.showChildTutorial)
        {
            return;
        }

        GameObject.SetActive(true);
        // Must come before the labels are written: with a best of 40 and a score of 55, both the
        // last score and the best show 55.
        state.bestScoreToday = Math.Max(state.bestScoreToday, state.score);
        SetLabel(LastScore, state.score);
        SetLabel(BestTodayScore, state.bestScoreToday);
        SetLabel(PearlsCollected, state.pearlsCollected);
        SetLabel(TopScore, state.highScore);
        SetLabel(TotalPearls, state.gems);
        // A null caller keeps the earlier one, so a screen reopened through Show(null) still knows
        // where to return.
        if (caller != null)
        {
            lastCaller = caller;
        }

        Transform.LocalPosition = OffScreen;
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, Vector3.Zero, ShowSeconds).SetEase(Ease.EaseOutBounce);
    }

    public void Hide()
    {
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, OffScreen, HideSeconds).SetEase(Ease.EaseOutBack).OnComplete(_hideDone);
    }

    private void HideDone()
    {
        Log.Info("Hide Completed");
        // Passing null leaves the caller's own lastCaller as it is, where a reference to this
        // panel could make the two screens reopen each other.
        lastCaller?.Show(null);
        GameObject.SetActive(false);
    }

    private static void SetLabel(UiText? label, int value)
    {
        if (label != null)
        {
            label.Text = PG_NumberText.Of(value);
        }
    }

    /// <summary>Asks the SDK for its menu; what it shows is up to its rules.</summary>
    public void OnZintraClicked()
    {
        var sdk = ZintraEngine.instance;
        if (!sdk.ready)
        {
            return;
        }

        sdk.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?> { ["kind"] = "zintraMenu" } }, null);
    }

    protected override void Update()
    {
        var sdk = ZintraEngine.instance;
        var ready = sdk.ready;
        if (zintraButton != null)
        {
            zintraButton.Interactable = ready;
        }

        if (!ready || zintraPoints == null)
        {
            return;
        }

        var points = sdk.currentUserStatus?.kps ?? 0;
        // Compares with the points last written, so the text is formatted and set only when the
        // number changes, not on every frame.
        if (points == _shownPoints)
        {
            return;
        }

        _shownPoints = points;
        zintraPoints.Text = PG_NumberText.Of(points);
    }
}
