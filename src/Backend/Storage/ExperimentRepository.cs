using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Backend.Storage;

public sealed record ExpAssignment(string Id, string UserId, string ExpId, string ExpName, string EgId, string EgName, JsonNode? EgData);

/// <summary>Experiments and the group each user is in; a user without a group gets one on first read.</summary>
public sealed class ExperimentRepository(Database db)
{
    public void PutExperiment(string expId, string name, IReadOnlyList<(string EgId, string Name, JsonNode? Data)> groups)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        Database.Execute(connection, "INSERT INTO experiments (id, name) VALUES (@id, @n) ON CONFLICT (id) DO UPDATE SET name = excluded.name", ("@id", expId), ("@n", name));
        for (var i = 0; i < groups.Count; i++)
        {
            Database.Execute(connection, """
                INSERT INTO exp_groups (id, exp_id, name, data, position) VALUES (@id, @e, @n, @d, @p)
                ON CONFLICT (id) DO UPDATE SET exp_id = excluded.exp_id, name = excluded.name, data = excluded.data,
                    position = excluded.position
                """,
                ("@id", groups[i].EgId), ("@e", expId), ("@n", groups[i].Name), ("@d", groups[i].Data?.ToJsonString()), ("@p", i));
        }
        transaction.Commit();
    }

    /// <summary>The user's group in every experiment, assigning a stable group where none is stored.</summary>
    public List<ExpAssignment> AssignAll(string userId)
    {
        using var connection = db.Open();
        using var transaction = connection.BeginTransaction();
        var experiments = Database.Query(connection, "SELECT id FROM experiments ORDER BY rowid", r => r.GetString(0));
        foreach (var expId in experiments)
        {
            var groups = Database.Query(connection, "SELECT id FROM exp_groups WHERE exp_id = @e ORDER BY position",
                r => r.GetString(0), ("@e", expId));
            if (groups.Count == 0)
            {
                continue;
            }
            var pick = groups[StableIndex(userId + "/" + expId, groups.Count)];
            Database.Execute(connection,
                "INSERT INTO user_exp_groups (id, user_id, exp_id, eg_id) VALUES (@id, @u, @e, @g) ON CONFLICT DO NOTHING",
                ("@id", Database.NewId()), ("@u", userId), ("@e", expId), ("@g", pick));
        }
        transaction.Commit();
        return Assignments(connection, userId);
    }

    /// <summary>Puts the user in the named group; null when the group is not one of that experiment's.</summary>
    public ExpAssignment? Override(string userId, string expId, string egId)
    {
        using var connection = db.Open();
        if (Database.Scalar(connection, "SELECT 1 FROM exp_groups WHERE id = @g AND exp_id = @e", ("@g", egId), ("@e", expId)) is null)
        {
            return null;
        }
        Database.Execute(connection, """
            INSERT INTO user_exp_groups (id, user_id, exp_id, eg_id) VALUES (@id, @u, @e, @g)
            ON CONFLICT (user_id, exp_id) DO UPDATE SET eg_id = excluded.eg_id
            """, ("@id", Database.NewId()), ("@u", userId), ("@e", expId), ("@g", egId));
        return Assignments(connection, userId).First(a => a.ExpId == expId);
    }

    public static List<ExpAssignment> Assignments(DbConnection connection, string userId) =>
        Database.Query(connection, """
            SELECT a.id, a.exp_id, e.name, a.eg_id, g.name, g.data FROM user_exp_groups a
            JOIN experiments e ON e.id = a.exp_id JOIN exp_groups g ON g.id = a.eg_id
            WHERE a.user_id = @u ORDER BY e.rowid
            """, r => new ExpAssignment(r.GetString(0), userId, r.GetString(1), r.GetString(2), r.GetString(3),
                r.GetString(4), r.IsDBNull(5) ? null : JsonNode.Parse(r.GetString(5))), ("@u", userId));

    private static int StableIndex(string key, int count) =>
        (int)(BitConverter.ToUInt32(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0) % (uint)count);
}
