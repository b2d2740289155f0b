namespace ZintraSDK;

/// <summary>What every visual object of the popup being built reaches: where clicks go, its inputs and clickables, the stylesheet.</summary>
public class PopupContext2 : PopupContext
{
    public PopupContext2()
    {
    }

    public PopupContext2(Stylesheet2 stylesheet, float availablePopupWidth, int currentDeviceOrientation)
    {
        this.stylesheet = stylesheet;
        this.availablePopupWidth = availablePopupWidth;
        this.currentDeviceOrientation = currentDeviceOrientation;
    }

    public Action<Dictionary<string, object?>>? callback;
    public List<IInput> inputs = new();
    public List<IClickable> clickables = new();
    public Stylesheet2 stylesheet = new();

    public void addInput(IInput ip) => inputs.Add(ip);

    public void addClickable(IClickable vi) => clickables.Add(vi);

    public List<IInput> getInputs() => inputs;

    public List<IClickable> getClickables() => clickables;

    /// <summary>Each input's id to its value, in build order: a later input of the same id wins; values are never logged.</summary>
    public Dictionary<string, object?> getInputValues()
    {
        var values = new Dictionary<string, object?>();
        foreach (var input in inputs)
        {
            var id = input.visualObject.id;
            Logger.debug("INPUT " + id);
            if (id is not null && input.visualObject.getValue() is { } value)
            {
                values[id] = value;
            }
        }

        return values;
    }
}
