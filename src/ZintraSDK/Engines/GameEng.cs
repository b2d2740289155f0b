namespace ZintraSDK;

/// <summary>The rules' view of games over the local database.</summary>
public sealed class GameEng(Database database)
{
    private const string GameType = "Game";

    public Database database { get; } = database;

    public List<Dictionary<string, object?>> getGames() => database.getAll(GameType);

    /// <summary>The "Game" row with that id, or null.</summary>
    public Dictionary<string, object?>? getGame(string? gameId)
    {
        if (database.getObject(gameId) is not { } row || !Database.IsOfType(row, GameType))
        {
            return null;
        }

        Logger.debug("Database.GameEng.getGame: returning", row);
        return row;
    }
}
