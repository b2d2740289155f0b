namespace Brinefin.Play.Pilot;

/// <summary>
/// How the screen pilot plays around the runs: how often it shops, goes home or raises a shield, and how
/// long it takes to react. Times are seconds of real time; chances are from 0 to 1.
/// </summary>
public sealed record PG_PilotHabits
{
    /// <summary>Chance, at a game-over panel, to open the shop when something there is affordable.</summary>
    public float ShopChance { get; init; } = 0.35f;

    /// <summary>The shop is visited at least at every this many game-over panels (when something is affordable).</summary>
    public int ShopAtLeastEvery { get; init; } = 3;

    /// <summary>Chance, at a game-over panel not left for the shop, to go home instead of playing again.</summary>
    public float HomeChance { get; init; } = 0.2f;

    /// <summary>Chance, each time a run gets under way, to raise a shield in it.</summary>
    public float ShieldChance { get; init; } = 0.6f;

    /// <summary>How far into the run the shield is raised, at the earliest and the latest.</summary>
    public float ShieldAfterMin { get; init; } = 3f;
    public float ShieldAfterMax { get; init; } = 20f;

    /// <summary>Delay before a press that nothing hurries (agreeing, play, play again).</summary>
    public float ReactMin { get; init; } = 0.2f;
    public float ReactMax { get; init; } = 0.6f;

    /// <summary>An offer that cannot be paid is declined only once it has stood still this long.</summary>
    public float DeclineAfter { get; init; } = 1f;

    /// <summary>Seconds of practice in the bounce-mode tutorial before the ready button.</summary>
    public float PracticeMin { get; init; } = 2f;
    public float PracticeMax { get; init; } = 4f;

    /// <summary>Time between two taps in the shop.</summary>
    public float ShopTapGap { get; init; } = 0.15f;

    /// <summary>A shop visit that has not finished by then is left with the back button.</summary>
    public float ShopVisitLimit { get; init; } = 4f;

    /// <summary>A press that changed nothing is tried again after this long.</summary>
    public float RetryAfter { get; init; } = 2f;

    /// <summary>Time spent reading an SDK popup before answering it.</summary>
    public float PopupReadMin { get; init; } = 0.6f;
    public float PopupReadMax { get; init; } = 1.5f;

    /// <summary>Chance to close an SDK popup by its close button rather than press its first button.</summary>
    public float PopupCloseChance { get; init; } = 0.3f;

    /// <summary>Chance, at the main menu, to open the SDK menu before playing (a guest who has not signed up always does).</summary>
    public float MenuChance { get; init; } = 0.15f;

    public static readonly PG_PilotHabits Default = new();
}
