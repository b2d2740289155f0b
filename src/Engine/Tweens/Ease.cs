namespace Engine.Tweens;

public enum Ease
{
    Linear,
    EaseOutQuad,
    EaseOutBounce,
    EaseOutBack,
    Spring,
}

public enum LoopType
{
    None,
    PingPong,
}

/// <summary>Easing curves: progress 0..1 in, eased progress out; every curve maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.EaseOutQuad => 1f - (1f - t) * (1f - t),
        Ease.EaseOutBounce => OutBounce(t),
        Ease.EaseOutBack => OutBack(t),
        Ease.Spring => Spring(t),
        _ => t,
    };

    private static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }

    private static float OutBounce(float t)
    {
        // Four parabolic arcs, each smaller, touching 1 at the end of each.
        const float strength = 7.5625f;
        const float width = 2.75f;
        if (t < 1f / width)
        {
            return strength * t * t;
        }
        if (t < 2f / width)
        {
            t -= 1.5f / width;
            return strength * t * t + 0.75f;
        }
        if (t < 2.5f / width)
        {
            t -= 2.25f / width;
            return strength * t * t + 0.9375f;
        }
        t -= 2.625f / width;
        return strength * t * t + 0.984375f;
    }

    private static float Spring(float t)
    {
        // An overshooting oscillation whose swing dies away as t reaches 1.
        float decay = (1f - t) * (1f - t);
        return 1f - MathF.Cos(t * MathF.PI * 2.5f) * decay;
    }
}
