using Brinefin.Content;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>The hurt cloud on the fish; its animation hides it again at its end.</summary>
public sealed class PG_BloodSplash : Component
{
    public ClipAnimator? animator;

    protected override void Awake() => animator?.Bind("EndSplash", EndSplash);

    public void SetSplashActive(bool active)
    {
        GameObject.SetActive(active);
        if (active)
        {
            SplashAnim();
        }
        else
        {
            IdleAnim();
        }
    }

    public void SplashAnim() => animator?.SetTrigger("splash");

    public void IdleAnim() => animator?.SetTrigger("idle");

    public void EndSplash() => GameObject.SetActive(false);
}
