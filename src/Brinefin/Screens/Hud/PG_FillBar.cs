using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>
/// A bar filled from its left end: the fill sprite's pivot sits at the left, so the fill amount is its
/// horizontal scale.
/// </summary>
public sealed class PG_FillBar : Component
{
    public SpriteRenderer? fill;

    private float _amount = 1f;

    /// <summary>0 (empty) to 1 (full); values outside are clamped.</summary>
    public float fillAmount
    {
        get => _amount;
        set
        {
            _amount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (fill != null)
            {
                var s = fill.Transform.LocalScale;
                fill.Transform.LocalScale = new Vector3(_amount, s.Y, s.Z);
            }
        }
    }
}
