using System.Diagnostics;
using System.Globalization;

namespace EndToEnd.Tests;

/// <summary>Real X input (through the XTEST extension, as a mouse and keyboard would give it) with xdotool.</summary>
internal static class XInput
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    public static string? WhyNot =>
        SuiteDisplay.WhyNone is { } noDisplay ? noDisplay
        : !new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists) ? "needs xdotool to send X input (apt-get install xdotool)"
        : null;

    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = SuiteDisplay.Name;
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(HangGuard))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }
        return output.Result.Trim();
    }

    /// <summary>The game's window: its place on the X screen and its size.</summary>
    public sealed record Window(string Id, int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// The X screen point over a point of the virtual screen (origin bottom-left, y up), which the window
        /// shows scaled to fit and centred.
        /// </summary>
        public (int X, int Y) Over(float virtualX, float virtualY, int virtualWidth = 540, int virtualHeight = 960)
        {
            var scale = Math.Min((float)Width / virtualWidth, (float)Height / virtualHeight);
            var offsetX = (Width - virtualWidth * scale) / 2f;
            var offsetY = (Height - virtualHeight * scale) / 2f;
            return (X + (int)MathF.Round(offsetX + virtualX * scale), Y + (int)MathF.Round(offsetY + (virtualHeight - virtualY) * scale));
        }
    }

    /// <summary>Waits for the process's window to be mapped, focuses it and reads where it is.</summary>
    public static Window WindowOf(int pid)
    {
        var id = Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        Run("windowfocus", "--sync", id);
        var shell = Run("getwindowgeometry", "--shell", id).Split('\n')
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return new Window(id, shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    /// <summary>A click whose press and release leave together, as a touchpad's tap-to-click sends them.</summary>
    public static void ZeroLengthClick((int X, int Y) at)
    {
        Run("mousemove", "--sync", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture));
        Run("mousedown", "1", "mouseup", "1");
    }

    public static void Key(string name) => Run("key", name);
}

/// <summary>An end-to-end test that sends real X input: skipped, with the reason, without an X server or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XInput.WhyNot is { } why)
        {
            Skip = why;
        }
    }
}
