using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// A tiny 5x7 block alphabet for words painted into sprites (the score lines), so the artwork needs no
/// font file. Only the letters the sprites use are defined.
/// </summary>
public static class PixelFont
{
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
    };

    /// <summary>Width in units of a word drawn with cells of the given size.</summary>
    public static float Measure(string word, float cell) => word.Length * 6f * cell - cell;

    /// <summary>Draws the word with its lower-left corner at (x, y), each cell a soft rounded square.</summary>
    public static void Draw(ArtCanvas canvas, string word, float x, float y, float cell, Color color)
    {
        for (var i = 0; i < word.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(word[i]), out var rows))
            {
                continue;
            }
            for (var row = 0; row < rows.Length; row++)
            {
                for (var col = 0; col < 5; col++)
                {
                    if (rows[row][col] != '#')
                    {
                        continue;
                    }
                    var cx = x + (i * 6 + col + 0.5f) * cell;
                    var cy = y + (6 - row + 0.5f) * cell;
                    var square = Sdfs.Box(cx, cy, cell * 0.55f, cell * 0.55f, cell * 0.2f);
                    canvas.Fill((px, py) => square(px, py) - cell * 0.35f, SeaPalette.Outline.WithAlpha(0.5f));
                    canvas.Fill(square, color);
                }
            }
        }
    }
}
