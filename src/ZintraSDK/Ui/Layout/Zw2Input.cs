/*
 * Adapts a VisualInput to the popup's input list, turning whatever value it is given into text.
 */
using System.Globalization;

namespace ZintraSDK;

/// <summary>A text input or checkbox, as the popup context lists it.</summary>
public sealed class Zw2Input(VisualInput visualObject, string? id, DocElement? docElement = null) : IInput
{
    public VisualInput visualObject { get; } = visualObject;

    /// <summary>
    /// Labels toString; value lookups go by visualObject.id instead.
    /// </summary>
    public string? id { get; } = id;

    public DocElement? docElement { get; } = docElement;

    public string toString() => "Input " + id;

    /// <summary>
    /// Invariant culture turns 1.5 into "1.5" under any locale; null arrives as an empty string.
    /// </summary>
    public void setValue(object? o) => visualObject.setValue(Convert.ToString(o, CultureInfo.InvariantCulture));

    public override string ToString() => toString();
}
