/*
 * Turns taps on the frozen run into one of three ways out of it. While the menu is active it
 * listens for finger-down events, asks the game state which object lies under the finger and
 * branches on that object's tag. Resume hides the menu and hands over to the game controller
 * without lifting the pause here. Restart and home clean up the run, lift the pause themselves and
 * then reload the scene.
 */
using System.Numerics;
using Brinefin.Play;
using Brinefin.Sound;
using Brinefin.State;
using Engine.InputEvents;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The pause menu over the frozen run: resume (through the countdown), restart (a new run at once)
/// or home (the main menu). Restart and home reload the scene with the time scale back at 1.
/// </summary>
public sealed class PG_PauseMenu : Component
{
    public const string PlayTag = "Play";
    public const string RestartTag = "Restart";
    public const string HomeTag = "Home";

    public PG_GameController? gameController;
    public GameObject? background;

    /// <summary>
    /// Kept in a field because OnDisable must remove the very delegate that OnEnable added; a
    /// second lambda would not match, and the handler would stay subscribed.
    /// </summary>
    private readonly Action<Vector2> _fingerDown;

    public PG_PauseMenu()
    {
        _fingerDown = position => OnFingerDown(0, position);
    }

    private static PG_GameState State => PG_GameState.GetInstance;

    protected override void Start()
    {
        if (background != null)
        {
            var s = State.screenOffsetScalar;
            background.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    protected override void OnEnable() => Input.FingerDown += _fingerDown;

    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 screenPosition)
    {
        var hit = State.PickObject(screenPosition);
        if (hit == null)
        {
            return;
        }

        switch (hit.Tag)
        {
            case PlayTag:
                GameResumeFromPause();
                break;
            case RestartTag:
                PG_Sound.Manager?.PlayClickSound();
                RestartPressed();
                break;
            case HomeTag:
                PG_Sound.Manager?.PlayClickSound();
                HomePressed();
                break;
        }
    }

    public void GameResumeFromPause()
    {
        PG_Sound.Manager?.PlayClickSound();
        PlayPressed();
    }

    /// <summary>Closes the menu and starts the countdown that gives the run its time back.</summary>
    public void PlayPressed()
    {
        GameObject.SetActive(false);
        gameController?.ResumeGame();
    }

    /// <summary>
    /// The restart flag has to be set before the reload, as it is what sets this path apart from
    /// home in the game state.
    /// </summary>
    public void RestartPressed()
    {
        var state = State;
        gameController?.CleanUp();
        state.isGameRestarted = true;
        ResumeGame();
        state.ReloadGameScene();
    }

    public void HomePressed()
    {
        gameController?.CleanUp();
        PG_Sound.Manager?.StopBgMusic();
        ResumeGame();
        State.ReloadGameScene();
    }

    /// <summary>
    /// Lifts the pause at once. Only restart and home use it here; a resumed run gets its time back
    /// when the countdown ends.
    /// </summary>
    public void ResumeGame()
    {
        State.gamePaused = false;
        Engine.Timing.Time.TimeScale = 1f;
    }
}
