using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using Engine.Hosts;
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Bootstrap;

/// <summary>
/// What a cold start showed: whether the SDK became ready, the status log ("state status"), the event kinds
/// the loaded rules reported, the managed thread that stepped the frames, the one that made the rule host's
/// interpreter, and whether the rule host's start had to wait for that interpreter.
/// </summary>
internal sealed record ColdStartRun(bool Ready, string[] Steps, string[] SupportedKinds, int FrameThread, int InterpreterThread, bool StartWaited);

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

    public static ColdStartRun Run(string serverAddress, string dataPath, TimeSpan limit)
    {
        var context = new FreshContext(Path.GetDirectoryName(typeof(ColdStart).Assembly.Location)!);
        try
        {
            var fresh = context.LoadFromAssemblyName(typeof(ColdStart).Assembly.GetName());
            var run = fresh.GetType(typeof(ColdStart).FullName!)!.GetMethod(nameof(RunHere), BindingFlags.NonPublic | BindingFlags.Static)!;
            var (ready, steps, kinds, frameThread, interpreterThread, startWaited) = ((bool, string[], string[], int, int, bool))run.Invoke(null, [serverAddress, dataPath, limit])!;
            return new ColdStartRun(ready, steps, kinds, frameThread, interpreterThread, startWaited);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Runs inside the fresh context: only framework types cross back.</summary>
    private static (bool Ready, string[] Steps, string[] SupportedKinds, int FrameThread, int InterpreterThread, bool StartWaited) RunHere(string serverAddress, string dataPath, TimeSpan limit)
    {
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

            var frames = 0;
            var clock = Stopwatch.StartNew();
            while (!ZintraContext.isReady && clock.Elapsed < limit)
            {
                var due = TimeSpan.FromSeconds(frames * (double)host.FixedDelta);
                if (due > clock.Elapsed)
                {
                    Thread.Sleep(due - clock.Elapsed);
                }

                host.Step();
                frames++;
            }

            var steps = StatusLog().Select(entry => entry["state"] + " " + entry["status"]).ToArray();
            var kinds = ZintraContext.eventProcessor?.supportedEventKinds.ToArray() ?? [];
            var runner = ZintraContext.jsRunner;
            return (ZintraContext.isReady, steps, kinds, Environment.CurrentManagedThreadId,
                runner?.interpreterMadeOnThread ?? 0, runner?.startWaitedForInterpreter ?? true);
        }
        finally
        {
            host.Dispose();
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
