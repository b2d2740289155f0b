using System.Text.RegularExpressions;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// Reads "--database": "sqlite:PATH" (a relative path is in the data folder) or
/// "postgres://user:password@host:port/database", with "?schema=NAME" for a schema other than the user's
/// first (several backends in one database). The password is a secret: no message here repeats the URL.
/// </summary>
public static partial class DatabaseUrl
{
    public const string DefaultFile = "backend.db";

    public static Database Open(string? url, string dataDir, long? sqliteMemoryLimit)
    {
        if (string.IsNullOrEmpty(url) || url.StartsWith("sqlite:", StringComparison.Ordinal))
        {
            var path = Path.Combine(dataDir, string.IsNullOrEmpty(url) ? DefaultFile : url["sqlite:".Length..]);
            if (path == dataDir || Path.EndsInDirectorySeparator(path))
            {
                throw new ArgumentException("--database sqlite: needs a file name");
            }
            PrivateFiles.Prepare(Path.GetDirectoryName(Path.GetFullPath(path))!, path);
            return new SqliteDatabase(path, sqliteMemoryLimit);
        }
        return new PostgresDatabase(Postgres(url));
    }

    // A schema name goes into the connection's search path, so it is held to plain identifiers.
    [GeneratedRegex("^(\\?schema=(?<schema>[a-z_][a-z0-9_]{0,62}))?$")]
    private static partial Regex SchemaQuery();

    public static NpgsqlConnectionStringBuilder Postgres(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("postgres" or "postgresql") ||
            string.IsNullOrEmpty(uri.Host) || uri.AbsolutePath.Length < 2 || uri.Fragment.Length > 0 ||
            SchemaQuery().Match(uri.Query) is not { Success: true } query)
        {
            throw new ArgumentException("--database needs sqlite:PATH or postgres://user:password@host:port/database[?schema=NAME]");
        }
        var credentials = uri.UserInfo.Split(':', 2);
        return new NpgsqlConnectionStringBuilder
        {
            Host = uri.DnsSafeHost,
            Port = uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath[1..]),
            Username = Uri.UnescapeDataString(credentials[0]),
            Password = credentials.Length > 1 ? Uri.UnescapeDataString(credentials[1]) : null,
            // Parameters are sent apart from the statement; nothing here depends on the server's settings.
            MaxPoolSize = 64,
            // The same few statements run again and again: prepared once per connection, the server plans them once.
            MaxAutoPrepare = 64,
            AutoPrepareMinUsages = 2,
            // No statement here changes session state, so a pooled connection needs no reset between uses.
            NoResetOnClose = true,
            SearchPath = query.Groups["schema"].Success ? query.Groups["schema"].Value : null,
        };
    }
}
