/*
 * Turns the command line into the fixed description of a frame that BareScene draws and Program
 * repeats. Parse collects name and value pairs, then Count and Size check them; one bad or missing
 * option makes the whole result null, on which Program prints the usage and exits.
 */
using System.Globalization;

namespace BareWindow;

/// <summary>What one frame draws and where: the virtual screen, the window, the counts of each kind of draw and the screens the sprites cover.</summary>
internal sealed record SceneLoad(int ScreenWidth, int ScreenHeight, int WindowWidth, int WindowHeight,
    int Quads, int FlatQuads, int Texts, int Glyphs, double Cover, int Frames)
{
    public const string Usage = "usage: BareWindow --screen WxH --window WxH --quads N --flat N --texts N --glyphs N --cover SCREENS --frames N";

    public static SceneLoad? Parse(string[] args)
    {
        var values = new Dictionary<string, string>();
        // A repeated name keeps its last value, and an unknown name is stored but not read.
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            values[args[i]] = args[i + 1];
        }
        // The loop above skips an unpaired last argument, so an odd count is refused here. Writing
        // !(cover >= 0) refuses NaN as well as negatives. Two frames are the least because Program
        // measures only the second half.
        if (args.Length % 2 != 0
            || !Size(values, "--screen", out var sw, out var sh) || !Size(values, "--window", out var ww, out var wh)
            || !Count(values, "--quads", out var quads) || !Count(values, "--flat", out var flat)
            || !Count(values, "--texts", out var texts) || !Count(values, "--glyphs", out var glyphs)
            || !double.TryParse(values.GetValueOrDefault("--cover"), NumberStyles.Float, CultureInfo.InvariantCulture, out var cover) || !(cover >= 0)
            || !Count(values, "--frames", out var frames) || frames < 2)
        {
            return null;
        }
        return new SceneLoad(sw, sh, ww, wh, quads, flat, texts, glyphs, cover, frames);
    }

    private static bool Count(Dictionary<string, string> values, string name, out int count) =>
        int.TryParse(values.GetValueOrDefault(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out count) && count >= 0;

    private static bool Size(Dictionary<string, string> values, string name, out int width, out int height)
    {
        // Both are set first because the chain below can stop before it assigns them. "540x960"
        // gives 540 and 960; "540x" and "540X960" are refused.
        width = height = 0;
        var parts = values.GetValueOrDefault(name)?.Split('x');
        return parts is [var w, var h]
            && int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out width) && width > 0
            && int.TryParse(h, NumberStyles.Integer, CultureInfo.InvariantCulture, out height) && height > 0;
    }
}
