using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Backend.Theme;

namespace Backend.Content;

/// <summary>
/// A square avatar drawn for a social id: a fish in the id's own colours on a backdrop, so every player of
/// a board is told apart at a glance and the same id always looks the same.
/// </summary>
public static class AvatarArt
{
    public const int Size = 50;

    private static readonly Vector4[] Backdrops = [Palette.DeepBlue, Palette.Ocean, Palette.Lagoon, Palette.Kelp, Palette.Abyss];
    private static readonly Vector4[] Bodies = [Palette.Coral, Palette.Sand, Palette.Pearl, Palette.Shallows, Palette.Seafoam];

    public static byte[] Png(string socialId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(socialId));
        var canvas = new Canvas(Size, Size);
        var backdrop = Backdrops[hash[0] % Backdrops.Length];
        canvas.RoundedRect(0, 0, Size, Size, 6, Palette.Alpha(backdrop, 1), backdrop * 0.7f + new Vector4(0, 0, 0, 0.3f), Palette.Clear, 0);
        var body = Bodies[hash[1] % Bodies.Length];
        float cy = 22 + hash[2] % 8;
        float radius = 11 + hash[3] % 5;
        canvas.Circle(36, cy, 7, Palette.Alpha(body, 0.85f), Palette.Abyss, 1.2f);
        canvas.Circle(22, cy, radius, body, Palette.Abyss, 1.5f);
        canvas.Circle(17, cy - 3, 3, Palette.Pearl, Palette.Abyss, 1f);
        canvas.Circle(17, cy - 3, 1.3f, Palette.Abyss, Palette.Clear, 0);
        return canvas.ToPng();
    }
}
