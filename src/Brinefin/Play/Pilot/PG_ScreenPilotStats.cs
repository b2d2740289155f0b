namespace Brinefin.Play.Pilot;

/// <summary>What the screen pilot saw happen, for the app's statistics line.</summary>
/// <param name="Continues">Runs taken up again from the continue offer.</param>
/// <param name="ShieldsUsed">Shields started from the HUD's shield button.</param>
/// <param name="Purchases">Things bought in the shop.</param>
/// <param name="Screen">The screen showing now.</param>
public readonly record struct PG_ScreenPilotStats(int Continues, int ShieldsUsed, int Purchases, PG_PilotScreen Screen);
