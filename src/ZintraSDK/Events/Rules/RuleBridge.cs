using System.Collections;
using System.Text;

namespace ZintraSDK;

/// <summary>
/// The processor's side of the rule host: runs the rule of an event, and turns the rule host's messages
/// (the kinds its rules handle, a rule's result or error, diagnostics) into the processing's outcome.
/// </summary>
internal sealed class RuleBridge(EventProcessor processor)
{
    // The user as the rules see it, secrets masked, refilled for each run: the rule host converts it before
    // the rule starts.
    private readonly MaskedUserStatus ruleUser = new();

    /// <summary>The kinds for which a rule exists, as the rule host reported them.</summary>
    public List<string> SupportedEventKinds { get; } = new();

    /// <summary>Receives what the test automation does with a script's result; none while it is not running.</summary>
    public Action<object?>? JsCallResultReceiver { get; set; }

    public void Run(ZintraEvent evt)
    {
        var runner = ZintraContext.jsRunner;
        var status = ZintraContext.userManager?.getUserStatus();
        var ran = runner is not null && runner.runRule(evt.dict!, evt.requestId, status is null ? null : ruleUser.Fill(status));

        // The rules answer before the call returns; a script that failed, was stopped by the rule host's
        // limits or answered nothing must not leave the processor busy for ever.
        if (processor.processorState == EventProcessor.ProcessingWithJs && ReferenceEquals(processor.currentlyProcessedEvent, evt))
        {
            if (ran)
            {
                Logger.warning("EventProcessor.handleEvent: The rule for " + evt.kind + " gave no answer.");
            }

            processor.deliverResultEvents(null);
        }
    }

    /// <summary>A message from the rule host as text: JSON, possibly Base64 encoded.</summary>
    public void HandleText(string? text)
    {
        if (Logger.isWritten(Logger.Priority.DEBUG))
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: " + text);
        }

        if (text is null)
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Ignoring null message (1).");
            return;
        }

        if (text == "null")
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Ignoring null message (2).");
            return;
        }

        var parsed = ZintraJson.TryParse(DecodeIfBase64(text), out var value) ? value : null;
        if (parsed is null)
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Ignoring null message (3).");
            return;
        }

        if (parsed is not Dictionary<string, object?> message)
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Cannot interpret object " + parsed.GetType());
            return;
        }

        Handle(message);
    }

    /// <summary>A rule host message that needs no parsing: the same handling as its text would get.</summary>
    public void HandleMessage(Dictionary<string, object?> message)
    {
        if (Logger.isWritten(Logger.Priority.DEBUG))
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: " + ZintraJson.Serialize(message));
        }

        Handle(message);
    }

    private void Handle(Dictionary<string, object?> message)
    {
        if (DictText.Get(message, "cbKind") == "internal")
        {
            if (message.TryGetValue("supportedEventKinds", out var kinds) && kinds is IEnumerable list and not string)
            {
                SupportedEventKinds.AddRange(list.OfType<string>());
            }

            return;
        }

        switch (DictText.Get(message, "kind"))
        {
            case "testExecuteJsResult":
                message.TryGetValue("res", out var res);
                if (JsCallResultReceiver is null)
                {
                    Logger.debug("EventProcessor.handleCallbackFromJs: No ATG");
                }
                else
                {
                    JsCallResultReceiver(res);
                }

                return;
            case "jsInfo":
                Logger.debug("JSLOG" + EventLogText.Dict(message));
                return;
        }

        if (message.TryGetValue("status", out var status))
        {
            HandleRuleStatus(message, status as string);
            return;
        }

        if (DictText.Get(message, "kind") is null)
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Not an event, not delivering");
            processor.deliverResultEvents(null);
            return;
        }

        processor.deliverResultEvents([ZintraEvent.FromResultDictionary(message)]);
    }

    private void HandleRuleStatus(Dictionary<string, object?> message, string? status)
    {
        switch (status)
        {
            case "success":
                message.TryGetValue("events", out var events);
                processor.deliverResultEvents(EventsOf(events));
                break;
            case "error":
                Logger.debug("EventProcessor.handleCallbackFromJs: Got error");
                if (DictText.Get(message, "reason") == "ruleNotFound")
                {
                    var errorEvent = message.TryGetValue("errorEvent", out var e) && e is Dictionary<string, object?> d
                        ? ZintraEvent.FromResultDictionary(d)
                        : new ZintraEvent();
                    processor.ProcessInstead(errorEvent);
                }
                else
                {
                    Logger.error("EventProcessor.handleCallbackFromJs: Got error: " + EventLogText.Dict(message));
                    Logger.logException("ClientJsRuleExecutionError", null, message);
                    processor.deliverResultEvents([]);
                }

                break;
            default:
                Logger.debug("EventProcessor.handleCallbackFromJs: Cannot interpret dictionary. Status = " + status);
                break;
        }
    }

    /// <summary>A rule's "events": a list of event dictionaries or one event dictionary.</summary>
    private static List<ZintraEvent> EventsOf(object? events) => events switch
    {
        Dictionary<string, object?> single => [ZintraEvent.FromResultDictionary(single)],
        IEnumerable list and not string => list.OfType<Dictionary<string, object?>>().Select(ZintraEvent.FromResultDictionary).ToList(),
        _ => [],
    };

    private static string DecodeIfBase64(string text)
    {
        // The rule host's own messages are JSON objects, and "{" is no Base64 character.
        if (text.StartsWith('{'))
        {
            return text;
        }

        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out var length) ? Encoding.UTF8.GetString(buffer, 0, length) : text;
    }
}
