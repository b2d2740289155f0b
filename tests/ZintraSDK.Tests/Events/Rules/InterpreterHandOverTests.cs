/*
 * Checks the life of the script interpreter around JsRunner.start. Before start, script calls fail
 * and are reported; whenInterpreterReady holds work back until frames are stepped; after start,
 * scripts run and reach the delegate. The runners here are made directly, apart from any the host
 * has, so each test decides when start happens.
 */
using Jint;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events.Rules;

/// <summary>The interpreter is made on a worker and handed to the main thread at start; nothing reaches it before.</summary>
public class InterpreterHandOverTests
{
    [Fact]
    public void BeforeStartTheInterpreterIsOutOfReachAndEveryScriptRunFailsAsNotStarted()
    {
        var reporter = new RecordingReporter();
        // Logger.Reporter is static, so the former one is kept and put back in the finally block
        // even when an assertion fails.
        var previous = Logger.Reporter;
        Logger.Reporter = reporter;
        try
        {
            var runner = new JsRunner();

            Assert.Throws<InvalidOperationException>(() => runner.engine);
            Assert.False(runner.executeJs("var early = 1;"));
            Assert.False(runner.runRule(new Dictionary<string, object?> { ["kind"] = "one" }, "id", null));
            runner.requestSupportedEventKinds();
            // One report for each of the three calls above. requestSupportedEventKinds returns
            // nothing, so its failure shows only here.
            Assert.Equal(3, reporter.Reports.Count);
            Assert.All(reporter.Reports, r => Assert.Equal(("ClientJsExecutionError", "InvalidOperationException"), (r.Kind, r.Extra?["exc"] as string)));

            runner.start(null, null);
            Assert.True(runner.executeJs("var late = 1;"));
            // The script refused before start was dropped and not saved for later, so its variable
            // doesn't exist.
            Assert.True(runner.engine.GetValue("early").IsUndefined());
            Assert.Equal(3, reporter.Reports.Count);
        }
        finally
        {
            Logger.Reporter = previous;
        }
    }

    [Fact]
    public void WorkWaitingForTheInterpreterRunsOnceOnTheThreadThatStepsTheFrames()
    {
        using var sdk = new SdkHost();
        var runner = new JsRunner();
        var ranOn = new List<int>();

        runner.whenInterpreterReady(() => ranOn.Add(Environment.CurrentManagedThreadId));
        sdk.StepUntil(() => ranOn.Count > 0, what: "the work waiting for the interpreter");
        // The extra frames give the work a chance to run a second time, which the comparison with
        // a one-element list would reveal.
        sdk.Step(3);

        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);
        Assert.True(runner.interpreterReady);
        runner.start(null, null);
        var recorder = new RecordingDelegate();
        runner.setDelegate(recorder);
        Assert.True(runner.executeJs("sendMessage({kind: 'handedOver'})"));
        Assert.Equal("handedOver", Assert.Single(recorder.Messages)["kind"]);
    }
}
