namespace Brinefin.App.Tests;

/// <summary>
/// Tests that count the bytes their thread allocates over many frames run alone, after the others: nothing
/// else then runs beside them, and the content made once per process is made by then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounts
{
    public const string Name = "Allocation counts";
}
