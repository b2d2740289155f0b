/*
 * Render sizes the sheet from the sprite count and gives each sprite a square cell, which Paint
 * first fills with the ground colour and then covers with the scaled picture; the image is marked
 * changed once, after the last cell.
 */
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// Lays sprites out in a grid on a dark sea-blue ground, each scaled to fit its cell, so the whole
/// catalogue can be looked at in one picture.
/// </summary>
public static class ContactSheet
{
    public static Image Render(IReadOnlyList<Sprite> sprites, int columns, int cell)
    {
        // Rounds up: 7 sprites in 3 columns give (7 + 2) / 3 = 3 rows. The column count must be
        // above zero.
        var rows = (sprites.Count + columns - 1) / columns;
        var sheet = new Image(columns * cell, Math.Max(1, rows) * cell) { Name = "ContactSheet" };
        var ground = SeaPalette.DeepBlue;
        for (var i = 0; i < sprites.Count; i++)
        {
            var cx = i % columns * cell;
            var cy = (rows - 1 - i / columns) * cell;
            var checker = (i / columns + i % columns) % 2 == 0 ? ground : ArtCanvas.Lighten(ground, 0.08f);
            Paint(sheet, sprites[i], cx, cy, cell, checker);
        }
        sheet.MarkChanged();
        return sheet;
    }

    private static void Paint(Image sheet, Sprite sprite, int x0, int y0, int cell, Color ground)
    {
        var src = sprite.Image;
        var rect = sprite.Rect;
        var inner = cell - 8;
        // The smaller ratio keeps the proportions: a 128 by 64 sprite in a cell of 72 has 64 to
        // fill, so the scale is 0.5.
        var scale = MathF.Min((float)inner / rect.Width, (float)inner / rect.Height);
        var w = Math.Max(1, (int)(rect.Width * scale));
        var h = Math.Max(1, (int)(rect.Height * scale));
        var ox = x0 + (cell - w) / 2;
        var oy = y0 + (cell - h) / 2;
        for (var y = 0; y < cell; y++)
        {
            for (var x = 0; x < cell; x++)
            {
                sheet.SetPixel(x0 + x, y0 + y, ground);
            }
        }
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var sx = rect.X + Math.Min(rect.Width - 1, (int)(x / scale));
                var sy = rect.Y + Math.Min(rect.Height - 1, (int)(y / scale));
                var c = src.GetPixel(sx, sy);
                var under = sheet.GetPixel(ox + x, oy + y);
                // Alpha serves only as the blend weight, so clear pixels leave the ground as it
                // was.
                sheet.SetPixel(ox + x, oy + y, Color.Lerp(under, c with { A = 1f }, c.A));
            }
        }
    }
}
