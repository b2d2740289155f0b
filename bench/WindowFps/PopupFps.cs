using System.Globalization;
using System.Text;
using Backend;
using Backend.Content;
using Bench.Measuring;
using Bench.ShippedGame;

namespace Bench.WindowFps;

/// <summary>
/// The returning player's main menu in the window, uncapped and left alone (no autoplay, so nothing answers a
/// popup): once as it ships, with no popup, and once with the shipped rules showing their welcome at every
/// start, so the welcome popup stays open over the menu for the whole run. Both at 540x960.
/// </summary>
internal static class PopupFps
{
    private const string Screen = "540x960";

    // A fragment after the shipped ones: the welcome at every start, not only the first.
    private const string WelcomeEveryStart = "\n/*CUT*/\nrules.appActivated = zWelcome;\n";

    public static bool Measure(ReturningPlayer player, int frames)
    {
        var rules = Path.Combine(Path.GetTempPath(), "brinefin-bench-welcome-" + Guid.NewGuid().ToString("N") + ".js");
        File.WriteAllText(rules, Encoding.UTF8.GetString(ServedContent.Load(new BackendOptions()).Rules) + WelcomeEveryStart);
        try
        {
            var menu = Menu(player, frames, null, "menu, no popup");
            var popup = Menu(player, frames, rules, "menu + welcome popup");
            if (menu is null || popup is null)
            {
                return false;
            }
            if (menu.PopupOpen is not null || popup.PopupOpen != "Welcome")
            {
                Console.Error.WriteLine("popup case: expected no popup and then the welcome open at the end, got "
                    + (menu.PopupOpen ?? "none") + " and " + (popup.PopupOpen ?? "none"));
                return false;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Screen} ratio menu with the welcome popup / without, uncapped: {popup.Fps / menu.Fps:F2}"));
            return true;
        }
        finally
        {
            File.Delete(rules);
        }
    }

    private static GameStats? Menu(ReturningPlayer player, int frames, string? rules, string what)
    {
        var label = Screen + " " + what + " uncapped";
        var dataDir = player.Copy();
        var before = LoadAverage.Now();
        string[] args = ["--seed", "1", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--resolution", Screen, "--data-dir", dataDir, "--uncapped"];
        var stats = GameProcess.Run(rules is null ? args : [.. args, "--rules", rules], TimeSpan.FromSeconds(120 + frames / 50.0), label);
        ReturningPlayer.Delete(dataDir);
        if (stats is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{label}: {stats.Fps,7:F1} fps, maxFrameMs {stats.MaxFrameMs:F1}, {stats.AllocatedBytesPerFrame:F0} bytes allocated per frame (second half), popup open at the end: {stats.PopupOpen ?? "none"} ({before})"));
        }
        return stats;
    }
}
