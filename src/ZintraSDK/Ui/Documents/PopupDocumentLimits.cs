namespace ZintraSDK;

/// <summary>
/// How large a popup document may be before it is refused unread. Documents come from a backend or a
/// rule author; these keep a hostile one from exhausting the stack or holding up a frame.
/// </summary>
public sealed class PopupDocumentLimits
{
    /// <summary>Objects and arrays inside one another; each element level takes two (its object and its children).</summary>
    public int MaxNesting { get; set; } = 64;

    /// <summary>Objects and arrays in one document: elements, their child lists and the records and actions inside them.</summary>
    public int MaxObjects { get; set; } = 5000;
}
