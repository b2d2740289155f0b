using XDisplays;

namespace EndToEnd.Tests;

/// <summary>
/// The X display the suite's game windows and X input use: an Xvfb of the suite's own where Xvfb is
/// installed, so its windows and clicks never meet those of other test processes on the outer display
/// (every window opens at the same place, and a click lands on whichever is on top); else the outer one.
/// </summary>
internal static class SuiteDisplay
{
    private static readonly Lazy<string?> Display = new(Open);

    /// <summary>Why the suite has no display, or null.</summary>
    public static string? WhyNone =>
        PrivateXServer.SkipReason == null || OuterDisplay != null ? null : "no display and no Xvfb (apt-get install xvfb)";

    public static string Name => Display.Value ?? throw new InvalidOperationException(WhyNone);

    private static string? OuterDisplay => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? name : null;

    private static string? Open()
    {
        if (PrivateXServer.SkipReason != null)
        {
            return OuterDisplay;
        }
        // The server ends when its last client leaves (-terminate); this connection, held for the test
        // process's life, makes that the moment the test process ends, however it ends.
        var server = PrivateXServer.Start("1280x1024x24", "-terminate");
        if (X11Client.Connect(server.Name) == 0)
        {
            throw new InvalidOperationException("no connection to the suite's own display " + server.Name);
        }
        return server.Name;
    }
}
