using Brinefin.Play;
using Brinefin.Screens.Leaderboards;

namespace Brinefin.State;

/// <summary>A read-only copy of the run's headline numbers, for the app's statistics line.</summary>
public readonly record struct PG_GameStats(bool GameStarted, int Score, int HighScore, int Gems, int Lives, float GameSpeed,
    bool MusicEnabled, bool SoundEnabled, int ScoresPosted = 0, int LeaderboardsShown = 0, int AdsShown = 0)
{
    /// <summary>
    /// The current numbers; all zero when the game state was never created, and then the sound switches
    /// as stored, which is what the next start will use.
    /// </summary>
    public static PG_GameStats Current()
    {
        if (!PG_GameState.Exists)
        {
            return default(PG_GameStats) with
            {
                MusicEnabled = PG_GameState.StoredSwitch(PG_SettingsKeys.GameMusicEnabled),
                SoundEnabled = PG_GameState.StoredSwitch(PG_SettingsKeys.GameSoundEnabled),
            };
        }
        var s = PG_GameState.GetInstance;
        return new PG_GameStats(s.gameStarted, s.score, s.highScore, s.gems, s.lives, s.gameSpeed, s.gameMusicEnabled, s.gameSoundEnabled,
            PG_TelcoCounts.Current.ScoresPosted, PG_LeaderboardCounts.Current.Shown, s.adsShown);
    }
}
