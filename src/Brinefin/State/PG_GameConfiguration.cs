using System.Globalization;
using System.Text.Json;
using Brinefin.Catalogue;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.State;

/// <summary>
/// Reads the game configuration document: an object with "configurations" (sections "StoreData",
/// "ProgressionData", "GameData") and "networkInfo". Numbers travel as decimal strings. A value that is
/// not such a string, or lies outside what its field can sensibly hold, is skipped with a log line and
/// the field keeps its value.
/// </summary>
public static class PG_GameConfiguration
{
    private enum Kind { Integer, Real }

    /// <summary>The values a field may take; a value outside is skipped like one that does not parse.</summary>
    private readonly record struct Range(double Min, double Max, bool AboveMin)
    {
        public bool Contains(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

        public override string ToString()
        {
            string min = Min.ToString(CultureInfo.InvariantCulture);
            if (Max < int.MaxValue)
            {
                return min + " to " + Max.ToString(CultureInfo.InvariantCulture);
            }

            return (AboveMin ? "above " : "at least ") + min;
        }
    }

    private static readonly Range AnyInteger = new(int.MinValue, int.MaxValue, false);
    private static readonly Range NotNegative = new(0, int.MaxValue, false);
    private static readonly Range Percentage = new(0, 100, false);
    private static readonly Range AtLeastOne = new(1, int.MaxValue, false);
    private static readonly Range Distance = new(0, double.PositiveInfinity, true);

    /// <summary>
    /// Ramp times are counted in whole seconds (milliseconds / 1000), so below a second the fish or the
    /// obstacles would never start moving.
    /// </summary>
    private static readonly Range RampMilliseconds = new(1000, int.MaxValue, false);

    private sealed record Field(string Key, Kind Kind, Range Range, Action<PG_GameState, int>? SetInt, Action<PG_GameState, float>? SetReal);

    private static Field Int(string key, Range range, Action<PG_GameState, int> set) => new(key, Kind.Integer, range, set, null);
    private static Field Real(string key, Action<PG_GameState, float> set) => new(key, Kind.Real, Distance, null, set);

    private static readonly (string Section, Field[] Fields)[] Sections =
    [
        ("StoreData",
        [
            .. PG_Catalogue.Prices.Select(price => Int(price.Key, NotNegative, price.Set)),
        ]),
        ("ProgressionData",
        [
            Int("unlockOctopus", NotNegative, (s, v) => s.unlockOctopus = v),
            Int("unlockJellyFish", NotNegative, (s, v) => s.unlockJellyFish = v),
            Int("unlockUrchin", NotNegative, (s, v) => s.unlockUrchin = v),
            Int("unlockBlowFish", NotNegative, (s, v) => s.unlockBlowFish = v),
            Int("unlockEel", NotNegative, (s, v) => s.unlockEel = v),
            Int("unlockPiranha", NotNegative, (s, v) => s.unlockPiranha = v),
            Int("unlockLobster", NotNegative, (s, v) => s.unlockLobster = v),
        ]),
        ("GameData",
        [
            Int("pearlChanceOfAppearancePerObstacle", Percentage, (s, v) => s.pearlChanceOfAppearancePerObstacle = v),
            Real("verticalSpaceFirst10", (s, v) => s.verticalSpaceFirst10 = v),
            Real("verticalSpaceLessThan30", (s, v) => s.verticalSpaceLessThan30 = v),
            Real("verticalSpaceLessThan50", (s, v) => s.verticalSpaceLessThan50 = v),
            Real("verticalSpaceLessThan70", (s, v) => s.verticalSpaceLessThan70 = v),
            Real("verticalSpaceLessThan100", (s, v) => s.verticalSpaceLessThan100 = v),
            Real("verticalSpaceLessThan150", (s, v) => s.verticalSpaceLessThan150 = v),
            Real("verticalSpaceLessThan200", (s, v) => s.verticalSpaceLessThan200 = v),
            Real("verticalSpacingAbove200", (s, v) => s.verticalSpacingAbove200 = v),
            Real("horizontalDistanceBetweenCaveCoralsLessThan50", (s, v) => s.horizontalDistanceBetweenCaveCoralsLessThan50 = v),
            Real("horizontalDistanceBetweenCaveCoralsLessThan100", (s, v) => s.horizontalDistanceBetweenCaveCoralsLessThan100 = v),
            Real("horizontalDistanceBetweenCaveCoralsAbove100", (s, v) => s.horizontalDistanceBetweenCaveCoralsAbove100 = v),
            Int("vexoAdsFrequency", NotNegative, (s, v) => s.vexoAdsFrequency = v),
            Real("verticalSpacingNoBounce10", (s, v) => s.verticalSpacingNoBounce10 = v),
            Real("verticalSpacingNoBounce30", (s, v) => s.verticalSpacingNoBounce30 = v),
            // The tutorial ends on the tap that counts the turns down to 0, so it needs at least one.
            Int("tutorialNoBounceTurns", AtLeastOne, (s, v) => s.tutorialNoBounceTurns = v),
            Int("tutorialNoBounceHorizontalSpeedTime", RampMilliseconds, (s, v) => s.tutorialNoBounceHorizontalSpeedTime = v),
            Int("gameplayNoBounceHorizontalSpeedTime", RampMilliseconds, (s, v) => s.gameplayNoBounceHorizontalSpeedTime = v),
            Int("gameplayNoBounceVerticalSpeedTime", RampMilliseconds, (s, v) => s.gameplayNoBounceVerticalSpeedTime = v),
            Int("noBounceMode", AnyInteger, (s, v) => s.noBounce = v == 1),
        ]),
    ];

    /// <summary>
    /// Decodes a document. Returns null, with one log line, when the text is not JSON or not an object.
    /// </summary>
    public static JsonDocument? Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Log.Warning("Configuration document skipped: not JSON (" + e.Message + ")");
            return null;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Configuration document skipped: not a JSON object");
            document.Dispose();
            return null;
        }
        return document;
    }

    /// <summary>Applies a document; a document that does not decode changes nothing.</summary>
    public static void ApplyText(PG_GameState state, string text)
    {
        using var document = Parse(text);
        if (document != null)
        {
            Apply(state, document.RootElement);
        }
    }

    /// <summary>Applies the document cached by an earlier start, if one arrived.</summary>
    public static void ApplyCached(PG_GameState state)
    {
        if (Settings.GetInt(PG_SettingsKeys.NewJsonDownloaded, 0) == 1)
        {
            ApplyText(state, Settings.GetString(PG_SettingsKeys.JsonGameData, ""));
        }
    }

    /// <summary>
    /// Caches and applies a document that just arrived. A body that is not a JSON object is not cached, so
    /// it cannot replace the last good document that the next start would apply.
    /// </summary>
    public static void ApplyDownloaded(PG_GameState state, string body)
    {
        using var document = Parse(body);
        if (document == null)
        {
            return;
        }

        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
        Settings.SetString(PG_SettingsKeys.JsonGameData, body);
        Apply(state, document.RootElement);
    }

    /// <summary>Applies the configuration sections, then the carrier section, to the state.</summary>
    public static void Apply(PG_GameState state, JsonElement document)
    {
        if (document.TryGetProperty("configurations", out var configurations)
            && configurations.ValueKind != JsonValueKind.Null)
        {
            if (configurations.ValueKind == JsonValueKind.Object)
            {
                ApplySections(state, configurations);
            }
            else
            {
                Log.Warning("Configuration \"configurations\" skipped: not an object");
            }
        }
        ApplyNetworkInfo(state, document);
    }

    private static void ApplySections(PG_GameState state, JsonElement configurations)
    {
        foreach (var (sectionName, fields) in Sections)
        {
            if (!configurations.TryGetProperty(sectionName, out var section) || section.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            if (section.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Configuration section " + sectionName + " skipped: not an object");
                continue;
            }
            foreach (var field in fields)
            {
                if (section.TryGetProperty(field.Key, out var value))
                {
                    ApplyField(state, sectionName, field, value);
                }
            }
        }
    }

    private static void ApplyField(PG_GameState state, string sectionName, Field field, JsonElement value)
    {
        string? problem = TrySetField(state, field, value);
        if (problem != null)
        {
            Log.Warning("Configuration value " + sectionName + "." + field.Key + " skipped: " + value.GetRawText() + " " + problem);
        }
    }

    /// <summary>Sets the field from the value; otherwise says what is wrong with the value.</summary>
    private static string? TrySetField(PG_GameState state, Field field, JsonElement value)
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (field.Kind == Kind.Real)
        {
            if (text == null || !TryParseReal(text, out float real))
            {
                return "is not a decimal number in a string";
            }

            if (!field.Range.Contains(real))
            {
                return "is out of range (" + field.Range + ")";
            }

            field.SetReal!(state, real);
            return null;
        }
        if (text == null || !TryParseInteger(text, out int integer))
        {
            return "is not a decimal integer in a string";
        }

        if (!field.Range.Contains(integer))
        {
            return "is out of range (" + field.Range + ")";
        }

        field.SetInt!(state, integer);
        return null;
    }

    public static bool TryParseInteger(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryParseReal(string text, out float value) =>
        float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && float.IsFinite(value);

    private static void ApplyNetworkInfo(PG_GameState state, JsonElement document)
    {
        if (state.telcoUser && state.telcoBilling)
        {
            Log.Info("Already a registered telco user in this session");
            return;
        }
        if (!document.TryGetProperty("networkInfo", out var info) || info.ValueKind == JsonValueKind.Null)
        {
            return;
        }

        if (info.ValueKind != JsonValueKind.Object)
        {
            Log.Warning("Configuration \"networkInfo\" skipped: not an object");
            return;
        }
        if (TryGetText(info, "carrierId", out var carrierId))
        {
            state.carrierId = carrierId;
        }

        if (TryGetText(info, "carrierName", out var carrierName))
        {
            state.carrierName = carrierName;
        }

        if (info.TryGetProperty("msisdn", out _))
        {
            if (TryGetText(info, "msisdn", out var msisdn))
            {
                state.msisdn = msisdn;
            }

            Log.Info("msisdn = " + state.msisdn);
        }
        if (info.TryGetProperty("msisdnGetUrl", out _))
        {
            if (TryGetText(info, "msisdnGetUrl", out var url))
            {
                state.msisdnGetUrl = url;
            }

            Log.Info("msisdnGetUrl = " + state.msisdnGetUrl);
        }
    }

    /// <summary>Reads a text member; a member that is present but not a string is skipped with a log line.</summary>
    private static bool TryGetText(JsonElement section, string key, out string text)
    {
        text = "";
        if (!section.TryGetProperty(key, out var value))
        {
            return false;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            Log.Warning("Configuration value networkInfo." + key + " skipped: " + value.GetRawText() + " is not a string");
            return false;
        }
        text = value.GetString()!;
        return true;
    }
}
