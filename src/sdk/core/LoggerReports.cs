using System.Collections;
using System.Globalization;
using Engine;

namespace ZintraSDK;

/// <summary>Where the logger's backend reports go ("/system/log"); the data manager fills this seam.</summary>
public interface ILogReporter
{
    /// <summary>
    /// Reports a message with further fields. May be called from any thread the logger is called from;
    /// an implementation that needs the main thread hands the report over to it.
    /// </summary>
    void sendLogMessage(string message, Dictionary<string, object?>? extra);
}

public static partial class Logger
{
    /// <summary>Receives backend reports; none until the SDK's data manager exists.</summary>
    public static ILogReporter? Reporter { get => ReportFieldsSlot.Reporter; set => ReportFieldsSlot.Reporter = value; }

    /// <summary>The SDK settings from the rules schedule (the context's config), possibly absent.</summary>
    public static Func<IReadOnlyDictionary<string, object?>?> ConfigSource { get => ReportFieldsSlot.ConfigSource; set => ReportFieldsSlot.ConfigSource = value; }

    /// <summary>The user manager's current user status, possibly absent.</summary>
    public static Func<UserStatus?> UserStatusSource { get => ReportFieldsSlot.UserStatusSource; set => ReportFieldsSlot.UserStatusSource = value; }

    /// <summary>
    /// Reports an exception or error description to the backend, whatever the log level. Secret members
    /// of <paramref name="info"/> are masked.
    /// </summary>
    public static void logException(string kind, Exception? exception, IDictionary<string, object?>? info = null)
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
    internal static bool ShouldReport(int priority)
    {
        var errorLevel = (priority & LevelMask & 4) != 0;
        var debugUser = IsDebugUser();
        var config = ConfigSource();
        if (config is not null && config.TryGetValue("logExceptions", out var logExceptions))
        {
            return debugUser || (errorLevel && Convert.ToString(logExceptions, CultureInfo.InvariantCulture) != "0");
        }

        return debugUser || errorLevel;
    }

    private static bool IsDebugUser()
    {
        var settings = UserStatusSource()?.settings;
        return settings is not null && settings.TryGetValue("debug", out var debug) && debug is "1";
    }

    // Set while a report is being handed over, so lines the reporter itself writes are never reported.
    private static bool reporting { get => ReportFieldsSlot.reporting; set => ReportFieldsSlot.reporting = value; }

    private static void Report(string message)
    {
        if (Reporter is not null && !reporting)
        {
            writeString("LOGGING TO SERVER");
            Send(message, new Dictionary<string, object?> { ["deviceInfo"] = Device.getSystemInfoDict() });
        }
    }

    private static void Send(string message, Dictionary<string, object?> extra)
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

    private static ReportFields ReportFieldsSlot => EngineRuntime.Scoped<ReportFields>();

    /// <summary>Where one engine runtime's SDK log reports go.</summary>
    private sealed class ReportFields
    {
        public ILogReporter? Reporter;
        public Func<IReadOnlyDictionary<string, object?>?> ConfigSource = () => null;
        public Func<UserStatus?> UserStatusSource = () => null;
        public bool reporting;
    }
}
