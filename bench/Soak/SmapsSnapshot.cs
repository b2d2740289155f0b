using System.Globalization;

namespace Bench.Soak;

/// <summary>Copies /proc/self/smaps at a sample, so the mappings that grew can be found afterwards.</summary>
internal static class SmapsSnapshot
{
    public static void Save(string dir, long frames)
    {
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, frames.ToString("D8", CultureInfo.InvariantCulture) + ".smaps"),
                File.ReadAllText("/proc/self/smaps"));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("soak: no smaps snapshot: " + e.Message);
        }
    }
}
