namespace Brinefin.Catalogue;

/// <summary>How a shop item is owned, which decides how the shop shows it and what a tap on it does.</summary>
public enum PG_Ownership
{
    /// <summary>Always owned; a tap chooses it (the gold fish).</summary>
    Free,

    /// <summary>Bought once, then chosen with a tap.</summary>
    Character,

    /// <summary>Bought one at a time; the stored count grows (shields).</summary>
    Stacked,

    /// <summary>Bought once and kept; a tap on it once owned does nothing.</summary>
    Once,
}
