namespace Backend.Storage;

/// <summary>
/// The tables, created when the backend starts; existing data is kept. Written in SQLite's words. The schema
/// carries a version: a database of an older one is taken forward step by step, one of a newer one is refused.
/// </summary>
public static class Schema
{
    /// <summary>Version 1 is the layout from before versions were recorded.</summary>
    public const int Version = 2;

    /// <summary>Each step takes a database from the version at its index + 1 to the next, in SQLite's words.</summary>
    public static IReadOnlyList<string> Steps { get; } =
    [
        "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);",
    ];

    public const string Ddl = """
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
        CREATE TABLE IF NOT EXISTS login_failures (
            type TEXT NOT NULL, authority TEXT NOT NULL, identity TEXT NOT NULL, failures INTEGER NOT NULL,
            first_failure INTEGER NOT NULL, PRIMARY KEY (type, authority, identity));
        CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);
        """;

    /// <summary>
    /// The same tables in PostgreSQL's words. SQLite keeps every row's insertion order in its implicit rowid,
    /// which reads order by; PostgreSQL has no such thing, so each table without an integer key carries it as a
    /// column of that name.
    /// </summary>
    public static string PostgresDdl { get; } = InPostgresWords(Ddl);

    /// <summary>Statements in SQLite's words, such as <see cref="Ddl"/> or a step, as PostgreSQL takes them.</summary>
    public static string InPostgresWords(string statements) => string.Join("\n", TableStatements(statements).Select(statement =>
    {
        var translated = statement
            .Replace("INTEGER PRIMARY KEY AUTOINCREMENT", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", StringComparison.Ordinal)
            .Replace("INTEGER", "BIGINT", StringComparison.Ordinal)
            .Replace("BLOB", "BYTEA", StringComparison.Ordinal);
        if (translated.Contains("IDENTITY PRIMARY KEY", StringComparison.Ordinal))
        {
            return translated;
        }
        var open = translated.IndexOf('(', StringComparison.Ordinal) + 1;
        return translated[..open] + "rowid BIGINT GENERATED ALWAYS AS IDENTITY UNIQUE, " + translated[open..];
    }));

    /// <summary>Fails unless the found tables are exactly the expected ones, each with the expected columns.</summary>
    public static void Compare(string database, IReadOnlyDictionary<string, string> expected, IReadOnlyDictionary<string, string> found)
    {
        var foreign = found.Keys.Except(expected.Keys).ToList();
        var changed = expected.Where(t => found.GetValueOrDefault(t.Key) != t.Value).Select(t => t.Key).ToList();
        if (foreign.Count > 0 || changed.Count > 0)
        {
            throw new InvalidDataException("The backend database " + database + " is not this backend's: " +
                string.Join(", ", foreign.Select(t => "table " + t).Concat(changed.Select(t => "columns of " + t))));
        }
    }

    private static IEnumerable<string> TableStatements(string statements) =>
        statements.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => s + ";");
}
