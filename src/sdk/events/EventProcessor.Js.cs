/*
 * Turns the rule host's messages into changes of the processor's state. Text is decoded and parsed
 * by handleCallbackFromJs, while handleMessageFromJs takes a ready dictionary; both end in
 * HandleMessage, which sorts out housekeeping messages first, then rule statuses, then single
 * events. Results go to deliverResultEvents, which ends the event being processed. Messages that
 * cannot be interpreted are only logged, and RunRules ends the waiting event once runRule returns.
 */
using System.Collections;
using System.Text;

namespace ZintraSDK;

public partial class EventProcessor
{
    /// <summary>Receives what the test automation does with a script's result; none while it is not running.</summary>
    public Action<object?>? jsCallResultReceiver { get; set; }

    /// <summary>A message from the rule host: supported kinds, a rule's result or error, or diagnostics.</summary>
    public void handleCallbackFromJs(string? text)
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

        // Tested before decoding, because these four letters are also valid Base64 and would be
        // turned into three unrelated bytes.
        if (text == "null")
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Ignoring null message (2).");
            return;
        }

        // Both unparsable text and a JSON null end up as null here.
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

        HandleMessage(message);
    }

    /// <summary>A rule host message that needs no parsing: the same handling as its text would get.</summary>
    public void handleMessageFromJs(Dictionary<string, object?> message)
    {
        if (Logger.isWritten(Logger.Priority.DEBUG))
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: " + ZintraJson.Serialize(message));
        }

        HandleMessage(message);
    }

    private void HandleMessage(Dictionary<string, object?> message)
    {
        if (Text(message, "cbKind") == "internal")
        {
            // A string is itself enumerable, so it is excluded. The names are added to those
            // already held, entries that are not strings are skipped, and from then on handleEvent
            // sends these kinds to the rules.
            if (message.TryGetValue("supportedEventKinds", out var kinds) && kinds is IEnumerable list and not string)
            {
                supportedEventKinds.AddRange(list.OfType<string>());
            }

            return;
        }

        // These two kinds return without delivering, so a script can log or report a test result
        // while its rule is still running and the event stays open for the real answer.
        switch (Text(message, "kind"))
        {
            case "testExecuteJsResult":
                message.TryGetValue("res", out var res);
                if (jsCallResultReceiver is null)
                {
                    Logger.debug("EventProcessor.handleCallbackFromJs: No ATG");
                }
                else
                {
                    jsCallResultReceiver(res);
                }

                return;
            case "jsInfo":
                Logger.debug("JSLOG" + EventLogText.Dict(message));
                return;
        }

        // Checked before the plain event case, so a message with both "status" and "kind" is
        // handled by its status. A status that is not a string becomes null and is only logged.
        if (message.TryGetValue("status", out var status))
        {
            HandleRuleStatus(message, status as string);
            return;
        }

        if (Text(message, "kind") is null)
        {
            Logger.debug("EventProcessor.handleCallbackFromJs: Not an event, not delivering");
            deliverResultEvents(null);
            return;
        }

        deliverResultEvents([ZintraEvent.FromResultDictionary(message)]);
    }

    private void HandleRuleStatus(Dictionary<string, object?> message, string? status)
    {
        switch (status)
        {
            case "success":
                message.TryGetValue("events", out var events);
                // EventsOf tests for a dictionary before a list, since a dictionary is enumerable
                // too and would otherwise yield no events. Missing or unusable "events" give an
                // empty list, which still ends the event.
                deliverResultEvents(EventsOf(events));
                break;
            case "error":
                Logger.debug("EventProcessor.handleCallbackFromJs: Got error");
                if (Text(message, "reason") == "ruleNotFound")
                {
                    var errorEvent = message.TryGetValue("errorEvent", out var e) && e is Dictionary<string, object?> d
                        ? ZintraEvent.FromResultDictionary(d)
                        : new ZintraEvent();
                    // handleEvent expects an idle processor, and its early returns leave the state
                    // as they find it. Without this reset, an error event it ignores would leave
                    // the processor in its rule state. The error event then takes a route of its
                    // own instead of being delivered as a result.
                    processorState = Idle;
                    handleEvent(errorEvent);
                }
                else
                {
                    Logger.error("EventProcessor.handleCallbackFromJs: Got error: " + EventLogText.Dict(message));
                    Logger.logException("ClientJsRuleExecutionError", null, message);
                    deliverResultEvents([]);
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

    /// <summary>
    /// Returns the text unchanged when it is not valid Base64. For example, the 12 characters
    /// "eyJhIjoxfQ==" become the 7 bytes of {"a":1}.
    /// </summary>
    private static string DecodeIfBase64(string text)
    {
        // The rule host's own messages are JSON objects, and "{" is no Base64 character.
        if (text.StartsWith('{'))
        {
            return text;
        }

        // Base64 yields at most three bytes for four characters, so a buffer of the text's length
        // is large enough, and length tells how much of it was filled.
        var buffer = new byte[text.Length];
        return Convert.TryFromBase64String(text, buffer, out var length) ? Encoding.UTF8.GetString(buffer, 0, length) : text;
    }
}
