using System.Numerics;
using Brinefin.Screens.Common;
using Brinefin.State;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Screens.Menu;

/// <summary>
/// The canvas main menu: slides in from the left with a bounce and out the same way. While a failed
/// first-run tutorial restarts itself it stays off to the side, so the practice swim is not covered.
/// </summary>
public sealed class UI_MainMenu : Component, UI_Base
{
    public const float HiddenX = -600f;
    public const float SlideSeconds = 0.75f;

    public bool shown;
    public GameObject? pg_mainMenu;
    public UI_Base? lastCaller;

    private readonly Action _deactivate;

    public UI_MainMenu() => _deactivate = () => GameObject.SetActive(false);

    private static bool RestartingIntoTutorial
    {
        get
        {
            var state = PG_GameState.GetInstance;
            return state.isGameRestarted && state.showChildTutorial;
        }
    }

    public string GetName() => "UI_MainMenu";

    protected override void Start()
    {
        if (PG_GameState.GetInstance.shouldShowHideMainMenu)
        {
            Show(null);
        }
    }

    public void Show(UI_Base? caller)
    {
        pg_mainMenu?.SetActive(true);
        GameObject.SetActive(true);
        Tween.StopAll(GameObject);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(HiddenX, p.Y, p.Z);
        if (RestartingIntoTutorial)
        {
            return;
        }

        if (caller != null)
        {
            lastCaller = caller;
        }

        Tween.MoveLocal(GameObject, Vector3.Zero, SlideSeconds).SetEase(Ease.EaseOutBounce);
        shown = true;
    }

    public void Hide()
    {
        if (!shown || RestartingIntoTutorial)
        {
            return;
        }

        Tween.StopAll(GameObject);
        Tween.MoveLocal(GameObject, new Vector3(HiddenX, 0f, 0f), SlideSeconds).SetEase(Ease.EaseOutBounce).OnComplete(_deactivate);
    }
}
