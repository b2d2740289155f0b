using System.Diagnostics;
using System.Globalization;

namespace TestSupport.Display;

/// <summary>Real X input (through the XTEST extension, as a mouse and keyboard would give it) with xdotool, to one display.</summary>
public sealed class XInput(string display)
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(1);

    /// <summary>Input to the windows this test process opens.</summary>
    public static XInput InProcess => new(TestDisplay.Outer ?? throw new InvalidOperationException(TestDisplay.WhyNoOuter));

    /// <summary>Input to child processes' windows.</summary>
    public static XInput ToChildren => new(TestDisplay.ForChildren);

    public static string? WhyNoTool =>
        new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists) ? null : "needs xdotool to send X input (apt-get install xdotool)";

    /// <summary>Runs xdotool with the arguments and returns what it printed.</summary>
    public string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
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

    /// <summary>The id of the first window whose name is <paramref name="title"/>, once it is mapped.</summary>
    public string WindowNamed(string title) => Run("search", "--sync", "--name", "^" + title + "$").Split('\n')[0];

    /// <summary>Waits for the process's window to be mapped, focuses it and reads where it is.</summary>
    public XWindow WindowOf(int pid)
    {
        var id = Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n')[0];
        Run("windowfocus", "--sync", id);
        var shell = Run("getwindowgeometry", "--shell", id).Split('\n')
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return new XWindow(id, shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
    }

    /// <summary>
    /// A click whose press and release leave together, as a touchpad's tap-to-click sends them, at a screen
    /// point over the window. It is sent to the window itself: on a display that other test processes share,
    /// another process's window may lie on top at that point.
    /// </summary>
    public void ZeroLengthClick(XWindow window, (int X, int Y) at)
    {
        Run("mousemove", "--window", window.Id, (at.X - window.X).ToString(CultureInfo.InvariantCulture), (at.Y - window.Y).ToString(CultureInfo.InvariantCulture));
        Run("mousedown", "--window", window.Id, "1", "mouseup", "--window", window.Id, "1");
    }

    public void Key(string name) => Run("key", name);
}
