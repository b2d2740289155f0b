using Engine.Core;

namespace Engine.Hosts;

/// <summary>Options of the headless host: the engine's plus the fixed frame delta.</summary>
public sealed record HostOptions : EngineOptions
{
    public float FixedDelta { get; init; } = 1f / 60f;
}
