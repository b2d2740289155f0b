using Brinefin.Play.Pilot;

namespace Brinefin.Play;

/// <summary>
/// The "--autoplay" player, the one way the app, the tests and the benchmarks set it up: the bot steers
/// the fish in runs and the screen pilot answers every screen around them, so the two never race for a
/// tap. Both play only through finger-down taps and live on objects that survive scene loads.
/// </summary>
public sealed class Autoplay
{
    private Autoplay(PG_AutoPlayer bot, PG_ScreenPilot pilot)
    {
        Bot = bot;
        Pilot = pilot;
    }

    public PG_AutoPlayer Bot { get; }

    public PG_ScreenPilot Pilot { get; }

    /// <summary>
    /// Attaches both to the current engine runtime; the pilot's choices come from <paramref name="seed"/>
    /// (by default the engine's) and follow <paramref name="habits"/> (by default a player's usual ones).
    /// </summary>
    public static Autoplay Attach(int? seed = null, PG_PilotHabits? habits = null)
    {
        var bot = PG_AutoPlayer.Attach();
        return new Autoplay(bot, PG_ScreenPilot.Attach(habits, seed));
    }
}
