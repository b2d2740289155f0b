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
