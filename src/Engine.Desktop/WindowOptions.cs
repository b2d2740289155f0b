using Engine.Core;

namespace Engine.Desktop;

/// <summary>Options of the window host: the engine's (virtual screen size among them) plus the window's own.</summary>
public sealed record WindowOptions : EngineOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Brinefin";

    /// <summary>The smallest the window can be made; the virtual screen is letterboxed inside whatever it is.</summary>
    public int MinWindowWidth { get; init; } = 90;

    public int MinWindowHeight { get; init; } = 160;

    /// <summary>Open the sound device; without one, sound is silent either way.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Frames run as fast as they can instead of at the rate the game asks for; for measuring only.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Side of the atlas pages small images share; 0 gives each image its own texture (tests compare the two).</summary>
    internal int AtlasPageSize { get; init; } = AtlasPage.DefaultSize;
}
