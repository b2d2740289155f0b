using System.Collections.Concurrent;
using System.Numerics;

namespace Brinefin.Content;

/// <summary>One box of a collider, in the sprite's own units (centre of the sprite at the origin).</summary>
public readonly record struct ColliderBox(Vector2 Centre, Vector2 Size);

/// <summary>
/// Fits a few boxes to a reef's solid body, slice by slice along its length, so the tapering tip is not
/// covered by one box as tall as the wall end. Each box stays <see cref="ReefArt.ColliderInset"/> inside
/// the outline. Fitted once per shape and kept.
/// </summary>
public static class ReefColliders
{
    public const int Slices = 3;
    private const int SamplesAcross = 10;
    private const int SamplesUp = 48;

    private static readonly ConcurrentDictionary<string, ColliderBox[]> Fitted = new(StringComparer.Ordinal);

    /// <summary>The boxes of the reef drawn wall-left, tip-right; mirror the x of each for the other side.</summary>
    public static ColliderBox[] For(ReefShape reef) => Fitted.GetOrAdd(reef.Name, _ => Fit(reef));

    private static ColliderBox[] Fit(ReefShape reef)
    {
        var body = ReefArt.Body(reef, 0.1f);
        var boxes = new List<ColliderBox>(Slices);
        var sliceWidth = reef.Width / Slices;
        for (var s = 0; s < Slices; s++)
        {
            // A slice too thin to keep the full inset (a slender tip) keeps a third of it, so no rock
            // that shows is without a collider.
            var box = FitSlice(reef, body, s, sliceWidth, ReefArt.ColliderInset)
                ?? FitSlice(reef, body, s, sliceWidth, ReefArt.ColliderInset / 3f);
            if (box is { } b)
            {
                boxes.Add(b);
            }
        }
        return [.. boxes];
    }

    private static ColliderBox? FitSlice(ReefShape reef, Sdf body, int slice, float sliceWidth, float inset)
    {
        var left = -reef.Width / 2f;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i <= SamplesAcross; i++)
        {
            var x = left + sliceWidth * (slice + i / (float)SamplesAcross);
            for (var j = 0; j <= SamplesUp; j++)
            {
                var y = reef.Height * (j / (float)SamplesUp - 0.5f);
                if (body(x, y) > -inset)
                {
                    continue;
                }
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
        }
        return maxX > minX && maxY > minY
            ? new ColliderBox(new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f), new Vector2(maxX - minX, maxY - minY))
            : null;
    }
}
