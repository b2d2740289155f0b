namespace Engine.Desktop.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// An X server resets when its last client leaves, dropping what it held and the connections arriving
    /// meanwhile; the window layer connecting just after the probe closed was one of those. A root window
    /// property shows whether a reset happened: it lasts only until the next one.
    /// </summary>
    [PrivateXServerFact]
    public void AfterTheProbeTheServerDoesNotResetWhenItsOtherClientsLeave()
    {
        using var server = PrivateXServer.Start("640x480x24");

        Assert.Null(DisplayCheck.Problem(server.Name));
        X11Client.SetRootText(server.Name, "BRINEFIN_PROBE_MARK", "kept");

        Assert.Equal("kept", X11Client.RootText(server.Name, "BRINEFIN_PROBE_MARK"));
    }
}
