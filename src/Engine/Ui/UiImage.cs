/*
 * Turns an image into textured or flat quads for the draw backend. Draw computes the tint first,
 * then a sliced sprite with a border becomes up to nine quads through DrawSliced, and anything
 * else becomes one quad, which FitAspect may shrink. Nothing is cached between draws, so a changed
 * property shows at the next one.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Engine.Ui;

public enum UiImageType
{
    Simple,

    /// <summary>9-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,
}

/// <summary>A sprite (or a flat colour when there is none) filling its rectangle.</summary>
public sealed class UiImage : Graphic
{
    public Sprite? Sprite { get; set; }
    public UiImageType Type { get; set; } = UiImageType.Simple;

    /// <summary>Keeps the sprite's aspect ratio, fitted inside the rectangle and centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced borders are drawn at one canvas unit per sprite pixel times this.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool FillCenter { get; set; } = true;

    internal override void Draw(in UiSpace space, IDrawBackend backend)
    {
        var tint = TintFor(space);
        if (tint.A <= 0f)
        {
            return;
        }
        var name = Sprite?.Name ?? GameObject.Name;
        // A sliced image whose sprite has no border falls through to the single quad.
        // PreserveAspect has no effect on the sliced path.
        if (Sprite != null && Type == UiImageType.Sliced && Sprite.HasBorder)
        {
            DrawSliced(space, backend, Sprite, tint, name);
            return;
        }
        Vector2 min = space.Min, max = space.Max;
        if (PreserveAspect && Sprite != null)
        {
            FitAspect(Sprite, ref min, ref max);
        }
        var uv = Sprite?.Uv ?? UvRect.Full;
        backend.DrawQuad(new QuadCommand(DrawLayer.Canvas, name, Sprite?.Image, uv, space.QuadOf(min, max), tint, space.Clip));
    }

    private static void FitAspect(Sprite sprite, ref Vector2 min, ref Vector2 max)
    {
        var size = max - min;
        var aspect = (float)sprite.Rect.Width / sprite.Rect.Height;
        // The tighter side decides: a 200x100 sprite (aspect 2) becomes 200x100 in a 300x100
        // rectangle, and 100x50 in a 100x100 one.
        var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var centre = (min + max) * 0.5f;
        min = centre - fitted * 0.5f;
        max = centre + fitted * 0.5f;
    }

    private void DrawSliced(in UiSpace space, IDrawBackend backend, Sprite sprite, Color tint, string name)
    {
        var border = sprite.Border * BorderScale;
        var size = space.Size;
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        // Borders too wide for the rectangle shrink in proportion, or the outer columns would
        // overlap: 30 and 10 in a width of 20 give k = 0.5, so 15 and 5, leaving no middle column.
        if (left + right > size.X && left + right > 0f)
        {
            var k = size.X / (left + right);
            left *= k;
            right *= k;
        }
        if (bottom + top > size.Y && bottom + top > 0f)
        {
            var k = size.Y / (bottom + top);
            bottom *= k;
            top *= k;
        }
        Span<float> xs = [space.Min.X, space.Min.X + left, space.Max.X - right, space.Max.X];
        Span<float> ys = [space.Min.Y, space.Min.Y + bottom, space.Max.Y - top, space.Max.Y];
        float iw = sprite.Image.Width, ih = sprite.Image.Height;
        var uv = sprite.Uv;
        // Texture cuts use the sprite's own border, without BorderScale or the shrinking above, so
        // those change the drawn size of a corner but not the pixels it samples.
        Span<float> us = [uv.U0, uv.U0 + sprite.Border.X / iw, uv.U1 - sprite.Border.Z / iw, uv.U1];
        // V counts from the image's top row, so the bottom of the sprite is V1.
        Span<float> vs = [uv.V1, uv.V1 - sprite.Border.Y / ih, uv.V0 + sprite.Border.W / ih, uv.V0];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Columns or rows without extent are skipped, such as the sides of a sprite with
                // only top and bottom borders.
                if ((row == 1 && column == 1 && !FillCenter) || xs[column + 1] <= xs[column] || ys[row + 1] <= ys[row])
                {
                    continue;
                }
                var quad = space.QuadOf(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]));
                // Rows go upwards while V falls, so the cell's upper edge, vs[row + 1], is passed
                // first.
                var cell = new UvRect(us[column], vs[row + 1], us[column + 1], vs[row]);
                backend.DrawQuad(new QuadCommand(DrawLayer.Canvas, name, sprite.Image, cell, quad, tint, space.Clip));
            }
        }
    }
}
