namespace ZintraSDK;

/// <summary>What the rule host calls while a script runs: its messages and the events rules send.</summary>
public interface JsRunnerDelegate
{
    /// <summary>A message from the script's message channel (JSON text, possibly Base64 encoded).</summary>
    void handleCallbackFromJs(string? text);

    /// <summary>
    /// A message the rule host already holds as plain data, equal to what its JSON text would parse to
    /// (a rule's result); a delegate that reads text only takes it as that text.
    /// </summary>
    void handleMessageFromJs(Dictionary<string, object?> message) => handleCallbackFromJs(ZintraJson.Serialize(message));

    /// <summary>Queues an event; returns its request id.</summary>
    string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback);
}
