using System.Text.Json;
using System.Text.Json.Nodes;
using Backend.Http;

namespace Backend.Content;

/// <summary>One video ad: its video and image addresses ("/..." addresses are on this backend).</summary>
public sealed record VideoAd(string AdsId, string Title, string Video, string Image, string RedirectUrl, string? Keyword);

/// <summary>The video ads "getAds" chooses from: the first ad whose keyword (an operator name) matches, or has none.</summary>
public sealed class AdTable
{
    private static readonly string[] Required = ["adsId", "title", "ads", "image", "redirectURL"];

    private readonly List<VideoAd> _ads;

    private AdTable(List<VideoAd> ads) => _ads = ads;

    public static AdTable Empty { get; } = new([]);

    public VideoAd? For(string keyword) =>
        _ads.FirstOrDefault(ad =>
            string.IsNullOrEmpty(ad.Keyword) || string.Equals(ad.Keyword, keyword, StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads a JSON list of {"adsId", "title", "ads", "image", "redirectURL", "keyword"?}.</summary>
    public static AdTable FromJson(string json)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("The ads file is not valid JSON: " + e.Message);
        }
        if (node is not JsonArray list)
        {
            throw new InvalidDataException("The ads file must be a JSON list of ads");
        }
        var ads = new List<VideoAd>();
        foreach (var item in list)
        {
            if (item is not JsonObject ad || Required.Any(name => string.IsNullOrEmpty(ad.Text(name))))
            {
                throw new InvalidDataException("Every ad needs the texts " + string.Join(", ", Required));
            }
            ads.Add(new VideoAd(ad.Text("adsId")!, ad.Text("title")!, ad.Text("ads")!, ad.Text("image")!, ad.Text("redirectURL")!,
                ad.Text("keyword")));
        }
        return new AdTable(ads);
    }

    /// <summary>The ads file's ads; without one, the backend's own ad for every operator.</summary>
    public static AdTable Load(BackendOptions options) =>
        options.AdsFile is null ? new AdTable([OwnAd.Entry]) : FromJson(File.ReadAllText(options.AdsFile));
}
