/*
 * Stores uploaded files as rows of the uploads table, content included, and reads them back by
 * file name. Each instance method opens its own connection and disposes it on return, so calls
 * share nothing but the database. Add leaves it to the database to refuse a duplicate, whereas Put
 * overwrites the row that has the same id. IsValidFileName is a separate check that neither insert
 * makes, so it belongs before them.
 */
using System.Data.Common;
using System.Text.RegularExpressions;

namespace Backend.Storage;

public sealed record Upload(string Id, string FileName, string MimeType, byte[] Content);

/// <summary>Uploaded files, kept in the database so a file name never reaches the file system.</summary>
public sealed partial class UploadRepository(Database db)
{
    /// <summary>
    /// One letter or digit, then at most 99 more characters from the set, so an empty name or one
    /// starting with a dot fails.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,99}$")]
    private static partial Regex FileNamePattern();

    /// <summary>
    /// The pattern allows dots anywhere after the first character, so two in a row are refused
    /// here: a.b.png passes, a..png does not.
    /// </summary>
    public static bool IsValidFileName(string name) => FileNamePattern().IsMatch(name) && !name.Contains("..");

    /// <summary>Stores a new file; null when the name is taken.</summary>
    public Upload? Add(string fileName, string mimeType, byte[] content, string? ownerId)
    {
        using var connection = db.Open();
        var upload = new Upload(Database.NewId(), fileName, mimeType, content);
        try
        {
            Database.Execute(connection, """
                INSERT INTO uploads (id, file_name, mime_type, content, owner_id, created) VALUES (@id, @f, @m, @c, @o, @now)
                """, ("@id", upload.Id), ("@f", fileName), ("@m", mimeType), ("@c", content), ("@o", ownerId),
                ("@now", Database.Now()));
        }
        catch (DbException e) when (db.IsUniqueViolation(e))
        {
            // Only a unique violation ends here; the filter lets other database errors through to
            // the caller.
            return null;
        }
        return upload;
    }

    /// <summary>Stores or replaces a file under a fixed id; used for the shipped content.</summary>
    public void Put(string id, string fileName, string mimeType, byte[] content)
    {
        using var connection = db.Open();
        // The conflict clause covers id alone, so a unique violation on another column still
        // throws. A replaced row also loses its owner and gets a new creation time.
        Database.Execute(connection, """
            INSERT INTO uploads (id, file_name, mime_type, content, owner_id, created) VALUES (@id, @f, @m, @c, NULL, @now)
            ON CONFLICT (id) DO UPDATE SET file_name = excluded.file_name, mime_type = excluded.mime_type,
                content = excluded.content, owner_id = NULL, created = excluded.created
            """, ("@id", id), ("@f", fileName), ("@m", mimeType), ("@c", content), ("@now", Database.Now()));
    }

    public long CountOwnedBy(string ownerId)
    {
        using var connection = db.Open();
        // COUNT yields a row even when nothing matches, so the result is 0 and not null.
        return (long)Database.Scalar(connection, "SELECT COUNT(*) FROM uploads WHERE owner_id = @o", ("@o", ownerId))!;
    }

    public Upload? FindByName(string fileName)
    {
        using var connection = db.Open();
        return Database.Query(connection, "SELECT id, file_name, mime_type, content FROM uploads WHERE file_name = @f",
            r => new Upload(r.GetString(0), r.GetString(1), r.GetString(2), (byte[])r[3]), ("@f", fileName)).FirstOrDefault();
    }
}
