using System.Numerics;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.SceneObjects;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.Shop;

/// <summary>
/// The canvas part of the shop: the title, the pearl and shield balance and the back arrow. It drops in
/// from above on a spring and leaves upwards; the arrow is live only once it has landed.
/// </summary>
public sealed class UI_Shop : Component, UI_Base
{
    public const float HiddenY = 1024f;
    public const float SlideSeconds = 0.75f;

    public UI_Base? lastCaller;
    public UiText? pearlText;
    public UiText? shieldText;
    public UiButton? backButton;
    public PG_GameController? gameController;

    private readonly Action _activate;
    private readonly Action _deactivate;

    public UI_Shop()
    {
        _activate = Activate;
        _deactivate = () => GameObject.SetActive(false);
    }

    public string GetName() => "UI_Shop";

    public void Show(UI_Base? caller)
    {
        GameObject.SetActive(true);
        if (caller != null)
        {
            lastCaller = caller;
        }

        Deactivate();
        Tween.StopAll(GameObject);
        Transform.LocalPosition = new Vector3(0f, HiddenY, 0f);
        Tween.MoveLocal(GameObject, Vector3.Zero, SlideSeconds).SetEase(Ease.Spring).OnComplete(_activate);
    }

    public void Hide()
    {
        Deactivate();
        Tween.StopAll(GameObject);
        Tween.MoveLocal(GameObject, new Vector3(0f, HiddenY, 0f), SlideSeconds).SetEase(Ease.EaseOutBack).OnComplete(_deactivate);
    }

    public void Activate()
    {
        if (backButton != null)
        {
            backButton.Interactable = true;
        }
    }

    public void Deactivate()
    {
        if (backButton != null)
        {
            backButton.Interactable = false;
        }
    }

    /// <summary>The back arrow's own handler: the world-space shop's back button does the closing.</summary>
    public void OnBack()
    {
    }

    protected override void Update()
    {
        var state = PG_GameState.GetInstance;
        if (pearlText != null)
        {
            pearlText.Text = PG_NumberText.Of(state.gems);
        }

        if (shieldText != null)
        {
            shieldText.Text = PG_NumberText.Of(state.totalShields);
        }
    }
}
