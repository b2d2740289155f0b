/*
 * Parses the soak's settings in two processes. The first gets Child false and passes ChildArgs to
 * AppRuntimeChild; the relaunched process parses those and, with Child true, runs the session. A
 * setting missing from ChildArgs would silently fall back to its default there.
 */
using System.Globalization;

namespace Bench.Soak;

/// <summary>The soak's command line: `[--frames N] [--every N] [--seed N] [--smaps DIR]`, plus the child's own flag.</summary>
internal sealed record SoakOptions(int Frames, int Every, int Seed, string? SmapsDir, bool Child)
{
    public const string Usage = "usage: soak [--frames N] [--every N] [--seed N] [--smaps DIR]";

    /// <summary>Marks the process that runs the session under the app's runtime settings.</summary>
    public const string ChildFlag = "--in-app-runtime";

    public static SoakOptions? Parse(IReadOnlyList<string> args)
    {
        var options = new SoakOptions(2_000_000, 100_000, 7, null, false);
        for (var i = 0; i < args.Count; i++)
        {
            // Tested before the check for a following value, because this flag takes none.
            if (args[i] == ChildFlag)
            {
                options = options with { Child = true };
                continue;
            }
            if (i + 1 >= args.Count)
            {
                return null;
            }

            var text = args[++i];
            // Digits only: "-5", "1,000", "0" and the overflowing "3000000000" all give 0, which
            // fails the guards below and ends in null. That keeps Every above zero for the modulo
            // in SamplingFrameHost.
            var count = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;
            switch (args[i - 1])
            {
                case "--frames" when count > 0: options = options with { Frames = count }; break;
                case "--every" when count > 0: options = options with { Every = count }; break;
                case "--seed" when count > 0: options = options with { Seed = count }; break;
                case "--smaps": options = options with { SmapsDir = Path.GetFullPath(text) }; break;
                default: return null;
            }
        }
        return options;
    }

    public IEnumerable<string> ChildArgs()
    {
        // Without this flag the child would start a child of its own, and so on without end.
        yield return ChildFlag;
        yield return "--frames";
        yield return Frames.ToString(CultureInfo.InvariantCulture);
        yield return "--every";
        yield return Every.ToString(CultureInfo.InvariantCulture);
        yield return "--seed";
        yield return Seed.ToString(CultureInfo.InvariantCulture);
        if (SmapsDir is not null)
        {
            yield return "--smaps";
            yield return SmapsDir;
        }
    }
}
