using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// The text fields that can take the keyboard, in the order they were enabled (the order a screen builds
/// them, which Tab follows), and the one that has it.
/// </summary>
internal sealed class UiFocus
{
    private readonly List<UiTextField> _fields = new();

    public static UiFocus? Current => EngineRuntime.Current?.Focus;

    public UiTextField? Focused { get; private set; }

    public void Add(UiTextField field)
    {
        if (!_fields.Contains(field))
        {
            _fields.Add(field);
        }
    }

    public void Remove(UiTextField field)
    {
        _fields.Remove(field);
        if (Focused == field)
        {
            Focused = null;
            field.FocusLost();
        }
    }

    public void Focus(UiTextField? field)
    {
        if (Focused == field)
        {
            return;
        }
        var previous = Focused;
        Focused = field;
        previous?.FocusLost();
        field?.FocusGained();
    }

    /// <summary>The next field after <paramref name="from"/> that takes input (the one before it going back), wrapping round.</summary>
    public UiTextField? Next(UiTextField from, bool backwards)
    {
        var at = _fields.IndexOf(from);
        for (var step = 1; step < _fields.Count; step++)
        {
            var i = ((at + (backwards ? -step : step)) % _fields.Count + _fields.Count) % _fields.Count;
            if (_fields[i].TakesInput)
            {
                return _fields[i];
            }
        }
        return null;
    }
}
