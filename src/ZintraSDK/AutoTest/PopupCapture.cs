namespace ZintraSDK;

/// <summary>
/// The clickables and inputs of the popup on screen as the last capture saw them: "click" and "setValue"
/// address these lists by index, not the popup as it is now.
/// </summary>
internal sealed class PopupCapture
{
    public List<IClickable>? Clickables { get; private set; }

    public List<IInput>? Inputs { get; private set; }

    public bool Exists => Clickables is not null && Inputs is not null;

    public (List<Dictionary<string, object?>> Clickables, List<Dictionary<string, object?>> Inputs) Capture(IPopupManager? popups)
    {
        Clickables = popups is null ? [] : [.. popups.getClickables()];
        Inputs = popups is null ? [] : [.. popups.getInputs()];
        return (Listed(Clickables.Select(clickable => clickable.toString())), Listed(Inputs.Select(input => input.toString())));
    }

    private static List<Dictionary<string, object?>> Listed(IEnumerable<string> texts) =>
        texts.Select((text, index) => new Dictionary<string, object?> { ["num"] = (long)index, ["str"] = text }).ToList();
}
