using System.Collections;

namespace ZintraSDK;

/// <summary>
/// Fetches the backend's schedule for the application, adopts its SDK settings, and fetches the rules
/// file ("assets/rules") of its first package as raw bytes. The callback always hears back exactly once.
/// </summary>
public sealed class RuleLoader
{
    public const string RulesFileName = "assets/rules";

    /// <summary>The device id and platform are fixed texts of the request, whatever the device is.</summary>
    public const string ScheduleRequest = "/content/getScheduleForApp?deviceId=dsaf&appKey={0}&platform=iPad&language={1}&sdkVersion={2}";

    /// <summary>The path of the schedule request; the values are escaped so that none can add query members.</summary>
    public static string SchedulePath(string? appKey, string? language) => string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        ScheduleRequest,
        Uri.EscapeDataString(appKey ?? ""),
        Uri.EscapeDataString(language ?? ""),
        ZintraVersion.version);

    /// <summary>The answer when the schedule names no rules file.</summary>
    public static Dictionary<string, object?> NoPackages() => new()
    {
        ["status"] = "success",
        ["message"] = "No packages",
    };

    public void getRulesFromServer(Action<Dictionary<string, object?>> callback)
    {
        if (ZintraContext.server is not { } server)
        {
            callback(Server.FailureAnswer());
            return;
        }

        server.Get(SchedulePath(ZintraContext.ZintraAppId, ZintraContext.getPreferredLanguage()), answer =>
        {
            if (answer.GetValueOrDefault("status") is "success")
            {
                processSchedule(answer.GetValueOrDefault("data") as Dictionary<string, object?>, callback);
            }
            else
            {
                callback(answer);
            }
        });
    }

    /// <summary>Adopts the schedule's "config" and fetches the rules file of its first package.</summary>
    public void processSchedule(Dictionary<string, object?>? schedule, Action<Dictionary<string, object?>> callback)
    {
        if (schedule?.GetValueOrDefault("config") is Dictionary<string, object?> config)
        {
            ZintraContext.config = config;
            Logger.debug("processSchedule: config = " + ZintraJson.Serialize(config));
        }

        var content = schedule?.GetValueOrDefault("content") as Dictionary<string, object?>;
        var packages = content?.GetValueOrDefault("zintraAssets") as IList;
        Logger.debug("processSchedule: packages " + (packages?.GetType().Name ?? "none"));
        foreach (var package in packages ?? Array.Empty<object?>())
        {
            Logger.debug("    PACKAGE " + (package as Dictionary<string, object?>)?.GetValueOrDefault("packageId"));
        }

        if (RulesFileOf(schedule) is not var (location, rulesFile))
        {
            callback(NoPackages());
            return;
        }

        Logger.debug("After getting schedule: Getting " + location + "/" + rulesFile.GetValueOrDefault("name"));
        getRules(location, rulesFile, callback);
    }

    /// <summary>The first package's location and its rules file, as a schedule names them; null when it names none.</summary>
    public static (string Location, Dictionary<string, object?> File)? RulesFileOf(Dictionary<string, object?>? schedule)
    {
        var content = schedule?.GetValueOrDefault("content") as Dictionary<string, object?>;
        if (content?.GetValueOrDefault("zintraAssets") is not IList { Count: > 0 } packages || packages[0] is not Dictionary<string, object?> first)
        {
            return null;
        }

        Dictionary<string, object?>? rulesFile = null;
        foreach (var file in first.GetValueOrDefault("packageFiles") as IList ?? Array.Empty<object?>())
        {
            var name = (file as Dictionary<string, object?>)?.GetValueOrDefault("name");
            if (rulesFile is null && name is RulesFileName)
            {
                rulesFile = (Dictionary<string, object?>)file!;
            }
        }

        return rulesFile is not null && first.GetValueOrDefault("location") is string location ? (location, rulesFile) : null;
    }

    /// <summary>The address <see cref="getRules"/> fetches the file from.</summary>
    public static string RulesAddress(string packageLocation, Dictionary<string, object?> rulesFileDesc) =>
        packageLocation + "/" + rulesFileDesc.GetValueOrDefault("name");

    /// <summary>Fetches one package file as raw bytes and passes the answer on unchanged.</summary>
    public void getRules(string packageLocation, Dictionary<string, object?> rulesFileDesc, Action<Dictionary<string, object?>> callback)
    {
        if (ZintraContext.server is not { } server)
        {
            callback(Server.FailureAnswer());
            return;
        }

        server.GetRaw(RulesAddress(packageLocation, rulesFileDesc), answer =>
        {
            Logger.debug("getRules status " + answer.GetValueOrDefault("status"));
            callback(answer);
        });
    }
}
