using System.Globalization;

namespace ZintraSDK.Tests.Core;

public class DeviceTests
{
    [Theory]
    [InlineData(0, "unknown")]
    [InlineData(1, "portrait")]
    [InlineData(2, "portrait")]
    [InlineData(3, "landscape")]
    [InlineData(4, "landscape")]
    [InlineData(5, "unknown")]
    [InlineData(-1, "unknown")]
    public void Orientation_names(int orientation, string expected) =>
        Assert.Equal(expected, Device.getScreenOrientationString(orientation));

    [Fact]
    public void The_time_zone_has_a_name_and_an_offset_in_minutes()
    {
        var tz = Device.getTzDict();

        Assert.Equal(TimeZoneInfo.Local.StandardName, tz["current"]);
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalMinutes, Assert.IsType<double>(tz["offset"]));
    }

    [Fact]
    public void System_information_lists_the_device_facts_in_order()
    {
        using var host = new Engine.HeadlessHost(new Engine.HostOptions { LogToConsole = false });

        var info = Device.getSystemInfoDict();

        Assert.Equal(["deviceModel", "deviceName", "deviceType", "deviceUniqueIdentifier", "graphicsDeviceID"], info.Keys.Take(5));
        Assert.Equal("systemMemorySize", info.Keys.Last());
        Assert.Equal(30, info.Count);
        Assert.Equal(Engine.Application.DeviceUniqueIdentifier, info["deviceId"]);
        Assert.Equal(info["deviceUniqueIdentifier"], info["deviceId"]);
        Assert.Equal(Environment.ProcessorCount, info["processorCount"]);
        Assert.Equal(info.Keys, Assert.IsType<Dictionary<string, object?>>(ZintraJson.Parse(Device.getSystemInfoJson())).Keys);
    }

    [Theory]
    [InlineData(540, 960, 1, "portrait")]
    [InlineData(960, 540, 3, "landscape")]
    [InlineData(600, 600, 1, "portrait")]
    public void The_screen_orientation_follows_the_engine_screen(int width, int height, int number, string name)
    {
        using var host = new Engine.HeadlessHost(new Engine.HostOptions { LogToConsole = false, ScreenWidth = width, ScreenHeight = height });

        Assert.Equal(number, Device.getScreenOrientation());
        Assert.Equal(name, Device.getScreenOrientationString());
    }

    [Fact]
    public void Opening_a_url_asks_the_engine()
    {
        using var host = new Engine.HeadlessHost(new Engine.HostOptions { LogToConsole = false });

        Platform.openUrl("http://127.0.0.1:9/page");

        Assert.Equal(["http://127.0.0.1:9/page"], Engine.Application.OpenedUrls);
    }

    [Fact]
    public void An_overridden_preferred_language_wins()
    {
        ZintraNative.overridePreferredLanguage = "de";
        try
        {
            Assert.Equal("de", ZintraNative.getPreferredLanguage());
        }
        finally
        {
            ZintraNative.overridePreferredLanguage = "";
        }
    }

    [Fact]
    public void Without_override_the_desktop_ui_culture_gives_the_language()
    {
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = new CultureInfo("fr-CA");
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
    public void The_timestamp_is_unix_seconds_now_and_logged()
    {
        using var log = new LoggerScope();
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        var stamp = Util.unixTimestampNow();

        Assert.InRange(stamp, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.Contains(log.Lines, line => line.Contains(" DEBUG u1 ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, line => line.EndsWith(" DEBUG timestamp " + stamp + " ", StringComparison.Ordinal));
    }
}
