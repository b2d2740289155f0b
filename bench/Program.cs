using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the benchmark classes of this assembly chosen by the command line (--filter, --job, ...).</summary>
public static partial class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
