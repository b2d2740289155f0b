namespace Brinefin.App;

/// <summary>What the process tells its caller.</summary>
public static class ExitCodes
{
    /// <summary>The run ended as asked, with no exception caught on the way.</summary>
    public const int Clean = 0;

    /// <summary>The run could not start, or exceptions were caught while it ran (the stats line counts them).</summary>
    public const int Failed = 1;

    public const int BadCommandLine = 2;
}
