namespace Brinefin;

/// <summary>A read-only copy of the run's headline numbers, for the app's statistics line.</summary>
public readonly record struct PG_GameStats(bool GameStarted, int Score, int HighScore, int Gems, int Lives, float GameSpeed)
{
    /// <summary>The current numbers; all zero when the game state was never created.</summary>
    public static PG_GameStats Current()
    {
        if (!PG_GameState.Exists)
            return default;
        var s = PG_GameState.GetInstance;
        return new PG_GameStats(s.gameStarted, s.score, s.highScore, s.gems, s.lives, s.gameSpeed);
    }
}
