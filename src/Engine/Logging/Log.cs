using Engine.Core;
using Engine.Files;

namespace Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log: plain lines to stdout, to a log file in the data folder, and the newest kept in memory so
/// tests can read what was written. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static State S => EngineRuntime.Active.LogState;

    public const string FileName = "engine.log";

    /// <summary>The log file rolls over at this size (see <see cref="RolledFile"/>).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;
    private const int MaxKeptLines = 20000;

    /// <summary>
    /// Characters of the lines kept in memory, besides their count: a long session's lines would otherwise fill
    /// megabytes of heap, and one exception with its stack can be many kilobytes.
    /// </summary>
    internal const int MaxKeptChars = 128 * 1024;

    /// <summary>
    /// A longer line is kept cut to this many characters (the file and the console get all of it), so one
    /// huge line, such as a rules script written at debug level, never pushes every other line out.
    /// </summary>
    internal const int MaxKeptLineChars = 8 * 1024;

    internal const string CutMark = " [cut]";

    private static object Gate => S.Gate;
    private static List<string> KeptLines => S.KeptLines;
    private static List<LogEntry> KeptEntries => S.KeptEntries;

    /// <summary>Exceptions logged through <see cref="Exception"/> since the engine started; hosts report it.</summary>
    public static int ExceptionsLogged => Volatile.Read(ref S.ExceptionsLogged);

    /// <summary>The newest printed lines since the engine started (warnings and errors carry their prefix).</summary>
    public static IReadOnlyList<string> Lines
    {
        get
        {
            lock (Gate)
            {
                return KeptLines.ToArray();
            }
        }
    }

    /// <summary>The newest messages with their level, as passed in; one for each of <see cref="Lines"/>.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (Gate)
            {
                return KeptEntries.ToArray();
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception)
    {
        Interlocked.Increment(ref S.ExceptionsLogged);
        Write(LogLevel.Error, "Exception: " + exception);
    }

    /// <summary>True when any kept line contains the fragment.</summary>
    public static bool Contains(string fragment)
    {
        lock (Gate)
        {
            foreach (var line in KeptLines)
            {
                if (line.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            ForgetKept();
        }
    }

    private static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "Warning: " + message,
            LogLevel.Error => "Error: " + message,
            _ => message,
        };
        lock (Gate)
        {
            Keep(line, new LogEntry(level, message));
            if (S.EchoToConsole)
            {
                Console.Out.WriteLine(line);
            }
            try
            {
                S.File?.WriteLine(line);
                if (S.File != null && S.File.BaseStream.Position >= MaxFileBytes)
                {
                    OpenFile();
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or vanished disk must not take the game down with it.
                S.File = null;
            }
        }
    }

    /// <summary>Keeps a line, first dropping the oldest tenth while the count or the characters are over their bound. Called under the gate.</summary>
    private static void Keep(string line, LogEntry entry)
    {
        if (line.Length > MaxKeptLineChars)
        {
            line = string.Concat(line.AsSpan(0, MaxKeptLineChars), CutMark);
            entry = entry with { Message = string.Concat(entry.Message.AsSpan(0, Math.Min(entry.Message.Length, MaxKeptLineChars)), CutMark) };
        }
        while (KeptLines.Count > 0 && (KeptLines.Count >= MaxKeptLines || S.KeptChars + line.Length > MaxKeptChars))
        {
            var dropped = Math.Max(1, KeptLines.Count / 10);
            for (var i = 0; i < dropped; i++)
            {
                S.KeptChars -= KeptLines[i].Length;
            }
            KeptLines.RemoveRange(0, dropped);
            KeptEntries.RemoveRange(0, dropped);
        }
        KeptLines.Add(line);
        KeptEntries.Add(entry);
        S.KeptChars += line.Length;
    }

    private static void ForgetKept()
    {
        KeptLines.Clear();
        KeptEntries.Clear();
        S.KeptChars = 0;
    }

    internal static void Open(string? dataPath, bool toConsole)
    {
        lock (Gate)
        {
            CloseFile();
            ForgetKept();
            S.ExceptionsLogged = 0;
            S.EchoToConsole = toConsole;
            S.FilePath = dataPath == null ? null : Path.Combine(dataPath, FileName);
            if (S.FilePath == null)
            {
                return;
            }
            try
            {
                OpenFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                CloseFile();
                Console.Error.WriteLine("Warning: cannot open the log file: " + e.Message);
            }
        }
    }

    /// <summary>Opens the log file for appending, rolling it first when it is full. Called under the gate.</summary>
    private static void OpenFile()
    {
        CloseFile();
        RolledFile.RollIfFull(S.FilePath!, MaxFileBytes);
        var stream = new FileStream(S.FilePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        S.File = new StreamWriter(stream) { AutoFlush = true };
    }

    internal static void Close()
    {
        lock (Gate)
        {
            CloseFile();
            S.EchoToConsole = true;
        }
    }

    private static void CloseFile()
    {
        S.File?.Dispose();
        S.File = null;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal StreamWriter? File;
        internal string? FilePath;
        internal bool EchoToConsole = true;
        internal int ExceptionsLogged;
        internal long KeptChars;
        internal readonly object Gate = new();
        internal readonly List<string> KeptLines = new();
        internal readonly List<LogEntry> KeptEntries = new();
    }
}
