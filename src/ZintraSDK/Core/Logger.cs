using System.Globalization;
using Engine.Core;

namespace ZintraSDK;

/// <summary>
/// The SDK's logger: one line per call, "ZSDK " + UTC time + thread + level + message, filtered by
/// <see cref="Level"/>; lines flagged <see cref="Priority.REMOTE"/> are always written and may also be
/// reported to the backend (<see cref="LogReports"/>). May be called from any thread.
/// </summary>
public static class Logger
{
    /// <summary>The low five bits are a level; <see cref="REMOTE"/> is a flag added to a level.</summary>
    [Flags]
    public enum Priority
    {
        DEBUG = 1,
        INFO = 2,
        WARNING = 3,
        ERROR = 4,
        FATAL = 5,
        REMOTE = 32,
    }

    internal const int LevelMask = 31;

    // The reporter and its sources belong to one engine runtime.
    private static LogReports reports => EngineRuntime.Scoped<LogReports>();

    /// <summary>Set from the engine at start; no logging decision reads it.</summary>
    public static bool isDebugBuild { get => LevelFieldsSlot.isDebugBuild; set => LevelFieldsSlot.isDebugBuild = value; }

    private static int level { get => LevelFieldsSlot.level; set => LevelFieldsSlot.level = value; }

    /// <summary>The lowest level that is written (the SDK context's log level); FATAL by default.</summary>
    public static int Level
    {
        get => level;
        set => level = value;
    }

    /// <summary>Whether a line of this priority is written; lets hot paths skip building texts nobody reads.</summary>
    public static bool isWritten(Priority priority) =>
        (priority & Priority.REMOTE) != 0 || ((int)priority & LevelMask) >= Level;

    public static void debug(params object?[]? parameters) => emit(Priority.DEBUG, parameters);

    public static void info(params object?[]? parameters) => emit(Priority.INFO, parameters);

    public static void warning(params object?[]? parameters) => emit(Priority.WARNING, parameters);

    public static void error(params object?[]? parameters) => emit(Priority.ERROR, parameters);

    // One text, the common call: its parameter array is made only when the line is written.
    public static void debug(string? text) => EmitText(Priority.DEBUG, text);

    public static void info(string? text) => EmitText(Priority.INFO, text);

    public static void warning(string? text) => EmitText(Priority.WARNING, text);

    public static void error(string? text) => EmitText(Priority.ERROR, text);

    private static void EmitText(Priority priority, string? text)
    {
        if (isWritten(priority))
        {
            emit(priority, text);
        }
    }

    public static void emit(Priority priority, params object?[]? parameters) => emit((int)priority, parameters);

    public static void emit(int priority, params object?[]? parameters)
    {
        var remote = (priority & (int)Priority.REMOTE) != 0;
        if (!remote && (priority & LevelMask) < Level)
        {
            return;
        }

        var message = LogParameters.Text(parameters);
        writeString("ZSDK " + DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture)
            + " " + Environment.CurrentManagedThreadId + " " + prioToString(priority) + " " + message);
        if (remote && reports.ShouldReport(priority))
        {
            reports.Line(message);
        }
    }

    /// <summary>The level's name ("" for an unknown level), with ",REMOTE" when the flag is set.</summary>
    public static string prioToString(int priority)
    {
        var name = (priority & LevelMask) switch
        {
            1 => "DEBUG",
            2 => "INFO",
            3 => "WARNING",
            4 => "ERROR",
            5 => "FATAL",
            _ => "",
        };
        return (priority & (int)Priority.REMOTE) != 0 ? name + ",REMOTE" : name;
    }

    /// <summary>
    /// Each parameter as text followed by one space: null as "null", lists and dictionaries as JSON,
    /// anything else by its ordinary text form. Secrets never appear in the clear (<see cref="LogMask"/>).
    /// </summary>
    public static string paramsToString(params object?[]? parameters) => LogParameters.Text(parameters);

    /// <summary>Receives backend reports; none until the SDK's data manager exists.</summary>
    public static ILogReporter? Reporter
    {
        get => reports.Reporter;
        set => reports.Reporter = value;
    }

    /// <summary>The SDK settings from the rules schedule (the context's config), possibly absent.</summary>
    public static Func<IReadOnlyDictionary<string, object?>?> ConfigSource
    {
        get => reports.ConfigSource;
        set => reports.ConfigSource = value;
    }

    /// <summary>The user manager's current user status, possibly absent.</summary>
    public static Func<UserStatus?> UserStatusSource
    {
        get => reports.UserStatusSource;
        set => reports.UserStatusSource = value;
    }

    /// <summary>
    /// Reports an exception or error description to the backend, whatever the log level. Secret members
    /// of <paramref name="info"/> are masked.
    /// </summary>
    public static void logException(string kind, Exception? exception, IDictionary<string, object?>? info = null) =>
        reports.Exception(kind, exception, info);

    /// <summary>Writes a line to the engine's log, which accepts lines from any thread.</summary>
    public static void writeString(string text) => Engine.Logging.Log.Info(text);

    /// <summary>Uncaught engine exceptions are not captured by the SDK; kept as the user manager's start-up call.</summary>
    public static void enableExceptionHandling()
    {
    }

    private static LevelFields LevelFieldsSlot => EngineRuntime.Scoped<LevelFields>();

    /// <summary>The SDK log level of one engine runtime.</summary>
    private sealed class LevelFields
    {
        public volatile bool isDebugBuild;
        public volatile int level = (int)Priority.FATAL;
    }
}
