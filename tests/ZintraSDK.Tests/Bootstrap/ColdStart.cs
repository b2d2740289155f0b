using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using Engine;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>
/// What a cold start measured: whether the SDK became ready, the status log ("state status"), the event
/// kinds the loaded rules reported, each frame's wall-clock time, and the step last logged when each frame ended.
/// </summary>
internal sealed record ColdStartFrames(bool Ready, string[] Steps, string[] SupportedKinds, double[] FrameMs, string[] StepAfterFrame)
{
    /// <summary>The slowest frames, slowest first, as "#index ms (step)".</summary>
    public string Slowest(int count) => string.Join(", ", FrameMs
        .Select((ms, i) => (ms, i))
        .OrderByDescending(frame => frame.ms)
        .Take(count)
        .Select(frame => string.Create(CultureInfo.InvariantCulture, $"#{frame.i} {frame.ms:F1} ms ({StepAfterFrame[frame.i]})")));
}

/// <summary>
/// Starts the SDK as in a process that has never run it: the interpreter, the SDK, the engine layer and this
/// assembly are loaded afresh into a load context of their own, so their code compiles again as it does at
/// an application's start, while the framework and the test's backend stay shared. The game's way of
/// starting is kept: the initializer is placed in a running scene, so creating the SDK happens inside a
/// frame, and frames are paced to the wall clock at the host's frame rate.
/// </summary>
internal static class ColdStart
{
    // The interpreter and our own code: what a fresh process compiles before its first rule runs.
    private static readonly string[] FreshAssemblies = ["ZintraSDK.Tests", "ZintraSDK", "Engine", "Jint", "Acornima"];

    public static ColdStartFrames Run(string serverAddress, string dataPath, TimeSpan limit)
    {
        var context = new FreshContext(Path.GetDirectoryName(typeof(ColdStart).Assembly.Location)!);
        try
        {
            var fresh = context.LoadFromAssemblyName(typeof(ColdStart).Assembly.GetName());
            var run = fresh.GetType(typeof(ColdStart).FullName!)!.GetMethod(nameof(RunHere), BindingFlags.NonPublic | BindingFlags.Static)!;
            var (ready, steps, kinds, frames, stepAfterFrame) = ((bool, string[], string[], double[], string[]))run.Invoke(null, [serverAddress, dataPath, limit])!;
            return new ColdStartFrames(ready, steps, kinds, frames, stepAfterFrame);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Runs inside the fresh context: only framework types cross back.</summary>
    private static (bool Ready, string[] Steps, string[] SupportedKinds, double[] FrameMs, string[] StepAfterFrame) RunHere(string serverAddress, string dataPath, TimeSpan limit)
    {
        ZintraContext.Reset();
        ZintraStowbox.Unload();
        var host = new HeadlessHost(new HostOptions { LogToConsole = false, Seed = 11, DataPath = dataPath });
        try
        {
            ZintraUIScript.RegisterTemplate();

            // The frame loop's own first frames compile the engine layer; they are not the SDK's.
            host.Step(10);
            var initializer = new GameObject("ZintraInitializer").AddComponent<ZintraInitializer>();
            initializer.ZintraServer = serverAddress;
            initializer.ZintraAppID = SdkStart.AppId;

            var frames = new List<double>();
            var stepAfterFrame = new List<string>();
            var clock = Stopwatch.StartNew();
            while (!ZintraContext.isReady && clock.Elapsed < limit)
            {
                var due = TimeSpan.FromSeconds(frames.Count * (double)host.FixedDelta);
                if (due > clock.Elapsed)
                {
                    Thread.Sleep(due - clock.Elapsed);
                }

                var start = clock.Elapsed;
                host.Step();
                frames.Add((clock.Elapsed - start).TotalMilliseconds);
                stepAfterFrame.Add(StatusLog() is [.., var last] ? (string)last["state"]! : "before the first step");
            }

            var steps = StatusLog().Select(entry => entry["state"] + " " + entry["status"]).ToArray();
            var kinds = ZintraContext.eventProcessor?.supportedEventKinds.ToArray() ?? [];
            return (ZintraContext.isReady, steps, kinds, frames.ToArray(), stepAfterFrame.ToArray());
        }
        finally
        {
            host.Dispose();
            ZintraContext.Reset();
            ZintraStowbox.Unload();
        }
    }

    private static List<Dictionary<string, object?>> StatusLog() => (ZintraContext.bootstrap as ZintraBootstrap)?.getStatusLog() ?? [];

    private sealed class FreshContext(string directory) : AssemblyLoadContext("cold-start", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(directory, name.Name + ".dll");
            return FreshAssemblies.Contains(name.Name) && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
