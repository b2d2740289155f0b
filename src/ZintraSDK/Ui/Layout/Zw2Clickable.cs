namespace ZintraSDK;

/// <summary>A visual object with a click action, as the popup context lists it.</summary>
public sealed class Zw2Clickable(VisualObject visualObject, string? id, DocElement? docElement) : IClickable
{
    public VisualObject visualObject { get; } = visualObject;

    public string? id { get; } = id;

    public DocElement? docElement { get; } = docElement;

    /// <summary>The action as JSON, secrets masked: a click writes the popup's input values, passwords too, into it.</summary>
    public string toString() =>
        "Clickable " + id + " " + ZintraJson.Serialize(docElement?.onClick is { } action ? LogMask.MaskSecrets(action) : null);

    public void click() => visualObject.performClickAction();

    public override string ToString() => toString();
}
