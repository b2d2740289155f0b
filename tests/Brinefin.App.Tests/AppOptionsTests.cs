/*
 * Checks how command-line arguments become AppOptions. Parse hands back a pair, the options and an
 * error text: good arguments give options and a null error, refused ones give null options and a
 * message naming the option at fault. The tests cover the defaults, each option's value, bad
 * values and combinations that exclude or require one another. TestControlSettings then turns
 * parsed options into settings, or null when test control was not asked for.
 */
namespace Brinefin.App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void DefaultsDescribeAWindowRunAtTheVirtualPortraitScreen()
    {
        var (o, error) = AppOptions.Parse([]);
        Assert.Null(error);
        Assert.False(o!.Headless);
        // Null means no frame limit, which is different from 0: a limit of 0 is refused below.
        Assert.Null(o.Frames);
        Assert.Equal(1f / 60f, o.FixedDelta);
        Assert.Equal((540, 960), (o.ScreenWidth, o.ScreenHeight));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var (o, error) = AppOptions.Parse(
        [
            "--headless", "--frames", "600", "--fixed-dt", "0.02", "--realtime", "--seed", "7",
            "--data-dir", "/tmp/x", "--resolution", "1080x2340", "--stats", "--autoplay",
            "--game-backend", "http://127.0.0.1:5080/", "--no-backend", "--rules", "r.js", "--game-config", "c.json",
        ]);
        Assert.Null(error);
        Assert.True(o!.Headless && o.Realtime && o.Stats && o.Autoplay && o.NoBackend);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02f, o.FixedDelta);
        Assert.Equal(7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((1080, 2340), (o.ScreenWidth, o.ScreenHeight));
        // The trailing slash of the argument is gone, so paths that start with a slash can be
        // appended to the address.
        Assert.Equal("http://127.0.0.1:5080", o.GameBackend);
        // Just the end of each path is compared, so the test holds whether a relative name is kept
        // or made absolute.
        Assert.EndsWith("r.js", o.RulesFile);
        Assert.EndsWith("c.json", o.GameConfigFile);
    }

    /// <summary>
    /// The cases sit at different edges: 0 is just below the smallest frame count, 10x10 is well
    /// formed but still refused, ftp is an address of the wrong scheme, and 99999999999 is a number
    /// too large for a 32-bit integer, which gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames takes a whole number above 0")]
    [InlineData("--frames", "ten", "--frames takes a whole number above 0")]
    [InlineData("--fixed-dt", "-1", "--fixed-dt takes a number of seconds above 0")]
    [InlineData("--resolution", "1080", "--resolution takes WxH")]
    [InlineData("--resolution", "10x10", "--resolution takes WxH")]
    [InlineData("--server", "ftp://host", "--server takes an http(s) address")]
    [InlineData("--seed", "99999999999", "--seed is out of range")]
    [InlineData("--bogus", null, "unknown option --bogus")]
    public void BadValuesAreRefusedWithAReason(string option, string? value, string expected)
    {
        // A null value stands for an option given alone, so the argument list then has one entry,
        // not a null second one.
        var args = value == null ? new[] { option } : new[] { option, value };
        var (o, error) = AppOptions.Parse(args);
        Assert.Null(o);
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void TheMeasuringSwitchesAreRead()
    {
        var (o, error) = AppOptions.Parse(["--uncapped", "--until-sdk-ready"]);
        Assert.Null(error);
        Assert.True(o!.Uncapped && o.UntilSdkReady);
    }

    [Fact]
    public void MissingValueAndHeadlessWindowOptionsAreRefused()
    {
        Assert.Equal("--frames needs a value", AppOptions.Parse(["--frames"]).Error);
        // Both options are valid by themselves; it is the pairing with --headless that is refused,
        // as there is no window to capture or to uncap.
        Assert.Contains("needs the window", AppOptions.Parse(["--headless", "--screenshot", "a.png"]).Error);
        Assert.Contains("needs the window", AppOptions.Parse(["--headless", "--uncapped"]).Error);
    }

    [Fact]
    public void TestControlIsOffByDefaultAndStaysOnLoopbackWhenSwitchedOn()
    {
        Assert.Null(AppOptions.Parse([]).Options!.TestControlSettings());

        var on = AppOptions.Parse(["--test-control"]).Options!.TestControlSettings()!;
        var elsewhere = AppOptions.Parse(["--test-control", "--test-control-interface", "eth1", "--test-control-port", "10200"]).Options!.TestControlSettings()!;

        // A multicast TTL of 0 keeps datagrams on the sending host, so switching test control on
        // without naming an interface does not reach the network.
        Assert.Equal((null, 10123, 0), (on.InterfaceName, on.DiscoveryPort, on.MulticastTtl));
        Assert.Equal(("eth1", 10200), (elsewhere.InterfaceName, elsewhere.DiscoveryPort));
        // The port alone does not switch test control on; it is refused, so a forgotten
        // --test-control is noticed.
        Assert.Contains("need --test-control", AppOptions.Parse(["--test-control-port", "10200"]).Error);
        // 70000 lies above 65535, the highest port number.
        Assert.StartsWith("--test-control-port takes", AppOptions.Parse(["--test-control", "--test-control-port", "70000"]).Error);
    }
}
