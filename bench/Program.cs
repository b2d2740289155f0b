using Bench.BackendLoad;
using Bench.IdleConnections;
using Bench.SdkStartup;
using Bench.Soak;
using Bench.StartupFrames;
using Bench.TestControl;
using Bench.WindowFps;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmark classes of this assembly chosen by the command line (--filter, --job, ...), or one of
/// the plain measuring commands that need processes of their own ("backend-load", "sdk-startup",
/// "window-fps", "startup-frames", "idle-connections", "test-control").
/// </summary>
public static partial class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case BackendLoadCommand.Verb:
                return BackendLoadCommand.Run(args[1..]);
            case SdkStartupCommand.Verb:
                return SdkStartupCommand.Run(args[1..]);
            case WindowFpsCommand.Verb:
                return WindowFpsCommand.Run(args[1..]);
            case StartupFramesCommand.Verb:
                return StartupFramesCommand.Run(args[1..]);
            case SoakCommand.Verb:
                return SoakCommand.Run(args[1..]);
            case IdleConnectionsCommand.Verb:
                return IdleConnectionsCommand.Run(args[1..]);
            case TestControlCommand.Verb:
                return TestControlCommand.Run(args[1..]);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
