using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Content;

/// <summary>The documents the backend serves: the rules script, the game configuration, the event answers, the ads and its own ad.</summary>
public sealed class ServedContent
{
    public const string RulesPackageId = "brinefin-rules";
    public const string RulesFileName = "assets/rules";

    private ServedContent(byte[] rules, JsonObject gameConfig, EventResponseTable eventResponses, AdTable ads)
    {
        Ads = ads;
        OwnAd = new OwnAd();
        Rules = rules;
        RulesMd5 = Convert.ToHexStringLower(MD5.HashData(rules));
        GameConfig = gameConfig;
        EventResponses = eventResponses;
    }

    public byte[] Rules { get; }
    public string RulesMd5 { get; }
    public JsonObject GameConfig { get; }
    public EventResponseTable EventResponses { get; }
    public AdTable Ads { get; }

    /// <summary>The ad of its own that the backend serves, listed by "getAds" unless an ads file replaces it.</summary>
    public OwnAd OwnAd { get; }

    /// <summary>Loads the shipped content, or the files the options name; a bad file stops the start with its reason.</summary>
    public static ServedContent Load(BackendOptions options)
    {
        var rules = options.RulesFile is null ? Embedded("default-rules.js") : File.ReadAllBytes(options.RulesFile);
        var configText = options.GameConfigFile is null
            ? Encoding.UTF8.GetString(Embedded("game-config.json"))
            : File.ReadAllText(options.GameConfigFile);
        JsonNode? config;
        try
        {
            config = JsonNode.Parse(configText);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("Game configuration " + options.GameConfigFile + " is not valid JSON: " + e.Message);
        }
        if (config is not JsonObject document)
        {
            throw new InvalidDataException("Game configuration " + options.GameConfigFile + " is not a JSON object");
        }
        return new ServedContent(rules, (JsonObject)NumbersAsText(document)!, EventResponseTable.Load(options), AdTable.Load(options));
    }

    /// <summary>The game reads every number of its configuration from a string, so numbers are served as strings.</summary>
    public static JsonNode? NumbersAsText(JsonNode? node) => node switch
    {
        JsonObject obj => new JsonObject(obj.Select(p => KeyValuePair.Create(p.Key, NumbersAsText(p.Value)))),
        JsonArray list => new JsonArray(list.Select(NumbersAsText).ToArray()),
        JsonValue value when value.GetValueKind() == JsonValueKind.Number =>
            JsonValue.Create(value.ToJsonString()),
        _ => node?.DeepClone(),
    };

    private static byte[] Embedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Backend.Content." + name)
            ?? throw new InvalidOperationException("Missing built-in content " + name);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
