/*
 * Checks the SDK's view of the device: orientation, time zone, system facts, URL opening, language
 * and timestamps. Tests that depend on the engine first start a headless host with the screen or
 * settings they need, and then compare the SDK's answer with the engine's or .NET's own value.
 * Language settings are process-wide, so the tests that change them put them back in a finally
 * block.
 */
using System.Globalization;

namespace ZintraSDK.Tests.Core;

public class DeviceTests
{
    /// <summary>
    /// Two numbers share each name, 1 and 2 for portrait, 3 and 4 for landscape; numbers on either
    /// side of that range give unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "unknown")]
    [InlineData(1, "portrait")]
    [InlineData(2, "portrait")]
    [InlineData(3, "landscape")]
    [InlineData(4, "landscape")]
    [InlineData(5, "unknown")]
    [InlineData(-1, "unknown")]
    public void OrientationNames(int orientation, string expected) =>
        Assert.Equal(expected, Device.getScreenOrientationString(orientation));

    [Fact]
    public void TheTimeZoneHasANameAndAnOffsetInMinutes()
    {
        var tz = Device.getTzDict();

        Assert.Equal(TimeZoneInfo.Local.StandardName, tz["current"]);
        // The offset is the current one, daylight saving included, as a double: a zone at UTC+5:30
        // gives 330. The name above is the standard name all year round.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes, Assert.IsType<double>(tz["offset"]));
    }

    [Fact]
    public void SystemInformationListsTheDeviceFactsInOrder()
    {
        using var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { LogToConsole = false });

        var info = Device.getSystemInfoDict();

        // Order is part of the contract here: the first five keys, the last key and the total of
        // 30 are all pinned, so adding or moving a fact means updating this test.
        Assert.Equal(["deviceModel", "deviceName", "deviceType", "deviceUniqueIdentifier", "graphicsDeviceID"], info.Keys.Take(5));
        Assert.Equal("systemMemorySize", info.Keys.Last());
        Assert.Equal(30, info.Count);
        Assert.Equal(Engine.Device.Application.DeviceUniqueIdentifier, info["deviceId"]);
        Assert.Equal(info["deviceUniqueIdentifier"], info["deviceId"]);
        Assert.Equal(Environment.ProcessorCount, info["processorCount"]);
        // Parsing the JSON form must give the same keys in the same order as the dictionary.
        Assert.Equal(info.Keys, Assert.IsType<Dictionary<string, object?>>(ZintraJson.Parse(Device.getSystemInfoJson())).Keys);
    }

    /// <summary>
    /// A square screen counts as portrait: 600 by 600 gives 1, and only a width above the height
    /// gives 3 in these cases.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1, "portrait")]
    [InlineData(960, 540, 3, "landscape")]
    [InlineData(600, 600, 1, "portrait")]
    public void TheScreenOrientationFollowsTheEngineScreen(int width, int height, int number, string name)
    {
        using var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { LogToConsole = false, ScreenWidth = width, ScreenHeight = height });

        Assert.Equal(number, Device.getScreenOrientation());
        Assert.Equal(name, Device.getScreenOrientationString());
    }

    [Fact]
    public void OpeningAUrlAsksTheEngine()
    {
        using var host = new Engine.Hosts.HeadlessHost(new Engine.Hosts.HostOptions { LogToConsole = false });

        Platform.openUrl("http://127.0.0.1:9/page");

        // The headless engine records the request, so the test can compare the whole list.
        Assert.Equal(["http://127.0.0.1:9/page"], Engine.Device.Application.OpenedUrls);
    }

    [Fact]
    public void AnOverriddenPreferredLanguageWins()
    {
        ZintraNative.overridePreferredLanguage = "de";
        try
        {
            Assert.Equal("de", ZintraNative.getPreferredLanguage());
        }
        finally
        {
            // The override is static; left at "de" it would decide the language for later tests
            // too.
            ZintraNative.overridePreferredLanguage = "";
        }
    }

    [Fact]
    public void WithoutOverrideTheDesktopUiCultureGivesTheLanguage()
    {
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("fr-CA");
            // Only the language part is kept, so the region in fr-CA is dropped.
            Assert.Equal("fr", ZintraNative.getPreferredLanguage());
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal("", ZintraNative.getPreferredLanguage());
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Fact]
    public void TheTimestampIsUnixSecondsNowAndLogged()
    {
        using var log = new LoggerScope();
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var stamp = Util.unixTimestampNow();

        // The upper bound is read after the call, so a second that ticks over in between does not
        // fail the test.
        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // One call writes two debug lines, which appear only because LoggerScope sets the level to
        // DEBUG by default.
        Assert.Contains(log.Lines, line => line.Contains(" DEBUG u1 ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, line => line.EndsWith(" DEBUG timestamp " + stamp + " ", StringComparison.Ordinal));
    }
}
