namespace Brinefin.Play;

/// <summary>
/// The look-ahead of the autoplayer. It is told where the fish is, how fast it swims and scrolls, and
/// the boxes of the hazards and pearls ahead (already grown by the fish's radius); it tries the plans
/// "keep the heading" and "turn at t₁ (and again at t₂)" over a short horizon and says whether the best
/// of them needs a tap now. Every test is an exact interval test on straight paths, so a frame costs a
/// few thousand comparisons and allocates nothing.
/// </summary>
public sealed class PG_AutoPilot
{
    public const int Capacity = 128;
    public const float Horizon = 1.6f;
    public const float TurnStep = 0.1f;
    public const int FirstTurnChoices = 9;

    private static readonly float[] SecondTurnOffsets = [0.2f, 0.35f, 0.5f, 0.7f];

    private readonly Box[] _boxes = new Box[Capacity];
    private int _count;

    private float _fishX;
    private float _fishY;
    private float _velocity;
    private float _scroll;
    private float _wallX;
    private bool _wallsKill;
    private float _latency;

    private struct Box
    {
        public float MinX;
        public float MaxX;
        public float Vx;
        public float EnterT;
        public float LeaveT;
        public bool IsPearl;
    }

    public int Count => _count;

    /// <summary>Starts a frame's picture of the channel.</summary>
    public void Begin(float fishX, float fishY, float velocity, float scrollSpeed, float wallX, bool wallsKill, float latency)
    {
        _count = 0;
        _fishX = fishX;
        _fishY = fishY;
        _velocity = velocity;
        _scroll = scrollSpeed;
        _wallX = wallX;
        _wallsKill = wallsKill;
        _latency = latency;
    }

    /// <summary>A box that moves down with the scroll and sideways at <paramref name="vx"/>.</summary>
    public void Add(float minX, float maxX, float minY, float maxY, float vx, bool isPearl)
    {
        if (_count == Capacity)
        {
            return;
        }
        // The times at which the box's rows cover the fish's row; boxes outside the horizon are dropped.
        float enter, leave;
        if (_scroll > 1e-4f)
        {
            enter = (minY - _fishY) / _scroll;
            leave = (maxY - _fishY) / _scroll;
        }
        else if (minY <= _fishY && _fishY <= maxY)
        {
            enter = float.NegativeInfinity;
            leave = float.PositiveInfinity;
        }
        else
        {
            return;
        }
        if (leave < 0f || enter > Horizon)
        {
            return;
        }
        _boxes[_count++] = new Box { MinX = minX, MaxX = maxX, Vx = vx, EnterT = enter, LeaveT = leave, IsPearl = isPearl };
    }

    /// <summary>True when the safest plan starts with a turn now; a turn now must beat every later plan.</summary>
    public bool ShouldTurnNow()
    {
        var later = Score(float.PositiveInfinity, float.PositiveInfinity);
        for (var i = 1; i < FirstTurnChoices; i++)
        {
            later = MathF.Max(later, BestWithFirstTurn(i * TurnStep));
        }
        return BestWithFirstTurn(0f) > later + 1e-3f;
    }

    private float BestWithFirstTurn(float t1)
    {
        var best = Score(t1, float.PositiveInfinity);
        foreach (var offset in SecondTurnOffsets)
        {
            best = MathF.Max(best, Score(t1, t1 + offset));
        }
        return best;
    }

    /// <summary>
    /// How good a plan is: above all the time it stays clear (up to the horizon), then pearls on the way,
    /// fewer turns and ending nearer the middle, which leaves room for what comes after.
    /// </summary>
    private float Score(float t1, float t2)
    {
        var pearls = 0;
        var clear = Walk(t1 + _latency, t2 + _latency, ref pearls, out var endX);
        var turns = (float.IsFinite(t1) ? 1 : 0) + (float.IsFinite(t2) ? 1 : 0);
        return clear * 10f + (clear >= Horizon ? pearls * 0.5f : 0f) - turns * 0.05f - MathF.Abs(endX) * 0.02f;
    }

    /// <summary>Follows the plan's path and returns when it first meets a hazard or a deadly wall.</summary>
    private float Walk(float turn1, float turn2, ref int pearls, out float endX)
    {
        var x = _fishX;
        var v = _velocity;
        var a = 0f;
        var hit = Horizon;
        for (var leg = 0; leg < 3 && a < Horizon; leg++)
        {
            var b = MathF.Min(leg == 0 ? turn1 : leg == 1 ? turn2 : Horizon, Horizon);
            // A wall either ends the path or, in bounce mode, sends the fish back; a leg meets at most a few.
            for (var bounces = 0; a < b && bounces < 4; bounces++)
            {
                var end = b;
                var atWall = false;
                if (v > 0f && x + v * (b - a) > _wallX)
                {
                    end = MathF.Max(a, a + (_wallX - x) / v);
                    atWall = true;
                }
                else if (v < 0f && x + v * (b - a) < -_wallX)
                {
                    end = MathF.Max(a, a + (-_wallX - x) / v);
                    atWall = true;
                }
                hit = MathF.Min(hit, Sweep(a, end, x, v, ref pearls));
                x += v * (end - a);
                a = end;
                if (!atWall)
                {
                    break;
                }
                if (_wallsKill)
                {
                    endX = x;
                    return MathF.Min(hit, a);
                }
                v = -v;
            }
            if (hit < a)
            {
                break;
            }
            v = -v;
        }
        endX = x;
        return hit;
    }

    /// <summary>The earliest time in [a, b] at which the fish, at x(t) = x0 + v (t − a), is inside a hazard box.</summary>
    private float Sweep(float a, float b, float x0, float v, ref int pearls)
    {
        var first = Horizon;
        var c = x0 - v * a;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var box = ref _boxes[i];
            var lo = MathF.Max(a, box.EnterT);
            var hi = MathF.Min(b, box.LeaveT);
            if (lo > hi)
            {
                continue;
            }
            var w = v - box.Vx;
            if (MathF.Abs(w) < 1e-5f)
            {
                if (c < box.MinX || c > box.MaxX)
                {
                    continue;
                }
            }
            else
            {
                var ta = (box.MinX - c) / w;
                var tb = (box.MaxX - c) / w;
                lo = MathF.Max(lo, MathF.Min(ta, tb));
                hi = MathF.Min(hi, MathF.Max(ta, tb));
                if (lo > hi)
                {
                    continue;
                }
            }
            if (box.IsPearl)
            {
                pearls++;
            }
            else
            {
                first = MathF.Min(first, lo);
            }
        }
        return first;
    }
}
