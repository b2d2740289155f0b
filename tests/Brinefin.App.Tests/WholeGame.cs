namespace Brinefin.App.Tests;

/// <summary>Tests that run the whole game session in this process: one at a time, since the engine's state is the process's.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGame
{
    public const string Name = "Whole game";
}
