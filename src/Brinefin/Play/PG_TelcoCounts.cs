using Engine.Core;

namespace Brinefin.Play;

/// <summary>What the carrier steps counted and where they stand in one engine runtime; scene reloads keep it, a new runtime resets it.</summary>
public sealed class PG_TelcoCounts
{
    public static PG_TelcoCounts Current => EngineRuntime.Scoped<PG_TelcoCounts>();

    public int ScoresPosted;

    /// <summary>An identification was begun in this runtime.</summary>
    public bool IdentificationBegun;

    /// <summary>An identification is waiting for the number look-up or the registration.</summary>
    public bool IdentificationPending;
}
