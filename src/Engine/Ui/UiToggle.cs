using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// A checkbox: a click on its button flips <see cref="IsOn"/>, the <see cref="Checkmark"/> graphic shows
/// only while on, and <see cref="OnValueChanged"/> hears each change (read <see cref="IsOn"/> there). It
/// uses the button on its object, adding one when there is none, for presses and sprite swap.
/// </summary>
public sealed class UiToggle : Component
{
    private bool _isOn;
    private Graphic? _checkmark;

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowState();
        }
    }

    public UiEvent OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (SetWithoutNotify(value))
            {
                OnValueChanged.Invoke();
            }
        }
    }

    /// <summary>Sets the state without telling the listeners (a screen showing a stored value); true when it changed.</summary>
    public bool SetWithoutNotify(bool on)
    {
        var changed = _isOn != on;
        _isOn = on;
        ShowState();
        return changed;
    }

    protected internal override void Awake()
    {
        var button = GetComponent<UiButton>() ?? AddComponent<UiButton>();
        button.OwnerClick = () => IsOn = !IsOn;
        ShowState();
    }

    private void ShowState()
    {
        if (_checkmark != null)
        {
            _checkmark.Enabled = _isOn;
        }
    }

    internal override void ResetAfterClone() => OnValueChanged = OnValueChanged.Copy();
}
