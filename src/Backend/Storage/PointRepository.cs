using System.Data.Common;
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Storage;

public sealed record Support(string Id, string UserId, string CauseId, string GameId, long Kp);

public enum GiveOutcome { Given, UnknownCause, NotEnoughPoints }

/// <summary>Zint points: the user's balance, the points earned per game and the points given to causes.</summary>
public sealed class PointRepository(Database db)
{
    /// <summary>
    /// Adds earned points to the balance and to the game's tally; returns the changed rows. Both stop at the
    /// largest 32-bit count, which is what clients hold them in.
    /// </summary>
    public List<JsonObject> Earn(string userId, string gameId, long kp) => InTransaction(connection => Earn(connection, userId, gameId, kp));

    /// <summary>Moves points from the user's balance to a cause, within one transaction.</summary>
    public (GiveOutcome Outcome, List<JsonObject> Rows) Give(string userId, string causeId, string gameId, long kp) =>
        InTransaction(connection => Give(connection, userId, causeId, gameId, kp));

    /// <summary>Earns within the connection's transaction; the changed rows are read in it.</summary>
    public static List<JsonObject> Earn(DbConnection connection, string userId, string gameId, long kp)
    {
        Database.Execute(connection, "UPDATE users SET kp = CASE WHEN kp + @k > @max THEN @max ELSE kp + @k END WHERE id = @u",
            ("@k", kp), ("@u", userId), ("@max", int.MaxValue));
        Database.Execute(connection, """
            INSERT INTO user_kps (id, user_id, game_id, kp) VALUES (@id, @u, @g, @k)
            ON CONFLICT (user_id, game_id) DO UPDATE
                SET kp = CASE WHEN user_kps.kp + excluded.kp > @max THEN @max ELSE user_kps.kp + excluded.kp END
            """, ("@id", Database.NewId()), ("@u", userId), ("@g", gameId), ("@k", kp), ("@max", int.MaxValue));
        var rows = new List<JsonObject> { Rows.User(UserRepository.Find(connection, userId)!) };
        rows.AddRange(GameKps(connection, userId).Where(row => row.Text("gameId") == gameId));
        return rows;
    }

    /// <summary>Gives within the connection's transaction; a refusal has changed nothing.</summary>
    public static (GiveOutcome Outcome, List<JsonObject> Rows) Give(DbConnection connection, string userId, string causeId, string gameId, long kp)
    {
        if (Database.Scalar(connection, "SELECT 1 FROM causes WHERE id = @c", ("@c", causeId)) is null)
        {
            return (GiveOutcome.UnknownCause, []);
        }
        var taken = Database.Execute(connection, "UPDATE users SET kp = kp - @k WHERE id = @u AND kp >= @k",
            ("@k", kp), ("@u", userId));
        if (taken == 0)
        {
            return (GiveOutcome.NotEnoughPoints, []);
        }
        Database.Execute(connection, """
            INSERT INTO supports (id, user_id, cause_id, game_id, kp) VALUES (@id, @u, @c, @g, @k)
            ON CONFLICT (user_id, cause_id, game_id) DO UPDATE
                SET kp = CASE WHEN supports.kp + excluded.kp > @max THEN @max ELSE supports.kp + excluded.kp END
            """, ("@id", Database.NewId()), ("@u", userId), ("@c", causeId), ("@g", gameId), ("@k", kp), ("@max", int.MaxValue));
        var support = Supports(connection, userId, gameId).First(s => s.CauseId == causeId);
        return (GiveOutcome.Given, [Rows.User(UserRepository.Find(connection, userId)!), Rows.Support(support)]);
    }

    private T InTransaction<T>(Func<DbConnection, T> work)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        var result = work(connection);
        transaction.Commit();
        return result;
    }

    public List<Support> Supports(string userId, string? gameId)
    {
        using var connection = db.Open();
        return Supports(connection, userId, gameId);
    }

    public static List<Support> Supports(DbConnection connection, string userId, string? gameId) =>
        Database.Query(connection, """
            SELECT id, cause_id, game_id, kp FROM supports
            WHERE user_id = @u AND (CAST(@g AS TEXT) IS NULL OR game_id = @g) ORDER BY rowid
            """, r => new Support(r.GetString(0), userId, r.GetString(1), r.GetString(2), r.GetInt64(3)),
            ("@u", userId), ("@g", gameId));

    public static List<JsonObject> GameKps(DbConnection connection, string userId) =>
        Database.Query(connection, "SELECT id, game_id, kp FROM user_kps WHERE user_id = @u ORDER BY rowid",
            r => Rows.GameKp(r.GetString(0), userId, r.GetString(1), r.GetInt64(2)), ("@u", userId));
}
