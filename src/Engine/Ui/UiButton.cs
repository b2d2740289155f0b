using Engine.Graphics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// A clickable element: a press on its graphic (or a child's) and a release still over it calls
/// <see cref="OnClick"/>. Sprite swap shows <see cref="PressedSprite"/> while held and
/// <see cref="DisabledSprite"/> while not interactable, on the <see cref="TargetGraphic"/>.
/// </summary>
public sealed class UiButton : Component
{
    private bool _interactable = true;
    private Sprite? _restingSprite;
    private bool _swapped;

    public UiEvent OnClick { get; private set; } = new();

    /// <summary>
    /// A press and release on the button while it is not interactable: nothing happens for the player unless
    /// the screen wants to say why (a price that cannot be paid). The button shows no press for it.
    /// </summary>
    public UiEvent OnClickWhileDisabled { get; private set; } = new();

    /// <summary>The image whose sprite is swapped; defaults to the image on the same object.</summary>
    public UiImage? TargetGraphic { get; set; }

    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public bool IsPressed { get; private set; }

    /// <summary>A widget built on the button (a toggle) hears its clicks here, before the listeners; a copy of the button does not keep it.</summary>
    internal Action? OwnerClick { get; set; }

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value)
            {
                IsPressed = false;
            }
            ShowState();
        }
    }

    private UiImage? Image => TargetGraphic ?? GetComponent<UiImage>();

    protected internal override void Awake() => ShowState();

    internal void Press()
    {
        if (!Interactable)
        {
            return;
        }
        IsPressed = true;
        ShowState();
    }

    internal void Release(bool click)
    {
        IsPressed = false;
        ShowState();
        if (!click || !IsActiveAndEnabled)
        {
            return;
        }
        if (Interactable)
        {
            OwnerClick?.Invoke();
            OnClick.Invoke();
        }
        else
        {
            OnClickWhileDisabled.Invoke();
        }
    }

    private void ShowState()
    {
        var image = IsAttached ? Image : null;
        if (image == null)
        {
            return;
        }
        var wanted = !_interactable ? DisabledSprite : IsPressed ? PressedSprite : null;
        if (wanted == null)
        {
            if (_swapped)
            {
                image.Sprite = _restingSprite;
                _swapped = false;
            }
            return;
        }
        if (!_swapped)
        {
            _restingSprite = image.Sprite;
            _swapped = true;
        }
        image.Sprite = wanted;
    }

    internal override void EngineDisable()
    {
        if (IsPressed)
        {
            IsPressed = false;
            ShowState();
        }
    }

    internal override void ResetAfterClone()
    {
        // A copied button calls the same listeners, but adding to one must not add to the other.
        OnClick = OnClick.Copy();
        OnClickWhileDisabled = OnClickWhileDisabled.Copy();
        IsPressed = false;
        OwnerClick = null;
        _swapped = false;
        _restingSprite = null;
    }
}
