using System.Numerics;
using Engine;

namespace Brinefin;

/// <summary>
/// The play handler of a scene that has no main menu of its own: a tap anywhere starts the first-run
/// tutorial or a run, once per scene load. It steps aside as soon as the controller is given another menu.
/// </summary>
public sealed class PG_TapToStart : Component, IPG_MainMenu
{
    public PG_GameController? controller;

    private readonly Action<Vector2> _fingerDown;
    private bool _pressed;

    public PG_TapToStart() => _fingerDown = OnFingerDown;

    private bool IsTheMenu => controller != null && ReferenceEquals(controller.mainMenuScript, this);

    protected override void OnEnable() => Input.FingerDown += _fingerDown;

    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    private void OnFingerDown(Vector2 screenPosition)
    {
        var state = PG_GameState.GetInstance;
        if (_pressed || !IsTheMenu || state.gameStarted || state.gameEnded)
        {
            return;
        }
        PlayPressedMainMenu();
    }

    public void PlayPressedMainMenu()
    {
        if (controller == null)
        {
            return;
        }
        _pressed = true;
        var state = PG_GameState.GetInstance;
        if (state.noBounce && state.showChildTutorial)
        {
            controller.StartGameFromChildTutorial();
        }
        else
        {
            controller.PlayPressed();
        }
    }

    public void UpdateTurnText(string text) => Log.Info("Tutorial turns: " + text);
}
