using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// A single-line text input. A press on it takes the keyboard (placing the caret there) and a press
/// anywhere else gives it up. While it has the keyboard it reads the frame's key strokes: characters,
/// Backspace, Delete, Left/Right, Home/End, Ctrl+V (from the runtime's clipboard), Tab and Shift+Tab (to the
/// next or previous field), Enter (submit). <see cref="TextComponent"/> shows the text, or for a password
/// only mask characters, so the clear text is never drawn; <see cref="Placeholder"/> shows while it is
/// empty. The caret is a child image of the text, blinking on real time. The text scrolls sideways to keep
/// the caret in view, clipped by a mask on the text's parent (added when it has none).
/// </summary>
public sealed class UiTextField : Component
{
    private string _text = "";
    private string _shown = "";
    private TextContentType _contentType;
    private char _maskCharacter = '*';
    private int _handledFrame = -1;
    private TextFieldCaret _caret = new();
    private bool _hasFocus;

    public UiText? TextComponent { get; set; }

    public UiText? Placeholder { get; set; }

    public TextContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            ShowText();
        }
    }

    /// <summary>The most characters it holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter
    {
        get => _maskCharacter;
        set
        {
            _maskCharacter = value;
            ShowText();
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>Seconds the caret stays shown, then hidden.</summary>
    public float CaretBlinkHalfPeriod
    {
        get => _caret.BlinkHalfPeriod;
        set => _caret.BlinkHalfPeriod = value;
    }

    public float CaretWidth
    {
        get => _caret.Width;
        set => _caret.Width = value;
    }

    public Color CaretColor
    {
        get => _caret.Color;
        set => _caret.Color = value;
    }

    public UiEvent OnValueChanged { get; private set; } = new();

    /// <summary>Enter was pressed; the field gives up the keyboard after telling.</summary>
    public UiEvent OnSubmit { get; private set; } = new();

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition { get; private set; }

    public bool IsFocused => _hasFocus;

    internal bool TakesInput => Interactable && IsActiveAndEnabled;

    /// <summary>True while the caret is drawn (focused, and in the shown half of its blink).</summary>
    public bool CaretVisible => _caret.Visible;

    public string Text
    {
        get => _text;
        set
        {
            var limited = Limit(value ?? "");
            if (limited == _text)
            {
                return;
            }
            _text = limited;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            Changed();
        }
    }

    /// <summary>Takes the keyboard, caret at the end.</summary>
    public void Focus()
    {
        if (TakesInput)
        {
            UiFocus.Current?.Focus(this);
            CaretPosition = _text.Length;
        }
    }

    public void Blur()
    {
        if (UiFocus.Current is { } focus && focus.Focused == this)
        {
            focus.Focus(null);
        }
    }

    protected internal override void Start()
    {
        if (TextComponent is { GameObject.RectTransform: not null })
        {
            _caret.Attach(TextComponent);
        }
        ShowText();
        ShowCaret();
    }

    protected internal override void OnEnable() => UiFocus.Current?.Add(this);

    protected internal override void OnDisable() => UiFocus.Current?.Remove(this);

    protected internal override void Update()
    {
        if (_hasFocus && _handledFrame != Time.FrameCount)
        {
            HandleStrokes(0);
        }
        ShowCaret();
    }

    internal void FocusGained()
    {
        _hasFocus = true;
        _caret.Restart();
    }

    internal void FocusLost()
    {
        _hasFocus = false;
        ShowCaret();
    }

    /// <summary>Puts the caret at the character boundary nearest to a screen point.</summary>
    internal void PlaceCaretAt(Vector2 screenPoint)
    {
        CaretPosition = _caret.IndexAt(screenPoint, _shown);
        _caret.Restart();
    }

    /// <summary>Applies this frame's strokes from <paramref name="first"/> on; after a Tab the next field takes the rest.</summary>
    private void HandleStrokes(int first)
    {
        _handledFrame = Time.FrameCount;
        var strokes = Input.KeyStrokes;
        for (var i = first; i < strokes.Count; i++)
        {
            var stroke = strokes[i];
            if (stroke.Key == Key.None)
            {
                Insert(stroke.Character);
                continue;
            }
            var control = (stroke.Modifiers & KeyModifiers.Control) != 0;
            switch (stroke.Key)
            {
                case Key.Backspace when CaretPosition > 0:
                    CaretPosition--;
                    Replace(_text.Remove(CaretPosition, 1));
                    break;
                case Key.Delete when CaretPosition < _text.Length:
                    Replace(_text.Remove(CaretPosition, 1));
                    break;
                case Key.Left:
                    MoveCaret(CaretPosition - 1);
                    break;
                case Key.Right:
                    MoveCaret(CaretPosition + 1);
                    break;
                case Key.Home:
                    MoveCaret(0);
                    break;
                case Key.End:
                    MoveCaret(_text.Length);
                    break;
                case Key.V when control:
                    Paste(EngineRuntime.Current?.Clipboard.GetText() ?? "");
                    break;
                case Key.Enter:
                    OnSubmit.Invoke();
                    Blur();
                    return;
                case Key.Tab:
                    var next = UiFocus.Current?.Next(this, backwards: (stroke.Modifiers & KeyModifiers.Shift) != 0);
                    if (next != null)
                    {
                        next.Focus();
                        next.HandleStrokes(i + 1);
                        return;
                    }
                    break;
            }
        }
    }

    private void Insert(char c)
    {
        if (!TextContentRules.Accepts(ContentType, c, _text) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
        {
            return;
        }
        var before = CaretPosition;
        CaretPosition++;
        Replace(_text.Insert(before, c.ToString()));
    }

    private void Paste(string pasted)
    {
        var kept = new StringBuilder(pasted.Length);
        var room = CharacterLimit > 0 ? CharacterLimit - _text.Length : int.MaxValue;
        var current = _text;
        foreach (var c in pasted)
        {
            if (kept.Length >= room)
            {
                break;
            }
            if (TextContentRules.Accepts(ContentType, c, current))
            {
                kept.Append(c);
                if (c == '@')
                {
                    current += c;
                }
            }
        }
        if (kept.Length == 0)
        {
            return;
        }
        var before = CaretPosition;
        CaretPosition += kept.Length;
        Replace(_text.Insert(before, kept.ToString()));
    }

    private void MoveCaret(int position)
    {
        CaretPosition = Math.Clamp(position, 0, _text.Length);
        _caret.Restart();
    }

    private void Replace(string text)
    {
        _text = text;
        Changed();
    }

    private void Changed()
    {
        _caret.Restart();
        ShowText();
        OnValueChanged.Invoke();
    }

    private string Limit(string text)
    {
        var line = text.Contains('\n') || text.Contains('\r') ? text.Replace("\r", "").Replace("\n", "") : text;
        return CharacterLimit > 0 && line.Length > CharacterLimit ? line[..CharacterLimit] : line;
    }

    private void ShowText()
    {
        _shown = _contentType == TextContentType.Password ? new string(_maskCharacter, _text.Length) : _text;
        if (TextComponent != null)
        {
            TextComponent.Text = _shown;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    private void ShowCaret() => _caret.Show(_hasFocus, _shown, CaretPosition);

    internal override void ResetAfterClone()
    {
        OnValueChanged = OnValueChanged.Copy();
        OnSubmit = OnSubmit.Copy();
        _hasFocus = false;
        _caret = new TextFieldCaret { BlinkHalfPeriod = CaretBlinkHalfPeriod, Width = CaretWidth, Color = CaretColor };
        _handledFrame = -1;
    }
}
