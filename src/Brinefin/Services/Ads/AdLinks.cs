using System.Globalization;
using Engine.Http;

namespace Brinefin.Services.Ads;

/// <summary>What the game accepts of an ad's addresses: only absolute web links are fetched or opened.</summary>
public static class AdLinks
{
    public static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The image address as given when it already points into the ad server's image folder, else that folder + the value.</summary>
    public static string ImageAddress(string image, string imageFolder) =>
        image.Contains(imageFolder, StringComparison.Ordinal) ? image : imageFolder + image;

    /// <summary>Why a finished fetch gave nothing usable: its transport error or an HTTP error status; null when it succeeded.</summary>
    public static string? FetchError(HttpRequest fetch) =>
        fetch.Error ?? (fetch.IsHttpError ? "HTTP " + fetch.ResponseCode.ToString(CultureInfo.InvariantCulture) : null);
}
