using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench.Soak;

/// <summary>
/// Runs this bench again as a child under the game's own runtime configuration (brinefin.runtimeconfig.json,
/// built next to the bench): the game's GC settings differ from a bench process's defaults, and a soak that
/// measured the bench's heap would not be the game's. Standard streams are shared, so the table shows as it grows.
/// </summary>
internal static class AppRuntimeChild
{
    public const string AppRuntimeConfig = "brinefin.runtimeconfig.json";

    public static int Run(IEnumerable<string> args)
    {
        var config = Path.Combine(AppContext.BaseDirectory, AppRuntimeConfig);
        if (!File.Exists(config))
        {
            Console.Error.WriteLine("soak: " + config + " is missing; build the bench, which builds the game next to it");
            return 2;
        }
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false };
        foreach (var arg in new[] { "exec", "--runtimeconfig", config, typeof(AppRuntimeChild).Assembly.Location, SoakCommand.Verb }.Concat(args))
        {
            start.ArgumentList.Add(arg);
        }
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the soak's child");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>The dotnet host of the runtime this bench runs on (shared/Microsoft.NETCore.App/VERSION/ sits three levels below it).</summary>
    private static string DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        var host = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", name));
        return File.Exists(host) ? host : name;
    }
}
