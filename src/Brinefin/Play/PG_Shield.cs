/*
 * Switches the bubble's object on or off and drives its animator by named triggers; showing sends
 * the appear trigger, hiding returns the animator to idle and clears any tint.
 */
using Brinefin.Content;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>The shield bubble around the fish.</summary>
public sealed class PG_Shield : Component
{
    public ClipAnimator? shieldAnimator;

    public void ShieldSetActive(bool active)
    {
        GameObject.SetActive(active);
        if (active)
        {
            AppearAnimation();
            return;
        }
        IdleAnimation();
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            // Without this reset, a colour left on the renderer would still be there at the next
            // showing.
            renderer.Color = Color.White;
        }
    }

    public void AppearAnimation() => shieldAnimator?.SetTrigger("appear");

    public void IdleAnimation() => shieldAnimator?.SetTrigger("idleshield");

    public void TimeOutAnimation() => shieldAnimator?.SetTrigger("timeout");
}
