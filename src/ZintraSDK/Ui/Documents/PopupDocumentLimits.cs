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

    /// <summary>Characters a text widget shows; a longer text is cut (one line for a 1 MB text would take seconds to lay out).</summary>
    public int MaxTextLength { get; set; } = 20_000;

    /// <summary>The largest font size a widget takes; a larger one is lowered to it so the popup stays on the screen.</summary>
    public int MaxFontSize { get; set; } = 200;
}
