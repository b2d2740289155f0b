/*
 * Prepares a device folder with the files a kill would leave, starts an SdkHost on it and checks
 * what is posted to a loopback server and what stays on disk. Files must be written before the
 * host is created, and hosts that share a folder stand for successive runs of one device. The
 * cases are a temporary file not yet renamed, damaged content, a run dropped with events still
 * queued, and a retry that fails again. StepUntil drives the host until a condition holds, so each
 * wait names the effect it needs.
 */
using Engine.Hosts;
using ZintraSDK.Tests.Bootstrap;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events;

/// <summary>
/// A kill at any step of storing or re-queueing an unsent event: the files are laid down as the kill leaves
/// them (or the run is dropped at that step), and the next start delivers every event at least once.
/// </summary>
public class UnsentEventCrashTests
{
    private const string EventPath = "/ke/api/event";

    /// <summary>
    /// The fixed seed and step make runs repeatable, and DataPath ties the host to the test's
    /// folder.
    /// </summary>
    private static HostOptions QuickSeconds(string dataPath) => new() { LogToConsole = false, Seed = 11, FixedDelta = 0.25f, DataPath = dataPath };

    /// <summary>
    /// The id is pasted in without escaping, so pass only plain text such as aa.
    /// </summary>
    private static string EventJson(string requestId) =>
        "{\"kind\":\"scored\",\"onError\":\"retry\",\"points\":7,\"requestId\":\"" + requestId + "\",\"origin\":\"client\"}";

    [Fact]
    public void AKillBetweenWritingAndRenamingLeavesAnEventThatTheNextStartDelivers()
    {
        using var folder = new DeviceFolder();
        using var backend = new LoopbackServer();
        // What a kill after the write and before the rename leaves behind.
        var interrupted = Path.Combine(folder.Path, UnsentEventStore.TempPrefix + "0f" + UnsentEventStore.TempSuffix);
        File.WriteAllText(interrupted, EventJson("aa"));
        File.WriteAllText(Path.Combine(folder.Path, "EVT2001-01-01T00:00:00.0000000Z"), EventJson("bb"));
        using var sdk = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated(), options: QuickSeconds(folder.Path));

        sdk.StepUntil(() => backend.To(EventPath).Count == 2, 60, "both stored events to be posted");
        // A separate wait, because the server sees a post before the host has handled the answer
        // and removed the file.
        sdk.StepUntil(() => Directory.GetFiles(folder.Path, "EVT*").Length == 0, 10, "the delivered events' files to go");

        // Sorted first, since this test does not fix whether the temporary file or the stored one
        // is sent first.
        Assert.Equal(["aa", "bb"], backend.To(EventPath).Select(r => r.Json["requestId"]).Order());
        Assert.False(File.Exists(interrupted));
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + UnsentEventStore.TempSuffix));
    }

    /// <summary>
    /// The rows are an empty file, one cut off in the middle of a key, and valid JSON that lacks a
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"kind\":\"scored\",\"onErr")]
    [InlineData("{\"points\":7}")]
    public void ATornOrKindlessFileIsMovedAsideWithAWarningAtTheDefaultLogLevel(string content)
    {
        using var folder = new DeviceFolder();
        using var backend = new LoopbackServer();
        // The same content is laid down under a temporary name and under a stored event's name,
        // which is why two files are expected aside.
        var torn = Path.Combine(folder.Path, UnsentEventStore.TempPrefix + "0e" + UnsentEventStore.TempSuffix);
        File.WriteAllText(torn, content);
        File.WriteAllText(Path.Combine(folder.Path, "EVT2001-01-01T00:00:00.0000000Z"), content);
        using var sdk = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated(), options: QuickSeconds(folder.Path));
        // The strictest level is set on purpose: the warnings checked at the end must be recorded
        // all the same.
        Logger.Level = (int)Logger.Priority.FATAL;

        // No post is expected, so there is nothing to wait for but time. Looking earlier could
        // pass only because no pick-up had run yet.
        sdk.StepUntil(() => sdk.Processor.heartbeatCount > 62, 60, "the retry interval");
        sdk.StepUntilSettled();

        Assert.Empty(backend.To(EventPath));
        Assert.False(File.Exists(torn));
        Assert.Empty(Directory.GetFiles(folder.Path, "EVT*"));
        var aside = Directory.GetFiles(Path.Combine(folder.Path, UnsentEventStore.DamagedFolderName));
        Assert.Equal(2, aside.Length);
        // The content must be unchanged, and each warning is looked up by the path of the moved
        // file, so that the log leads to it.
        Assert.All(aside, file => Assert.Equal(content, File.ReadAllText(file)));
        Assert.All(aside, file => Assert.True(SdkHost.LoggedAt("WARNING,REMOTE", file)));
    }

    [Fact]
    public void AKillAfterRequeueingAndBeforeProcessingLosesNothing()
    {
        using var folder = new DeviceFolder();
        using var backend = new LoopbackServer();
        File.WriteAllText(Path.Combine(folder.Path, "EVT2001-01-01T00:00:00.0000000Z"), EventJson("aa"));
        File.WriteAllText(Path.Combine(folder.Path, "EVT2001-01-01T00:00:01.0000000Z"), EventJson("bb"));

        // The test never steps this host, so the events are queued but not sent, and their files
        // must stay for the next run. The block disposes it before the second host opens the same
        // folder.
        using (var first = new SdkHost(backend.BaseAddress, ready: false, user: TestUsers.Authenticated(), options: QuickSeconds(folder.Path)))
        {
            Assert.Equal(2, first.Processor.sendUnsentEvents());
            Assert.Equal(2, first.Processor.unprocessedEventsCount());
            // Queued once: a second pick-up in the same run leaves the files it handed out alone.
            Assert.Equal(0, first.Processor.sendUnsentEvents());
        }

        // The run ends here, as a kill would, with both events still queued in memory.
        using var second = new SdkHost(backend.BaseAddress, user: TestUsers.Authenticated(), options: QuickSeconds(folder.Path));
        second.StepUntil(() => backend.To(EventPath).Count == 2, 60, "both events to be posted after the restart");
        second.StepUntil(() => Directory.GetFiles(folder.Path, "EVT*").Length == 0, 10, "the delivered events' files to go");

        // Not sorted here: the events must arrive in the order of the times in their file names,
        // aa one second before bb.
        Assert.Equal(["aa", "bb"], backend.To(EventPath).Select(r => r.Json["requestId"]));
    }

    [Fact]
    public void ARequeuedEventThatFailsAgainIsStoredAnewBeforeItsOldFileGoes()
    {
        using var folder = new DeviceFolder();
        var old = Path.Combine(folder.Path, "EVT2001-01-01T00:00:00.0000000Z");
        File.WriteAllText(old, EventJson("aa"));
        // Nothing listens at this address, so the retried post ends in networkError.
        using var sdk = new SdkHost(LoopbackServer.ClosedAddress(), user: TestUsers.Authenticated(), options: QuickSeconds(folder.Path));

        sdk.StepUntil(() => SdkHost.Logged("EventProcessor.sendEventToServer: Processing of scored failed: networkError"), 60, "the retried post to fail");
        // The log line marks the failed post; settling lets the storing and deleting that follow
        // finish before the folder is read.
        sdk.StepUntilSettled();

        Assert.False(File.Exists(old));
        // The old name is gone and exactly one stored event remains. The id aa shows that it is
        // the same event under a new file name, neither lost nor doubled.
        var again = Assert.Single(Directory.GetFiles(folder.Path, "EVT*"));
        Assert.Equal("aa", ZintraJson.ParseObject(File.ReadAllText(again))!["requestId"]);
    }
}
