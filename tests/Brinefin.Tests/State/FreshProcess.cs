namespace Brinefin.Tests.State;

/// <summary>The game's process-wide state as a new process has it, for fixtures that start or end a game.</summary>
internal static class FreshProcess
{
    /// <summary>No game state or application objects, no event or sound sources, built-in settings, desktop services.</summary>
    public static void Begin()
    {
        PG_GameState.DiscardInstance();
        PG_GameController.ForgetApplicationObjects();
        PG_Events.Source = null;
        PG_Sound.Source = null;
        PG_GameSettings.RestoreDefaults();
        PG_LoadingSettings.RestoreDefaults();
        OutsideServices.UseDesktop();
    }
}
