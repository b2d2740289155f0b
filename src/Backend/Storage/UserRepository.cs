/*
 * Reads and writes the users and credentials tables, where one user can hold several identities.
 * Create and AttachCredential both add identities through InsertCredential and let the database's
 * unique constraint decide whether one is taken, turning the violation into null or false. The
 * instance methods open a connection of their own; the static ones work on a connection the caller
 * already has open, so that several reads can share it.
 */
using System.Data.Common;
using System.Text.Json.Nodes;

namespace Backend.Storage;

/// <summary>Users and the credentials they authenticate with.</summary>
public sealed class UserRepository(Database db)
{
    /// <summary>Creates a user with its first credential; null when the identity already belongs to someone.</summary>
    public string? Create(string? userName, string? preferredLanguage, Identity identity, string secretHash)
    {
        using var connection = db.Open();
        // The user row has to go in first because the credential carries its id; the transaction
        // makes the two rows appear together or not at all.
        using var transaction = connection.BeginTransaction();
        var id = Database.NewId();
        Database.Execute(connection,
            "INSERT INTO users (id, user_name, kp, preferred_language, created) VALUES (@id, @name, 0, @lang, @now)",
            ("@id", id), ("@name", userName), ("@lang", preferredLanguage), ("@now", Database.Now()));
        try
        {
            InsertCredential(connection, id, identity, secretHash);
        }
        catch (DbException e) when (db.IsUniqueViolation(e))
        {
            // Leaving without Commit disposes the transaction, which rolls back the user row
            // inserted above, so no user is left without a credential.
            return null;
        }
        transaction.Commit();
        return id;
    }

    public StoredCredential? FindCredential(Identity identity)
    {
        using var connection = db.Open();
        // Type, authority and value together pick the row. The result reuses the identity passed
        // in and reads only the ids and the hash.
        return Database.Query(connection,
            "SELECT id, user_id, secret_hash FROM credentials WHERE type = @t AND authority = @a AND identity = @i",
            r => new StoredCredential(r.GetInt64(0), r.GetString(1), identity, r.GetString(2)),
            ("@t", identity.Type), ("@a", identity.Authority), ("@i", identity.Value)).FirstOrDefault();
    }

    /// <summary>Gives the user this identity (replacing its secret when it already has it); false when another user owns it.</summary>
    public bool AttachCredential(string userId, Identity identity, string secretHash)
    {
        using var connection = db.Open();
        // The update comes first and is limited to this user's own row. No changed row means the
        // identity is either new or someone else's, and the insert below tells the two apart: it
        // succeeds for a new one and breaks the unique constraint for one that is taken.
        var changed = Database.Execute(connection,
            "UPDATE credentials SET secret_hash = @h WHERE type = @t AND authority = @a AND identity = @i AND user_id = @u",
            ("@h", secretHash), ("@t", identity.Type), ("@a", identity.Authority), ("@i", identity.Value), ("@u", userId));
        if (changed > 0)
        {
            return true;
        }
        try
        {
            InsertCredential(connection, userId, identity, secretHash);
            return true;
        }
        catch (DbException e) when (db.IsUniqueViolation(e))
        {
            return false;
        }
    }

    public StoredUser? Find(string userId)
    {
        using var connection = db.Open();
        return Find(connection, userId);
    }

    /// <summary>
    /// Null when no row has the id. The user name and the preferred language may be NULL in the
    /// table, hence NullableText for those two columns.
    /// </summary>
    public static StoredUser? Find(DbConnection connection, string userId) =>
        Database.Query(connection, "SELECT id, user_name, kp, preferred_language FROM users WHERE id = @id",
            r => new StoredUser(r.GetString(0), Database.NullableText(r, 1), r.GetInt64(2), Database.NullableText(r, 3)),
            ("@id", userId)).FirstOrDefault();

    public void SetUserName(string userId, string? userName)
    {
        using var connection = db.Open();
        // A null name clears the column. An unknown id changes no row and raises no error.
        Database.Execute(connection, "UPDATE users SET user_name = @n WHERE id = @id", ("@n", userName), ("@id", userId));
    }

    /// <summary>The user's identities as the user record lists them, secrets left out.</summary>
    public static JsonArray Credentials(DbConnection connection, string userId)
    {
        var list = new JsonArray();
        // Ordering by id keeps the list in the same order from one call to the next.
        foreach (var (type, authority, identity) in Database.Query(connection,
                     "SELECT type, authority, identity FROM credentials WHERE user_id = @u ORDER BY id",
                     r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("@u", userId)))
        {
            var credential = new JsonObject { ["type"] = type, ["identity"] = identity };
            // The key is left out for other types instead of being written as null, so a reader
            // must test whether it is there.
            if (type == Identity.External)
            {
                credential["authority"] = authority;
            }
            list.Add(credential);
        }
        return list;
    }

    /// <summary>
    /// Lets a unique violation escape, since the callers answer it differently: Create gives up its
    /// new user and returns null, AttachCredential returns false.
    /// </summary>
    private static void InsertCredential(DbConnection connection, string userId, Identity identity, string secretHash) =>
        Database.Execute(connection,
            "INSERT INTO credentials (user_id, type, authority, identity, secret_hash) VALUES (@u, @t, @a, @i, @h)",
            ("@u", userId), ("@t", identity.Type), ("@a", identity.Authority), ("@i", identity.Value), ("@h", secretHash));
}
