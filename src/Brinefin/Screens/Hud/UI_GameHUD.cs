/*
 * Slides the HUD in and out and keeps its two number labels in step with the game state. Show and
 * Hide each replace the running slide with a new one, whose end either enables the pause button or
 * switches the object off. Update compares score and gems with the values last written and touches
 * a label only on a change.
 */
using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.State;
using Engine.SceneObjects;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The canvas layer of the HUD: score, pearl balance and the pause button. It drops in from above
/// with a spring and leaves upwards; the pause button answers only once the drop has finished.
/// </summary>
public sealed class UI_GameHUD : Component, UI_Base
{
    public const string ScreenName = "UI_GameHUD";
    public const float SlideSeconds = 0.75f;
    public static readonly Vector3 OffScreen = new(0f, 1024f, 0f);

    public UI_Base? lastCaller;
    public UiText? pearlText;
    public UiText? scoreText;
    public UiButton? pauseButton;
    public PG_GameController? gameController;

    private readonly Action _showDone;
    private readonly Action _hideDone;
    private TweenHandle _slide;
    /// <summary>
    /// Starts at a value the balance is not expected to hold, so that the first Update writes the
    /// label even when the balance is 0.
    /// </summary>
    private int _shownGems = int.MinValue;
    private int _shownScore = int.MinValue;

    public UI_GameHUD()
    {
        _showDone = Activate;
        _hideDone = HideDone;
    }

    public string GetName() => ScreenName;

    public void Show(UI_Base? caller)
    {
        GameObject.SetActive(true);
        // A null caller keeps the previous one, so the HUD can be shown again without losing it.
        if (caller != null)
        {
            lastCaller = caller;
        }

        Transform.LocalPosition = OffScreen;
        // Stopping the old slide keeps two tweens from moving the same object, and keeps a pending
        // hide from switching off the HUD just shown.
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, Vector3.Zero, SlideSeconds).SetEase(Ease.Spring).OnComplete(_showDone);
    }

    public void Hide()
    {
        _slide.Stop();
        _slide = Tween.MoveLocal(GameObject, OffScreen, SlideSeconds).SetEase(Ease.EaseOutBack).OnComplete(_hideDone);
    }

    private void HideDone() => GameObject.SetActive(false);

    /// <summary>Makes the pause button answer.</summary>
    public void Activate()
    {
        if (pauseButton != null)
        {
            pauseButton.Interactable = true;
        }
    }

    /// <summary>
    /// The button stays off until Activate runs, which the end of the next Show slide brings about.
    /// </summary>
    public void Deactivate()
    {
        if (pauseButton != null)
        {
            pauseButton.Interactable = false;
        }
    }

    public void OnPause() => gameController?.PauseGame();

    protected override void Update()
    {
        var state = PG_GameState.GetInstance;
        // The shown value is stored only when a label exists, so a label assigned later still gets
        // its text.
        if (pearlText != null && state.gems != _shownGems)
        {
            _shownGems = state.gems;
            pearlText.Text = PG_NumberText.Of(state.gems);
        }
        if (scoreText != null && state.score != _shownScore)
        {
            _shownScore = state.score;
            scoreText.Text = PG_NumberText.Of(state.score);
        }
    }
}
