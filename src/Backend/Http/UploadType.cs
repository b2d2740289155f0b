using System.Text.RegularExpressions;

namespace Backend.Http;

/// <summary>
/// The content type an upload is served with. Only a single plain picture, font, sound or video type is
/// kept; anything else (a page, a script, a drawing that can hold a script, a list, a garbled header) is
/// served as plain bytes. Applied when serving too, so a row stored before these checks cannot break a read.
/// </summary>
public static partial class UploadType
{
    public const string PlainBytes = "application/octet-stream";

    [GeneratedRegex("^(image|font|audio|video)/[a-z0-9][a-z0-9.+-]{0,62}$")]
    private static partial Regex MediaType();

    public static string Servable(string? contentType)
    {
        var type = contentType?.Split(';')[0].Trim().ToLowerInvariant() ?? "";
        return MediaType().IsMatch(type) && !type.Contains("..") && !type.EndsWith("+xml", StringComparison.Ordinal)
            ? type
            : PlainBytes;
    }
}
