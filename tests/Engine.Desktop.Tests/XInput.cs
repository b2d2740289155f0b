using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>Real X input through xdotool, to the display the tests' windows open on.</summary>
internal static class XInput
{
    public static string? SkipReason =>
        WindowDisplay.SkipReason
        ?? (new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists) ? null : "needs xdotool to send X input (apt-get install xdotool)");

    /// <summary>Runs xdotool with the arguments and returns what it printed.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The id of the first window whose name is <paramref name="title"/>, once it is mapped.</summary>
    public static string WindowNamed(string title) => Run("search", "--sync", "--name", "^" + title + "$").Split('\n')[0];
}

/// <summary>A window test that sends real X input: skipped, with the reason, without a display or xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        Skip = XInput.SkipReason;
    }
}
