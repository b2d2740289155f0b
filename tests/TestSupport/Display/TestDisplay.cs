namespace TestSupport.Display;

/// <summary>
/// The X displays window tests use. A window this test process opens goes to $DISPLAY. A window of a child
/// process (the game as it ships) and the X input sent to it go to an Xvfb of the test process's own where
/// Xvfb is installed, so they never meet those of other test processes on the outer display (every window
/// opens at the same place, and a click lands on whichever is on top); else to the outer one.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string?> Own = new(OpenOwn);

    public static string? Outer => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? name : null;

    /// <summary>Why this process can open no window, or null.</summary>
    public static string? WhyNoOuter => Outer == null ? "needs a display: DISPLAY is not set (run under xvfb-run)" : null;

    /// <summary>Why child processes can have no display, or null.</summary>
    public static string? WhyNoChildDisplay =>
        PrivateXServer.SkipReason == null || Outer != null ? null : "no display and no Xvfb (apt-get install xvfb)";

    /// <summary>The display for child processes' windows and the input sent to them.</summary>
    public static string ForChildren => Own.Value ?? throw new InvalidOperationException(WhyNoChildDisplay);

    /// <summary>Why a test can open no window where it says, or null.</summary>
    public static string? WhyNoWindow(bool childProcess) => childProcess ? WhyNoChildDisplay : WhyNoOuter;

    private static string? OpenOwn()
    {
        if (PrivateXServer.SkipReason != null)
        {
            return Outer;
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
