namespace ZintraSDK;

/// <summary>What the rule host calls while a script runs: its messages and the events rules send.</summary>
public interface JsRunnerDelegate
{
    /// <summary>A message from the script's message channel (JSON text, possibly Base64 encoded).</summary>
    void handleCallbackFromJs(string? text);

    /// <summary>Queues an event; returns its request id.</summary>
    string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback);
}
