using System.Data.Common;

namespace Backend.Storage;

/// <summary>
/// Brings a database to this backend's schema version at start, in one transaction: an empty one gets the
/// tables and the version, an older one its missing steps in order, and a newer one (written by a later
/// backend) is refused before anything is written, so an older backend never changes what it does not know.
/// </summary>
public static class SchemaVersions
{
    /// <summary>
    /// <paramref name="hasTable"/> tells whether a table of ours exists; <paramref name="inWords"/> turns
    /// statements in SQLite's words into the database's own.
    /// </summary>
    public static void Migrate(DbConnection connection, string database, Func<string, bool> hasTable, Func<string, string> inWords)
    {
        int? found = hasTable("schema_version")
            ? Convert.ToInt32(Database.Scalar(connection, "SELECT MAX(version) FROM schema_version") ?? 1L, System.Globalization.CultureInfo.InvariantCulture)
            : hasTable("users") ? 1 : null;
        if (found > Schema.Version)
        {
            throw new InvalidDataException("The backend database " + database + " has schema version " + found +
                ", newer than this backend's " + Schema.Version + ": start the backend that wrote it, or a newer one");
        }
        using var transaction = connection.BeginTransaction();
        for (var version = found ?? Schema.Version; version < Schema.Version; version++)
        {
            Database.Execute(connection, inWords(Schema.Steps[version - 1]));
        }
        // Tables added before versions were recorded are made where they are missing.
        Database.Execute(connection, inWords(Schema.Ddl));
        Database.Execute(connection, "DELETE FROM schema_version");
        Database.Execute(connection, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", Schema.Version));
        transaction.Commit();
    }
}
