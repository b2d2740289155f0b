/*
 * Drives a full SDK start-up against a scripted loopback server and checks when, and how often,
 * the schedule, the rules file and the theme bundle are requested. The backend counts those
 * requests, can fail the first schedule answers, and can hold back the new user's answer until the
 * rules and theme requests arrive. Each test wires the pieces in a fixed order: backend, loopback
 * server over its handler, server address handed back to the backend, and only then the SDK,
 * because the schedule answer embeds that address.
 */
using System.Collections.Concurrent;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>The schedule, the rules file and the theme bundle go out while the user is being created, and the later steps take those answers.</summary>
public class EarlyDownloadsTests
{
    private const string Rules = "var fromTheLoopback = 1;";
    private const string Schedule = "schedule";
    /// <summary>
    /// Must equal the schedule answer's location path joined to its package file name: content/p1
    /// plus assets/rules. It serves as both request path and counter key, whereas the schedule is
    /// counted under a short key of its own.
    /// </summary>
    private const string RulesFile = "content/p1/assets/rules";
    private const string Theme = "static/vexoThemes/generic/androidbundle";

    // A hang guard: on a quiet machine the downloads arrive within milliseconds of the user request.
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(20);

    [Fact]
    public void TheDownloadsGoOutWhileTheUserIsCreatedAndEachIsAskedForOnce()
    {
        var backend = new ScriptedBackend(scheduleFailures: 0, holdUser: true);
        using var loopback = new LoopbackServer(backend.AnswerAsync);
        // The server needs the handler before it has an address, so the address is filled in
        // afterwards, before the SDK sends its first request.
        backend.BaseAddress = loopback.BaseAddress;
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(loopback.BaseAddress, device.Path);

        sdk.StepUntilReady();

        // Stays false when the hold ran into its limit, so a start-up that downloads only after
        // the user exists still gets ready but fails here.
        Assert.True(backend.DownloadsCameWhileTheUserWaited);
        Assert.Equal(BootstrapSteps.InOrder.Select(s => (s, "success")), sdk.Steps.Select(s => (s.State!, s.Status!)));
        Assert.Equal(Rules, sdk.Bootstrap.rulesText);
        Assert.Equal([1, 1, 1], new[] { Schedule, RulesFile, Theme }.Select(backend.Count));
    }

    [Fact]
    public void AnEarlyScheduleThatFailedIsAskedForAgainByItsStepWithoutAWait()
    {
        // The early request's three attempts fail; the step's own request is the fourth.
        var backend = new ScriptedBackend(scheduleFailures: 3, holdUser: false);
        using var loopback = new LoopbackServer(backend.AnswerAsync);
        backend.BaseAddress = loopback.BaseAddress;
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(loopback.BaseAddress, device.Path);

        sdk.StepUntilReady();

        Assert.Equal(BootstrapSteps.InOrder.Select(s => (s, "success")), sdk.Steps.Select(s => (s.State!, s.Status!)));
        Assert.Equal(Rules, sdk.Bootstrap.rulesText);
        // Schedule requests 1 to 3 get a 500 and request 4 succeeds; the rules and the theme still
        // go out once each.
        Assert.Equal([4, 1, 1], new[] { Schedule, RulesFile, Theme }.Select(backend.Count));
    }

    /// <summary>A backend whose first schedule answers fail; held, the new user's answer waits until the downloads arrived (or the guard passed).</summary>
    private sealed class ScriptedBackend(int scheduleFailures, bool holdUser)
    {
        /// <summary>
        /// Concurrent because the held user request reads the counts while other requests are
        /// raising them.
        /// </summary>
        private readonly ConcurrentDictionary<string, int> counts = new();

        public string BaseAddress { get; set; } = "";

        public bool DownloadsCameWhileTheUserWaited { get; private set; }

        public int Count(string what) => counts.GetValueOrDefault(what);

        public async Task<Reply?> AnswerAsync(ReceivedRequest request, CancellationToken stop)
        {
            var path = request.Path.TrimStart('/');
            if (path == "user/user" && holdUser)
            {
                var waited = System.Diagnostics.Stopwatch.StartNew();
                // The schedule needs no check of its own, since its answer is what names the rules
                // file's location.
                while (Count(RulesFile) == 0 || Count(Theme) == 0)
                {
                    // The user is answered even past the limit. The 20 seconds stay below the 30
                    // that StepUntilReady allows, so the test fails on its flag and not on a
                    // timeout.
                    if (waited.Elapsed > HoldLimit)
                    {
                        return Reply.Success("\"u-42\"");
                    }
                    await Task.Delay(5, stop);
                }
                DownloadsCameWhileTheUserWaited = true;
                return Reply.Success("\"u-42\"");
            }
            if (path == "user/user")
            {
                return Reply.Success("\"u-42\"");
            }
            if (path == "user/user/u-42/db")
            {
                return Reply.Success("[{\"_key\":\"u-42\",\"_type\":\"User\",\"userName\":\"x\",\"kp\":0}]");
            }
            if (path == "content/getScheduleForApp")
            {
                // AddOrUpdate returns the raised count, so each request is judged by its own
                // number: with 0 failures the first gives 1 <= 0, false, and succeeds at once.
                return counts.AddOrUpdate(Schedule, 1, (_, n) => n + 1) <= scheduleFailures
                    ? new Reply(500, "{}")
                    : Reply.Success("{\"content\":{\"zintraAssets\":[{\"location\":\"" + BaseAddress + "/content/p1\",\"packageFiles\":[{\"name\":\"assets/rules\"}]}]}}");
            }
            if (path is RulesFile or Theme)
            {
                // The theme's body is no real bundle, yet the tests expect every step to report
                // success.
                counts.AddOrUpdate(path, 1, (_, n) => n + 1);
                return path == RulesFile ? Reply.Text(200, "application/javascript", Rules) : new Reply(200, "no theme here");
            }
            return new Reply(404, "{}");
        }
    }
}
