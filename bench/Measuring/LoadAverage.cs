namespace Bench.Measuring;

/// <summary>The machine's load average as the kernel reports it: the figures of a run read against it, since the machine is shared.</summary>
internal static class LoadAverage
{
    public static string Now()
    {
        try
        {
            var fields = File.ReadAllText("/proc/loadavg").Split(' ');
            return "load " + string.Join(' ', fields.Take(3)) + " on " + Environment.ProcessorCount + " cores";
        }
        catch (IOException)
        {
            return "load unknown";
        }
    }
}
