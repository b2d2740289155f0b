using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>The tables, created when the backend starts; existing data is kept.</summary>
public static class Schema
{
    private const string Ddl = """
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY, user_name TEXT, kp INTEGER NOT NULL DEFAULT 0,
            preferred_language TEXT, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS credentials (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            type TEXT NOT NULL, authority TEXT NOT NULL, identity TEXT NOT NULL, secret_hash TEXT NOT NULL,
            UNIQUE (type, authority, identity));
        CREATE TABLE IF NOT EXISTS user_settings (
            id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            game_id TEXT NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL,
            UNIQUE (user_id, game_id, name));
        CREATE TABLE IF NOT EXISTS user_kps (
            id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            game_id TEXT NOT NULL, kp INTEGER NOT NULL, UNIQUE (user_id, game_id));
        CREATE TABLE IF NOT EXISTS uploads (
            id TEXT PRIMARY KEY, file_name TEXT NOT NULL UNIQUE, mime_type TEXT NOT NULL, content BLOB NOT NULL,
            owner_id TEXT, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS causes (
            id TEXT PRIMARY KEY, name TEXT NOT NULL, image_id TEXT, description TEXT);
        CREATE TABLE IF NOT EXISTS games (
            id TEXT PRIMARY KEY, name TEXT NOT NULL, image_id TEXT, description TEXT);
        CREATE TABLE IF NOT EXISTS supports (
            id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            cause_id TEXT NOT NULL REFERENCES causes(id), game_id TEXT NOT NULL, kp INTEGER NOT NULL,
            UNIQUE (user_id, cause_id, game_id));
        CREATE TABLE IF NOT EXISTS experiments (id TEXT PRIMARY KEY, name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS exp_groups (
            id TEXT PRIMARY KEY, exp_id TEXT NOT NULL REFERENCES experiments(id), name TEXT NOT NULL,
            data TEXT, position INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS user_exp_groups (
            id TEXT PRIMARY KEY, user_id TEXT NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            exp_id TEXT NOT NULL REFERENCES experiments(id), eg_id TEXT NOT NULL REFERENCES exp_groups(id),
            UNIQUE (user_id, exp_id));
        CREATE TABLE IF NOT EXISTS feed_items (
            id TEXT PRIMARY KEY, title TEXT NOT NULL, subheader TEXT, time_posted TEXT, time_expires TEXT,
            image TEXT, origin TEXT);
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT, kind TEXT, body TEXT NOT NULL,
            received INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS event_requests (
            user_id TEXT NOT NULL, request_id TEXT NOT NULL, received INTEGER NOT NULL,
            PRIMARY KEY (user_id, request_id));
        CREATE TABLE IF NOT EXISTS log_reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT, message TEXT, body TEXT NOT NULL,
            received INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS devices (
            device_id TEXT PRIMARY KEY, platform TEXT NOT NULL, carrier_id TEXT NOT NULL, msisdn TEXT NOT NULL,
            registered INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS telco_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT, device_id TEXT NOT NULL, platform TEXT NOT NULL,
            msisdn TEXT NOT NULL, carrier_id TEXT NOT NULL, name TEXT NOT NULL, score INTEGER NOT NULL,
            posted INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS service_players (
            player_id TEXT PRIMARY KEY, display_name TEXT NOT NULL, external_ids TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS service_scores (
            leaderboard TEXT NOT NULL, player_id TEXT NOT NULL, player_name TEXT NOT NULL,
            external_ids TEXT NOT NULL, score INTEGER NOT NULL, posted INTEGER NOT NULL,
            PRIMARY KEY (leaderboard, player_id));
        CREATE TABLE IF NOT EXISTS service_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT, event_key TEXT NOT NULL, player_id TEXT,
            attributes TEXT NOT NULL, received INTEGER NOT NULL);
        """;

    /// <summary>
    /// Creates what is missing, then checks the file: its pages must be sound and its tables exactly ours
    /// with our columns. A file that fails is left as it is and named in the error, so nothing stored is
    /// lost to a start that writes into a damaged or foreign database.
    /// </summary>
    public static void Create(Sqlite db)
    {
        try
        {
            using var connection = db.Open();
            Sqlite.Execute(connection, Ddl);
            var check = Sqlite.Query(connection, "PRAGMA quick_check", r => r.GetString(0));
            if (check is not ["ok"])
            {
                throw new InvalidDataException("The backend database " + db.Path + " is damaged: " + string.Join("; ", check.Take(3)));
            }
            using var expected = new SqliteConnection("Data Source=:memory:");
            expected.Open();
            Sqlite.Execute(expected, Ddl);
            var found = Tables(connection);
            var foreign = found.Keys.Except(Tables(expected).Keys).ToList();
            var changed = Tables(expected).Where(t => found[t.Key] != t.Value).Select(t => t.Key).ToList();
            if (foreign.Count > 0 || changed.Count > 0)
            {
                throw new InvalidDataException("The backend database " + db.Path + " is not this backend's: " +
                    string.Join(", ", foreign.Select(t => "table " + t).Concat(changed.Select(t => "columns of " + t))));
            }
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException("The backend database " + db.Path + " cannot be used: " + e.Message, e);
        }
    }

    /// <summary>Each table with its column names and types in order.</summary>
    private static Dictionary<string, string> Tables(SqliteConnection connection) =>
        Sqlite.Query(connection, "SELECT name FROM sqlite_schema WHERE type = 'table' AND name NOT LIKE 'sqlite%'", r => r.GetString(0))
            .ToDictionary(name => name, name => string.Join(",", Sqlite.Query(connection,
                "SELECT name || ' ' || type FROM pragma_table_info($t)", r => r.GetString(0), ("$t", name))));
}
