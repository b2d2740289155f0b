using System.Numerics;
using Brinefin.Screens.Common;
using Brinefin.Services;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.Leaderboards;

/// <summary>
/// The leaderboard selection's canvas screen: slides its button container in from the left and out again,
/// and hands over to the board the player chose so that closing that board returns to whoever opened the
/// selection, not to the selection.
/// </summary>
public sealed class UI_LeaderboardSelection : Component, UI_Base
{
    public const string ScreenName = "UI_LeaderboardSelection";
    public const float SlideSeconds = 0.75f;
    public static readonly Vector3 HiddenAt = new(-600f, 0f, 0f);
    public static readonly Vector3 HandedOverAt = new(-500f, 0f, 0f);

    public UI_Base? lastCaller;
    public GameObject? layoutContainer;
    public UiButton? GLB;
    public UiButton? ALB;
    public UiButton? FLB;
    public UiButton? TLB;

    private readonly Action _slidOut;
    private TweenHandle _slide;

    public UI_LeaderboardSelection() => _slidOut = SlidOut;

    public string GetName() => ScreenName;

    protected override void Start()
    {
        GLB?.GameObject.SetActive(true);
        ALB?.GameObject.SetActive(false);
    }

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus)
        {
            return;
        }
        Log.Info("UI_LeaderboardSelection activated!");
        SetInteractable(FLB, true);
        bool signedIn = OutsideServices.GameServices.IsAuthenticated;
        SetInteractable(GLB, signedIn);
        SetInteractable(ALB, signedIn);
    }

    public void Show(UI_Base? caller)
    {
        if (caller != null)
        {
            lastCaller = caller;
        }
        SetButtons(true);
        if (layoutContainer == null)
        {
            return;
        }
        layoutContainer.SetActive(true);
        layoutContainer.Transform.LocalPosition = HiddenAt;
        Slide(Vector3.Zero, null);
    }

    public void Hide()
    {
        lastCaller?.Show(null);
        Slide(HiddenAt, _slidOut);
    }

    /// <summary>Slides away and shows <paramref name="next"/> at once, with this screen's caller as its own.</summary>
    public void ShowNext(UI_Base next)
    {
        Slide(HandedOverAt, _slidOut);
        next.Show(lastCaller);
    }

    /// <summary>All four choices on or off: a choice made stays the only one until the selection shows again.</summary>
    public void SetButtons(bool on)
    {
        SetInteractable(GLB, on);
        SetInteractable(ALB, on);
        SetInteractable(FLB, on);
        SetInteractable(TLB, on);
    }

    /// <summary>Once out of sight the whole selection goes, so its backdrop no longer holds the screens beneath.</summary>
    private void SlidOut()
    {
        layoutContainer?.SetActive(false);
        GameObject.SetActive(false);
    }

    private void Slide(Vector3 to, Action? done)
    {
        if (layoutContainer == null)
        {
            return;
        }
        _slide.Stop();
        _slide = Tween.MoveLocal(layoutContainer, to, SlideSeconds).SetEase(Ease.EaseOutBounce);
        if (done != null)
        {
            _slide.OnComplete(done);
        }
    }

    private static void SetInteractable(UiButton? button, bool on)
    {
        if (button != null)
        {
            button.Interactable = on;
        }
    }
}
