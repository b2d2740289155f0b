using System.Numerics;

namespace Brinefin.Content;

/// <summary>Signed-distance shapes and their combinations, in world units.</summary>
public static class Sdfs
{
    public static Sdf Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse; the distance is approximate but smooth, which is all the soft edge needs.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry)
    {
        var k = MathF.Min(rx, ry);
        return (x, y) =>
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * k;
        };
    }

    /// <summary>A box of half sizes (hx, hy) with rounded corners of radius r.</summary>
    public static Sdf Box(float cx, float cy, float hx, float hy, float r = 0f) => (x, y) =>
    {
        var qx = MathF.Abs(x - cx) - hx + r;
        var qy = MathF.Abs(y - cy) - hy + r;
        var ox = MathF.Max(qx, 0f);
        var oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    /// <summary>A segment from a to b, thickened to radius ra at a and rb at b.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float ra, float rb) => (x, y) =>
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 0f ? 0f : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
        var qx = px - dx * t;
        var qy = py - dy * t;
        return MathF.Sqrt(qx * qx + qy * qy) - (ra + (rb - ra) * t);
    };

    /// <summary>A closed polygon (any winding); exact distance to its edges, sign by crossing count.</summary>
    public static Sdf Polygon(params Vector2[] points) => (x, y) =>
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ex = b.X - a.X;
            var ey = b.Y - a.Y;
            var wx = x - a.X;
            var wy = y - a.Y;
            var len2 = ex * ex + ey * ey;
            var t = len2 <= 0f ? 0f : Math.Clamp((wx * ex + wy * ey) / len2, 0f, 1f);
            var qx = wx - ex * t;
            var qy = wy - ey * t;
            best = MathF.Min(best, qx * qx + qy * qy);
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * ex / ey)
            {
                inside = !inside;
            }
        }
        var dist = MathF.Sqrt(best);
        return inside ? -dist : dist;
    };

    /// <summary>A five-or-more pointed star of outer radius r and inner radius ri.</summary>
    public static Sdf Star(float cx, float cy, float r, float ri, int points, float turn = 0f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = turn + MathF.PI / 2f + i * MathF.PI / points;
            var rr = i % 2 == 0 ? r : ri;
            pts[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>A heart of half width w, centred at (cx, cy).</summary>
    public static Sdf Heart(float cx, float cy, float w)
    {
        var lobe = w * 0.52f;
        var left = Circle(cx - w * 0.47f, cy + w * 0.25f, lobe);
        var right = Circle(cx + w * 0.47f, cy + w * 0.25f, lobe);
        var tip = Polygon(new Vector2(cx - w * 0.93f, cy + w * 0.1f), new Vector2(cx + w * 0.93f, cy + w * 0.1f),
            new Vector2(cx, cy - w * 0.95f));
        return SmoothUnion(Union(left, right), tip, w * 0.12f);
    }

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
        {
            d = MathF.Min(d, s(x, y));
        }
        return d;
    };

    public static Sdf Subtract(Sdf shape, Sdf cut) => (x, y) => MathF.Max(shape(x, y), -cut(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>A union that melts the two shapes into each other over distance k: organic joints.</summary>
    public static Sdf SmoothUnion(Sdf a, Sdf b, float k) => (x, y) =>
    {
        var da = a(x, y);
        var db = b(x, y);
        var h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
        return db + (da - db) * h - k * h * (1f - h);
    };

    public static Sdf SmoothUnion(float k, params Sdf[] shapes)
    {
        var s = shapes[0];
        for (var i = 1; i < shapes.Length; i++)
        {
            s = SmoothUnion(s, shapes[i], k);
        }
        return s;
    }

    /// <summary>The shape rotated by degrees about (cx, cy).</summary>
    public static Sdf Rotate(Sdf shape, float degrees, float cx = 0f, float cy = 0f)
    {
        var a = -degrees * MathF.PI / 180f;
        var c = MathF.Cos(a);
        var s = MathF.Sin(a);
        return (x, y) =>
        {
            var dx = x - cx;
            var dy = y - cy;
            return shape(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    /// <summary>The shape mirrored left to right about x = 0.</summary>
    public static Sdf MirrorX(Sdf shape) => (x, y) => shape(-x, y);

    /// <summary>Edges pushed in and out by smooth noise: rock and coral outlines.</summary>
    public static Sdf Rough(Sdf shape, float amount, float scale, int seed) =>
        (x, y) => shape(x, y) + (ArtCanvas.Noise(x * scale, y * scale, seed) - 0.5f) * 2f * amount;
}
