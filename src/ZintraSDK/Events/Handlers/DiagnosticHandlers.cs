namespace ZintraSDK;

/// <summary>The built-in handlers "log", "jsException", "openUrl" and "throwException".</summary>
internal static class DiagnosticHandlers
{
    // DEBUG | REMOTE: a rule's log line also reaches the backend.
    private const int RemoteDebug = (int)(Logger.Priority.DEBUG | Logger.Priority.REMOTE);

    public static bool Log(ZintraEvent evt)
    {
        var line = "JS: " + EventMembers.Text(evt, "text");
        Logger.debug(line);
        Logger.emit(RemoteDebug, line);
        return false;
    }

    public static bool JsException(ZintraEvent evt)
    {
        Logger.debug("ZintraEngine.handleJsException " + EventMembers.Text(evt, "where") + " " + EventMembers.Text(evt, "errorMessage"));
        return false;
    }

    /// <summary>
    /// Opens "url" with the platform. The address comes from downloaded rules or the backend, so only
    /// absolute http and https addresses are opened: another scheme could start a local program.
    /// </summary>
    public static bool OpenUrl(ZintraEvent evt)
    {
        var url = EventMembers.Text(evt, "url");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Logger.warning("EventProcessor.handleOpenUrl: not an http or https address; not opened: " + url);
            return false;
        }

        Platform.openUrl(url!);
        return false;
    }

    /// <summary>A test aid: throws with the event's "message", which the processor reports as "ClientException".</summary>
    public static bool ThrowException(ZintraEvent evt) =>
        throw new RequestedException(EventMembers.Text(evt, "message") ?? "");

    /// <summary>The exception a "throwException" event asks for.</summary>
    public sealed class RequestedException(string message) : Exception(message);
}
