/*
 * Runs the rule loader against a loopback HTTP server and checks its two steps: it asks for a
 * schedule, then fetches the rules file named by the first package. GetRules turns the loader's
 * callback into a result the test can wait for. Settings and language live in the static
 * ZintraContext, so tests set them after creating SdkStart and before calling GetRules. Bootstrap
 * is switched off, which leaves the loader's own requests as the ones the server records.
 */
using ZintraSDK.Tests.Bootstrap;

namespace ZintraSDK.Tests.Events.Loading;

/// <summary>The schedule, its settings and the rules file of its first package.</summary>
public class RuleLoaderTests
{
    private static Dictionary<string, object?> GetRules(SdkStart sdk) => sdk.Await(cb => ZintraContext.ruleLoader!.getRulesFromServer(cb));

    /// <summary>
    /// Builds one package as JSON by plain joining, without escaping, so ids, locations and file
    /// names must not contain quotes or backslashes. Files "a" and "b" become
    /// [{"name":"a"},{"name":"b"}].
    /// </summary>
    private static string Package(string id, string location, params string[] files) =>
        "{\"packageId\":\"" + id + "\",\"location\":\"" + location + "\",\"packageFiles\":["
        + string.Join(",", files.Select(f => "{\"name\":\"" + f + "\"}")) + "]}";

    [Fact]
    public void TheReferenceBackendsScheduleYieldsItsRulesFileAndSettings()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);

        var answer = GetRules(sdk);

        Assert.Equal("success", answer["status"]);
        Assert.Equal(backend.Services.Content.Rules, answer["content"]);
        // The whole dictionary is compared, so an extra or missing setting fails too.
        Assert.Equal(new Dictionary<string, object?> { ["theme"] = "generic", ["logExceptions"] = "1" }, ZintraContext.config);
    }

    [Fact]
    public void OnlyTheRulesFileOfTheFirstPackageIsFetchedWithTheFixedScheduleQuery()
    {
        // Declared before it is assigned because the reply needs the server's own address. The
        // lambda reads the variable when a request arrives, and by then it is set.
        LoopbackServer? backend = null;
        // The schedule arrives with two slashes: SchedulePath already begins with one and the
        // request puts another in front. Anything but the schedule and the first package's rules
        // file gets a 404.
        backend = new LoopbackServer(request => request.Target switch
        {
            var t when t.StartsWith("//content/", StringComparison.Ordinal) => Reply.Success("{\"content\":{\"zintraAssets\":["
                + Package("first", backend!.BaseAddress + "/pkg/first", "assets/logo.png", "assets/rules", "assets/strings") + ","
                + Package("second", backend.BaseAddress + "/pkg/second", "assets/rules") + "]}}"),
            "/pkg/first/assets/rules" => new Reply(200, "var rules = {};"),
            _ => new Reply(404, "{}"),
        });
        using (backend)
        {
            using var device = new DeviceFolder();
            using var sdk = new SdkStart(backend.BaseAddress, device.Path, runBootstrap: false);
            ZintraContext.preferredLanguage = "pt";
            ZintraContext.config = new() { ["kept"] = 1L };

            var answer = GetRules(sdk);

            Assert.Equal("var rules = {};", System.Text.Encoding.UTF8.GetString((byte[])answer["content"]!));
            // The list is complete and in order: schedule first, then one file. The logo, the
            // strings and the second package's rules must not be requested.
            Assert.Equal(
                ["//content/getScheduleForApp?deviceId=dsaf&appKey=brinefin&platform=iPad&language=pt&sdkVersion=3.0.2.67", "/pkg/first/assets/rules"],
                backend.Received.Select(r => r.Target));
            // The second package is still read and logged, although nothing is fetched from it.
            Assert.True(SdkStart.Logged("    PACKAGE second"));
            // This schedule has no config member, so the settings made before the call must
            // survive.
            Assert.Equal(1L, ZintraContext.config["kept"]);
        }
    }

    /// <summary>
    /// The cases go from an empty list through missing members and a null document to a package
    /// whose files don't include assets/rules. All of them must end in the same answer and not in
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"content\":{\"zintraAssets\":[]}}")]
    [InlineData("{\"content\":{}}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"content\":{\"zintraAssets\":[{\"packageId\":\"p\",\"location\":\"http://127.0.0.1:9\",\"packageFiles\":[{\"name\":\"assets/other\"}]}]}}")]
    public void AScheduleNamingNoRulesFileAnswersNoPackages(string schedule)
    {
        using var backend = new LoopbackServer(_ => Reply.Success(schedule));
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.BaseAddress, device.Path, runBootstrap: false);

        Assert.Equal(RuleLoader.NoPackages(), GetRules(sdk));
        // The one request is the schedule; without a rules file to fetch, no second request may
        // follow.
        Assert.Single(backend.Received);
    }

    [Fact]
    public void TheSchedulesConfigReplacesTheSettingsAsAWhole()
    {
        using var backend = new LoopbackServer(_ => Reply.Success("{\"config\":{\"logExceptions\":\"0\"},\"content\":{\"zintraAssets\":[]}}"));
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.BaseAddress, device.Path, runBootstrap: false);
        ZintraContext.config = new() { ["theme"] = "night" };

        GetRules(sdk);

        // The theme setting is gone, so the new config is not merged into the old one. It also
        // takes effect when the schedule lists no packages.
        Assert.Equal(new Dictionary<string, object?> { ["logExceptions"] = "0" }, ZintraContext.config);
    }

    /// <summary>
    /// A reply that itself says fail keeps its own reason, while an HTTP error gives networkError
    /// and its body is not passed on.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"status\":\"fail\",\"reason\":\"Missing appKey\"}", "Missing appKey")]
    [InlineData(500, "down", "networkError")]
    public void AFailedScheduleRequestReachesTheCallerUnchanged(int code, string body, string reason)
    {
        using var backend = new LoopbackServer(_ => new Reply(code, body));
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.BaseAddress, device.Path, runBootstrap: false);

        Assert.Equal(UserResults.Failed("fail", reason), GetRules(sdk));
    }

    [Fact]
    public void TheApplicationIdAndLanguageCannotAddMembersToTheScheduleQuery()
    {
        // Both values are percent-encoded: & becomes %26, = becomes %3D and a space becomes %20.
        // The text "a&platform=x" thus stays one appKey value and can't bring in a second platform
        // member.
        Assert.Equal(
            "/content/getScheduleForApp?deviceId=dsaf&appKey=a%26platform%3Dx&platform=iPad&language=e%20n&sdkVersion=3.0.2.67",
            RuleLoader.SchedulePath("a&platform=x", "e n"));
    }
}
