using System.Collections;
using System.Globalization;

namespace ZintraSDK;

/// <summary>
/// The logger's reports to the backend: exceptions and error descriptions always, written REMOTE lines
/// when the rules' settings or the user's debug flag ask for them.
/// </summary>
internal sealed class LogReports
{
    // Set while a report is being handed over, so lines the reporter itself writes are never reported.
    [ThreadStatic]
    private static bool reporting;

    /// <summary>Receives backend reports; none until the SDK's data manager exists.</summary>
    public ILogReporter? Reporter { get; set; }

    /// <summary>The SDK settings from the rules schedule (the context's config), possibly absent.</summary>
    public Func<IReadOnlyDictionary<string, object?>?> ConfigSource { get; set; } = () => null;

    /// <summary>The user manager's current user status, possibly absent.</summary>
    public Func<UserStatus?> UserStatusSource { get; set; } = () => null;

    /// <summary>Reports an exception or error description, whatever the log level; secret members of <paramref name="info"/> are masked.</summary>
    public void Exception(string kind, Exception? exception, IDictionary<string, object?>? info)
    {
        var report = new Dictionary<string, object?>
        {
            ["deviceInfo"] = Device.getSystemInfoDict(),
            ["priority"] = "error",
        };
        if (exception is not null)
        {
            report["exceptionMessage"] = LogMask.MaskText(exception.Message);
            report["exceptionSource"] = exception.Source;
            report["exceptionStackTrace"] = exception.StackTrace;
            report["exceptionTargetSite"] = exception.TargetSite?.ToString();
            foreach (DictionaryEntry entry in exception.Data)
            {
                var key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "";
                report["exceptionData_" + key] = LogMask.IsSecretKey(key) ? LogMask.Masked : entry.Value;
            }
        }

        if (info is not null)
        {
            foreach (var entry in LogMask.MaskSecrets((IDictionary)new Dictionary<string, object?>(info)))
            {
                report[entry.Key] = entry.Value;
            }
        }

        Send(kind, report);
    }

    /// <summary>Whether a written REMOTE line also goes to the backend.</summary>
    public bool ShouldReport(int priority)
    {
        var errorLevel = (priority & Logger.LevelMask & 4) != 0;
        var debugUser = IsDebugUser();
        var config = ConfigSource();
        if (config is not null && config.TryGetValue("logExceptions", out var logExceptions))
        {
            return debugUser || (errorLevel && Convert.ToString(logExceptions, CultureInfo.InvariantCulture) != "0");
        }

        return debugUser || errorLevel;
    }

    /// <summary>Reports a written REMOTE line's message.</summary>
    public void Line(string message)
    {
        if (Reporter is not null && !reporting)
        {
            Logger.writeString("LOGGING TO SERVER");
            Send(message, new Dictionary<string, object?> { ["deviceInfo"] = Device.getSystemInfoDict() });
        }
    }

    private bool IsDebugUser()
    {
        var settings = UserStatusSource()?.settings;
        return settings is not null && settings.TryGetValue("debug", out var debug) && debug is "1";
    }

    private void Send(string message, Dictionary<string, object?> extra)
    {
        var reporter = Reporter;
        if (reporter is null || reporting)
        {
            return;
        }

        reporting = true;
        try
        {
            reporter.sendLogMessage(message, extra);
        }
        finally
        {
            reporting = false;
        }
    }
}
