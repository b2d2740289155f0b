using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Play;
using Brinefin.State;
using Engine.InputEvents;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>
/// The shield button: shows the current character inside the shield badge and hands taps on its area
/// (tagged "ShieldBg", which the fish ignores) to the player controller, which refuses them while a
/// shield runs, while the button cools down or with no shields owned.
/// </summary>
public sealed class PG_ShieldButton : Component
{
    public const string AreaTag = "ShieldBg";

    public GameObject? fish;
    public GameObject? turtle;
    public GameObject? squid;
    public GameObject? dolphin;
    public PG_GameController? gameController;

    private readonly Action<Vector2> _fingerDown;

    public PG_ShieldButton()
    {
        _fingerDown = position => OnFingerDown(0, position);
    }

    protected override void OnEnable()
    {
        var character = PG_GameState.GetInstance.currentCharacter;
        fish?.SetActive(character == PG_Catalogue.GoldFish.Key);
        turtle?.SetActive(character == PG_Catalogue.Turtle.Key);
        squid?.SetActive(character == PG_Catalogue.NeedleFish.Key);
        dolphin?.SetActive(character == PG_Catalogue.Dolphin.Key);
        Input.FingerDown += _fingerDown;
    }

    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 screenPosition)
    {
        var state = PG_GameState.GetInstance;
        if (state.gamePaused || state.gameEnded)
        {
            return;
        }

        var hit = state.PickObject(screenPosition);
        if (hit != null && hit.CompareTag(AreaTag))
        {
            PlayerController()?.ShieldButtonClicked();
        }
    }

    private PG_PlayerController? PlayerController() =>
        gameController?.playerController?.GameObject.GetComponent<PG_PlayerController>();
}
