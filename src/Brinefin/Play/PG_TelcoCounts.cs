using Engine.Core;

namespace Brinefin.Play;

/// <summary>What the carrier steps counted in one engine runtime; scene reloads keep it, a new runtime resets it.</summary>
public sealed class PG_TelcoCounts
{
    public static PG_TelcoCounts Current => EngineRuntime.Scoped<PG_TelcoCounts>();

    public int ScoresPosted;
}
