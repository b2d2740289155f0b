namespace ZintraSDK;

/// <summary>
/// An event: a few typed fields around its dictionary, which is the real content (what rules and the
/// backend receive and what is stored when an event cannot be sent).
/// </summary>
public class ZintraEvent : ZintraObject
{
    /// <summary>Priority an "info" event without a message object counts as.</summary>
    public const int MAX_PRIORITY = 100;

    public string? kind;
    public Dictionary<string, object?>? dict;
    public string? requestId;
    public ZintraMessage? msg;
    public bool processed;

    public ZintraEvent()
    {
    }

    /// <summary>An event around a dictionary, for example one read back from an unsent-event file.</summary>
    public ZintraEvent(Dictionary<string, object?> d)
    {
        dict = d;
        kind = d.TryGetValue("kind", out var k) ? k as string : null;
        requestId = d.TryGetValue("requestId", out var id) ? id as string : null;
    }

    /// <summary>
    /// A result event from rules, the backend or the user manager: fields filled by the deserializer from
    /// the dictionary (so "msg" becomes a <see cref="ZintraMessage"/>), then the dictionary becomes the content.
    /// </summary>
    /// <remarks>
    /// A dictionary whose members do not fit the fields (a "msg" that is no document, say) still gives an
    /// event around it, with no message: one bad result must not stop the processing that delivers it.
    /// </remarks>
    public static ZintraEvent FromResultDictionary(Dictionary<string, object?> d)
    {
        ZintraEvent built;
        try
        {
            built = Deserializer.instantiateFromData<ZintraEvent>(WithinPopupLimits(d)) ?? new ZintraEvent();
        }
        catch (DeserializationException exception)
        {
            Logger.emit(Logger.Priority.ERROR | Logger.Priority.REMOTE, "ZintraEvent: unreadable result event " + (d.GetValueOrDefault("kind") as string) + ": " + exception.Message);
            built = new ZintraEvent(d);
        }

        built.dict = d;
        return built;
    }

    /// <summary>The members to read fields from: without a "msg" too large to read, which is logged once.</summary>
    private static Dictionary<string, object?> WithinPopupLimits(Dictionary<string, object?> d)
    {
        if (!d.TryGetValue("msg", out var msg) || PopupDocument.CheckLimits(msg, ZintraContext.popupDocumentLimits) is not { } excess)
        {
            return d;
        }

        Logger.warning("ZintraEvent: message of result event " + (d.GetValueOrDefault("kind") as string) + " refused: " + excess);
        var rest = new Dictionary<string, object?>(d);
        rest.Remove("msg");
        return rest;
    }

    /// <summary>The priority compared with the allowed priority: the message's, or <see cref="MAX_PRIORITY"/> without one.</summary>
    public int MessagePriority => msg?.priority ?? MAX_PRIORITY;
}
