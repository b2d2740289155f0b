using System.Numerics;
using System.Text;

namespace Engine;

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
    private float _scroll, _blinkFrom;
    private int _handledFrame = -1;
    private UiImage? _caret;
    private bool _hasFocus;

    // Widths of the shown line and of the part before the caret, measured again only when one changes:
    // a long value must not be measured every frame.
    private string? _measuredText;
    private Font? _measuredFont;
    private float _measuredSize;
    private int _measuredCaret = -1;
    private float _lineWidth, _caretX;

    public UiText? TextComponent { get; set; }

    public UiText? Placeholder { get; set; }

    public TextContentType ContentType { get; set; }

    /// <summary>The most characters it holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    public bool Interactable { get; set; } = true;

    /// <summary>Seconds the caret stays shown, then hidden.</summary>
    public float CaretBlinkHalfPeriod { get; set; } = 0.53f;

    public float CaretWidth { get; set; } = 2f;

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public UiEvent OnValueChanged { get; private set; } = new();

    /// <summary>Enter was pressed; the field gives up the keyboard after telling.</summary>
    public UiEvent OnSubmit { get; private set; } = new();

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition { get; private set; }

    public bool IsFocused => _hasFocus;

    internal bool TakesInput => Interactable && IsActiveAndEnabled;

    /// <summary>True while the caret is drawn (focused, and in the shown half of its blink).</summary>
    public bool CaretVisible => _caret is { Enabled: true } caret && caret.Color.A > 0f;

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
            TextComponent.Wrap = false;
            if (TextComponent.Transform.Parent is { } area && area.GameObject.GetComponent<UiMask>() == null)
            {
                area.GameObject.AddComponent<UiMask>();
            }
            var caret = new GameObject("Caret", withRectTransform: true);
            caret.Transform.SetParent(TextComponent.Transform, worldPositionStays: false);
            _caret = caret.AddComponent<UiImage>();
            _caret.RaycastTarget = false;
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
        _blinkFrom = Time.RealtimeSinceStartup;
    }

    internal void FocusLost()
    {
        _hasFocus = false;
        ShowCaret();
    }

    /// <summary>Puts the caret at the character boundary nearest to a screen point.</summary>
    internal void PlaceCaretAt(Vector2 screenPoint)
    {
        if (TextComponent == null || UiSpace.Of(TextComponent.Transform) is not { } space || space.ToLocalPoint(screenPoint) is not { } local)
        {
            CaretPosition = _text.Length;
            return;
        }
        var x = local.X - space.Min.X - LineStart(space.Size.X) + _scroll;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= _shown.Length; i++)
        {
            var distance = MathF.Abs(x - PrefixWidth(i));
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        CaretPosition = best;
        _blinkFrom = Time.RealtimeSinceStartup;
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
        _blinkFrom = Time.RealtimeSinceStartup;
    }

    private void Replace(string text)
    {
        _text = text;
        Changed();
    }

    private void Changed()
    {
        _blinkFrom = Time.RealtimeSinceStartup;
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
        _shown = ContentType == TextContentType.Password ? new string(MaskCharacter, _text.Length) : _text;
        if (TextComponent != null)
        {
            TextComponent.Text = _shown;
        }
        if (Placeholder != null)
        {
            Placeholder.Enabled = _text.Length == 0;
        }
    }

    private void ShowCaret()
    {
        if (_caret == null || TextComponent?.GameObject.RectTransform is not { } text)
        {
            return;
        }
        _caret.Enabled = _hasFocus;
        if (!_hasFocus)
        {
            return;
        }
        var elapsed = Time.RealtimeSinceStartup - _blinkFrom;
        var half = CaretBlinkHalfPeriod > 0f ? CaretBlinkHalfPeriod : float.PositiveInfinity;
        var shown = (int)(elapsed / half) % 2 == 0;
        _caret.Color = CaretColor with { A = shown ? CaretColor.A : 0f };

        var width = text.SizeDelta.X;
        Measure();
        var caretX = _caretX;
        // Keep the caret inside the text's rectangle, scrolling the line sideways under the mask.
        if (caretX - _scroll > width - CaretWidth)
        {
            _scroll = caretX - width + CaretWidth;
        }
        else if (caretX < _scroll)
        {
            _scroll = caretX;
        }
        if (_lineWidth <= width)
        {
            _scroll = 0f;
        }
        TextComponent.ScrollOffset = _scroll;

        var font = TextComponent.ResolvedFont;
        var lineHeight = font.LineHeight(TextComponent.FontSize);
        var height = text.SizeDelta.Y;
        var row = (int)TextComponent.Alignment / 3;
        var y = row switch
        {
            0 => (height - lineHeight) * 0.5f,
            1 => 0f,
            _ => (lineHeight - height) * 0.5f,
        };
        var rect = _caret.GameObject.RectTransform!;
        rect.SizeDelta = new Vector2(CaretWidth, lineHeight);
        rect.AnchoredPosition = new Vector2(LineStart(width) + caretX - _scroll - width * 0.5f, y);
    }

    /// <summary>Where the line starts, from the text rectangle's left edge, as its alignment puts it.</summary>
    private float LineStart(float width)
    {
        var column = TextComponent == null ? 0 : (int)TextComponent.Alignment % 3;
        Measure();
        var line = _lineWidth;
        return column switch
        {
            0 => 0f,
            1 => (width - line) * 0.5f,
            _ => width - line,
        };
    }

    private void Measure()
    {
        if (TextComponent == null)
        {
            return;
        }
        var font = TextComponent.ResolvedFont;
        var size = TextComponent.FontSize;
        if (!ReferenceEquals(_measuredText, _shown) || _measuredFont != font || _measuredSize != size)
        {
            _lineWidth = PrefixWidth(_shown.Length);
            _measuredCaret = -1;
        }
        if (_measuredCaret != CaretPosition)
        {
            _caretX = PrefixWidth(CaretPosition);
        }
        _measuredText = _shown;
        _measuredFont = font;
        _measuredSize = size;
        _measuredCaret = CaretPosition;
    }

    private float PrefixWidth(int characters) =>
        TextComponent == null ? 0f : TextComponent.ResolvedFont.MeasureWidth(_shown, 0, Math.Min(characters, _shown.Length), TextComponent.FontSize);

    internal override void ResetAfterClone()
    {
        OnValueChanged = OnValueChanged.Copy();
        OnSubmit = OnSubmit.Copy();
        _hasFocus = false;
        _caret = null;
        _handledFrame = -1;
    }
}
