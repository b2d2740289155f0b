/*
 * Drives text fields with simulated taps, keys and clipboard text, then checks the stored text,
 * the focus, the events raised and what is really drawn. The constructor supplies an empty canvas,
 * and FocusedField adds a field that already has the keyboard. Input is handled at Host.Step in
 * the order it was sent, so a test may queue several taps and keys for one frame and still expect
 * each to act on the state the one before it left. Drawing checks read the last frame and so need
 * a step after the change they look at.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Timing;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class TextFieldTests : EngineFixture
{
    private readonly GameObject canvas;

    public TextFieldTests() => canvas = UiScene.Canvas();

    /// <summary>
    /// Focus is gained by a real tap, which also starts the caret's blink. The assertion here makes
    /// a failure to focus show up at once instead of as missing text later in the test.
    /// </summary>
    private UiTextField FocusedField(string name = "name", Vector2 position = default)
    {
        var field = UiScene.Field(name, canvas.Transform, position);
        Host.Tap(UiScene.At(position));
        Host.Step();
        Assert.True(field.IsFocused);
        return field;
    }

    [Fact]
    public void APressTakesTheKeyboardAndAPressElsewhereGivesItUp()
    {
        var name = UiScene.Field("name", canvas.Transform, new Vector2(0f, 100f));
        var mail = UiScene.Field("mail", canvas.Transform, new Vector2(0f, 0f));
        UiScene.Image("panel", canvas.Transform, new Vector2(0f, -200f), new Vector2(300f, 100f));
        Host.Step();
        Host.Keyboard.Type("x");
        Host.Step();
        Assert.Equal("", name.Text); // nothing has the keyboard yet

        Host.Tap(UiScene.At(new Vector2(0f, 100f)));
        Host.Step();
        Assert.True(name.IsFocused);
        Assert.True(UiInput.TextFieldFocused);

        // Tap and key share a frame, yet the key has to reach the newly focused field, so the
        // focus must change while the input is being worked through and not at the frame's end.
        Host.Tap(UiScene.At(Vector2.Zero));
        Host.Keyboard.Type("a");
        Host.Step();
        Assert.Equal(("", "a"), (name.Text, mail.Text));
        Assert.False(name.IsFocused);

        Host.Tap(UiScene.At(new Vector2(0f, -200f))); // another graphic
        Host.Step();
        Assert.False(mail.IsFocused);
        // Focus is gained and lost within a single frame; the later tap decides.
        Host.Tap(UiScene.At(Vector2.Zero));
        Host.Tap(new Vector2(5f, 5f)); // nothing of the UI there
        Host.Step();
        Assert.False(UiInput.TextFieldFocused);

        // A field that is not interactable refuses the keyboard even when it is pressed directly.
        mail.Interactable = false;
        Host.Tap(UiScene.At(Vector2.Zero));
        Host.Step();
        Assert.False(mail.IsFocused);
    }

    [Theory]
    [InlineData("Hello, World!", false, "Hello, World!")]
    [InlineData("user_1@example.com", false, "user_1@example.com")]
    [InlineData("Caps On 42", true, "Caps On 42")]
    public void KeysTypeWhatTheirShiftAndCapsLockStateGive(string typed, bool capsLock, string expected)
    {
        var field = FocusedField();
        if (capsLock)
        {
            // With the lock on, the same text is still expected, so typing has to choose Shift by
            // the lock's state: the capital C goes without Shift and the small letters with it.
            Host.Keyboard.Press(Key.CapsLock);
        }
        Host.Keyboard.Type(typed);
        Host.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    [Fact]
    public void CapsLockInvertsShiftForLettersOnly()
    {
        var field = FocusedField();
        // The lock turns B into a capital and Shift with C back into a small c, while 1 and !
        // depend on Shift alone. With the lock off again, the held Shift covers E and the period,
        // which gives >, and its release leaves f small.
        Host.Keyboard.Press(Key.A);
        Host.Keyboard.Press(Key.CapsLock);
        Host.Keyboard.Press(Key.B);
        Host.Keyboard.Press(Key.C, KeyModifiers.Shift);
        Host.Keyboard.Press(Key.D1);
        Host.Keyboard.Press(Key.D1, KeyModifiers.Shift);
        Host.Keyboard.Press(Key.CapsLock);
        Host.Keyboard.Hold(Key.LeftShift);
        Host.Keyboard.Press(Key.E);
        Host.Keyboard.Press(Key.Period);
        Host.Keyboard.Release(Key.LeftShift);
        Host.Keyboard.Press(Key.F);
        Host.Step();
        Assert.Equal("aBc1!E>f", field.Text);
    }

    // Keys are applied in the order they came within a frame.
    [Theory]
    [InlineData("abc", new[] { Key.Backspace }, "ab", 2)]
    [InlineData("abc", new[] { Key.Left, Key.Left, Key.Backspace }, "bc", 0)]
    [InlineData("abc", new[] { Key.Home, Key.Delete }, "bc", 0)]
    [InlineData("abc", new[] { Key.Home, Key.Backspace }, "abc", 0)]
    [InlineData("abc", new[] { Key.End, Key.Delete }, "abc", 3)]
    [InlineData("abc", new[] { Key.Home, Key.Right, Key.Delete }, "ac", 1)]
    [InlineData("abc", new[] { Key.Left, Key.Left, Key.Left, Key.Left, Key.Right }, "abc", 1)]
    [InlineData("abc", new[] { Key.Home, Key.End, Key.Right, Key.Backspace }, "ab", 2)]
    public void EditingKeysWorkAtTheCaret(string start, Key[] keys, string expected, int caret)
    {
        // An example: after abc the caret is at 3, two Left keys take it to 1, and Backspace
        // removes the a and leaves it at 0. Moves past either end stop there, and Backspace at the
        // start or Delete at the end changes nothing.
        var field = FocusedField();
        Host.Keyboard.Type(start);
        Host.Step();
        foreach (var key in keys)
        {
            Host.Keyboard.Press(key);
        }
        Host.Step();
        Assert.Equal((expected, caret), (field.Text, field.CaretPosition));

        // Typing one more letter proves that the reported caret is also the place where text goes
        // in.
        Host.Keyboard.Type("X");
        Host.Step();
        Assert.Equal(expected.Insert(caret, "X"), field.Text);
    }

    [Fact]
    public void CtrlVPastesTheClipboardAtTheCaretAsOneLine()
    {
        var field = FocusedField();
        // The line break is dropped, not turned into a space. The six remaining letters go in at
        // caret 1, between the brackets, and leave the caret at 7.
        Host.Clipboard.SetText("fin\r\nray");
        Host.Keyboard.Type("<>");
        Host.Keyboard.Press(Key.Left);
        Host.Keyboard.Press(Key.V, KeyModifiers.Control);
        Host.Step();
        Assert.Equal("<finray>", field.Text);
        Assert.Equal(7, field.CaretPosition);

        // V alone types a v; Ctrl released within the same frame still counted for the V before it.
        Host.Clipboard.SetText("!");
        // Modifiers must be taken as they were at each key, not as they are at the frame's end:
        // the first V pastes the exclamation mark and the second types a letter.
        Host.Keyboard.Hold(Key.LeftControl);
        Host.Keyboard.Press(Key.V);
        Host.Keyboard.Release(Key.LeftControl);
        Host.Keyboard.Press(Key.V);
        Host.Step();
        Assert.Equal("<finray!v>", field.Text);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingPastingAndSetting()
    {
        var field = FocusedField();
        field.CharacterLimit = 5;
        Host.Keyboard.Type("abcdefg");
        Host.Step();
        Assert.Equal("abcde", field.Text);
        // Deleting a and b leaves cde with the caret at the start and room for two, so only 12 of
        // the pasted text fits. The existing text is not pushed out to make room.
        Host.Keyboard.Press(Key.Home);
        Host.Keyboard.Press(Key.Delete);
        Host.Keyboard.Press(Key.Delete);
        Host.Clipboard.SetText("12345");
        Host.Keyboard.Press(Key.V, KeyModifiers.Control);
        Host.Step();
        Assert.Equal("12cde", field.Text);
        // Setting the text from code is cut to its first five characters, the space included.
        field.Text = "a much longer text";
        Assert.Equal("a muc", field.Text);
    }

    [Fact]
    public void AnEmailFieldTakesOnlyAddressCharactersAndOneAt()
    {
        var field = FocusedField();
        field.ContentType = TextContentType.Email;
        Host.Keyboard.Type("ann smith@@reef.sea");
        Host.Step();
        // Characters that do not fit are dropped one by one and the rest is kept: the space and
        // the second @ are lost here.
        Assert.Equal("annsmith@reef.sea", field.Text);
        // The field already holds an @, so the pasted one goes as well as the spaces, and xy
        // remains.
        Host.Clipboard.SetText(" x@y ");
        Host.Keyboard.Press(Key.V, KeyModifiers.Control);
        Host.Step();
        Assert.Equal("annsmith@reef.seaxy", field.Text);
    }

    [Fact]
    public void TabMovesTheRestOfTheFrameToTheNextFieldAndShiftTabBack()
    {
        var name = UiScene.Field("name", canvas.Transform, new Vector2(0f, 100f));
        var mail = UiScene.Field("mail", canvas.Transform, new Vector2(0f, 0f));
        var password = UiScene.Field("password", canvas.Transform, new Vector2(0f, -100f));
        Host.Tap(UiScene.At(new Vector2(0f, 100f)));
        Host.Step();

        // All three texts and both Tabs are queued for one frame. Each Tab has to move the focus
        // before the next character is handled, or the texts would run together in one field.
        Host.Keyboard.Type("ann");
        Host.Keyboard.Press(Key.Tab);
        Host.Keyboard.Type("a@b.c");
        Host.Keyboard.Press(Key.Tab);
        Host.Keyboard.Type("pw");
        Host.Step();
        Assert.Equal(("ann", "a@b.c", "pw"), (name.Text, mail.Text, password.Text));
        Assert.True(password.IsFocused);

        Host.Keyboard.Press(Key.Tab);
        Host.Step();
        Assert.True(name.IsFocused); // round again
        Host.Keyboard.Press(Key.Tab, KeyModifiers.Shift);
        Host.Step();
        Assert.True(password.IsFocused);

        // Going back from password would reach mail; with mail inactive, the field before it,
        // name, is next.
        mail.GameObject.SetActive(false);
        Host.Keyboard.Press(Key.Tab, KeyModifiers.Shift);
        Host.Step();
        Assert.True(name.IsFocused); // a hidden field is skipped
    }

    [Fact]
    public void EnterSubmitsAndGivesUpTheKeyboard()
    {
        var field = FocusedField();
        int submits = 0, changes = 0;
        field.OnSubmit.AddListener(() => submits++);
        field.OnValueChanged.AddListener(() => changes++);
        // Each typed character raises OnValueChanged, hence two changes. The ! comes after Enter
        // in the same frame, when the field no longer has the keyboard, so it is lost.
        Host.Keyboard.Type("ok");
        Host.Keyboard.Press(Key.Enter);
        Host.Keyboard.Type("!");
        Host.Step();
        Assert.Equal(("ok", 1, 2), (field.Text, submits, changes));
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// A text stretched over its field by padding (anchors at the corners, a negative size delta) keeps what
    /// is typed at the field's left edge and inside it, as a fixed-size text does.
    /// </summary>
    [Fact]
    public void TypingIntoAFieldWhoseTextIsStretchedByPaddingShowsTheTextInsideTheField()
    {
        var field = UiScene.Field("padded", canvas.Transform, Vector2.Zero);
        // With anchors at the parent's corners, the size delta is added to the parent's size: -8
        // makes the text 292x32 in a field of 300x40, which leaves 4 on each side.
        var text = field.TextComponent!.GameObject.RectTransform!;
        (text.AnchorMin, text.AnchorMax, text.SizeDelta, text.AnchoredPosition) = (Vector2.Zero, Vector2.One, new Vector2(-8f, -8f), Vector2.Zero);
        Host.Tap(UiScene.At(Vector2.Zero));
        Host.Step();

        Host.Keyboard.Type("Deep");
        Host.Step();

        var drawn = Host.Drawing.LastFrame.Single(r => r.Text is { Line: "Deep" }).Text!.Value;
        // The field is 300 wide, so its left edge is 150 left of the centre. The text should start
        // 4 further in, and the range allows 1 either way.
        var fieldLeft = UiScene.At(new Vector2(-150f, 0f)).X;
        Assert.InRange(drawn.Baseline.X, fieldLeft + 3f, fieldLeft + 5f);
    }

    [Fact]
    public void APasswordIsNeverDrawnInTheClear()
    {
        var field = FocusedField();
        field.ContentType = TextContentType.Password;
        // The placeholder is ordinary text and is drawn as it stands while the field is empty,
        // password or not.
        field.Placeholder!.Text = "Password";
        Host.Step();
        Assert.Single(Host.Drawing.TextsContaining("Password")); // the placeholder while empty

        Host.Keyboard.Type("s3cret");
        Host.Step();
        Assert.Equal("s3cret", field.Text);
        Assert.Empty(Host.Drawing.TextsContaining("Password"));
        var drawn = Host.Drawing.LastFrame.Where(r => r.Text != null).Select(r => r.Text!.Value.Line).ToList();
        // Comparing the whole list also proves that the placeholder is gone and that no second
        // text is drawn.
        Assert.Equal(["******"], drawn);

        // Editing and pasting go through other steps than typing, so the masking is checked again
        // after them. The search is for 3cret, the part that neither edit touched.
        Host.Keyboard.Press(Key.Home);
        Host.Keyboard.Press(Key.Delete);
        Host.Clipboard.SetText("S");
        Host.Keyboard.Press(Key.V, KeyModifiers.Control);
        Host.Step();
        Assert.Equal("S3cret", field.Text);
        Assert.All(Host.Drawing.LastFrame, r => Assert.DoesNotContain("3cret", r.Text?.Text ?? ""));
        // The real value is read from the field; its text component only ever receives the mask
        // here.
        Assert.Equal("******", field.TextComponent!.Text);
    }

    [Fact]
    public void TurningAFieldIntoAPasswordMasksWhatItAlreadyHolds()
    {
        var field = FocusedField();
        Host.Keyboard.Type("hunter2");
        Host.Step();
        // No key follows the change of type, so setting it must itself renew the shown text. The
        // same goes for the mask character, which has to appear seven times for hunter2.
        field.ContentType = TextContentType.Password;
        Host.Step();
        Assert.Empty(Host.Drawing.TextsContaining("hunter"));
        field.MaskCharacter = '#';
        Host.Step();
        Assert.Single(Host.Drawing.TextsContaining("#######"));
    }

    [Fact]
    public void ACopiedFieldTypesAndBlinksOnItsOwn()
    {
        var field = UiScene.Field("name", canvas.Transform, new Vector2(0f, 100f));
        Host.Step();
        var copy = GameObject.Instantiate(field.GameObject, canvas.Transform).GetComponent<UiTextField>()!;
        // The copy starts out at the original's place, so it is moved away to let the tap reach it
        // alone.
        copy.GameObject.RectTransform!.AnchoredPosition = new Vector2(0f, -100f);
        Host.Step();
        Host.Tap(UiScene.At(new Vector2(0f, -100f)));
        Host.Keyboard.Type("copy");
        Host.Step();
        // The copy must write to its own text and caret. Had it kept references to the original's
        // children, the first field would change or a second caret would be drawn.
        Assert.Equal(("", "copy"), (field.Text, copy.Text));
        Assert.True(copy.CaretVisible);
        Assert.False(field.CaretVisible);
        Assert.Single(Host.Drawing.LastFrame, r => r.Name == "Caret");
    }

    [Fact]
    public void TheCaretBlinksOnRealTimeAndShowsAgainAfterAKey()
    {
        var field = FocusedField();
        Time.TimeScale = 0f; // a paused game still blinks
        var shown = new List<bool>();
        // 130 frames are about 2.17 s, enough for four changes of state.
        for (var i = 0; i < 130; i++)
        {
            shown.Add(field.CaretVisible);
            Host.Step();
        }
        // 60 frames a second: 0.53 s shown, 0.53 s hidden.
        Assert.True(shown[..31].All(s => s), "shown in the first half period");
        Assert.True(shown[33..62].All(s => !s), "hidden in the second");
        Assert.True(shown[65..94].All(s => s), "shown again");

        // 130 and 40 frames make about 2.83 s, or 5.3 half periods, which falls in the sixth half,
        // a hidden one.
        Host.Step(40); // 2.23 s since the focus: hidden
        Assert.False(field.CaretVisible);
        // The field is empty, so Left cannot move the caret; the key press alone restarts the
        // blink with the caret shown.
        Host.Keyboard.Press(Key.Left);
        Host.Step();
        Assert.True(field.CaretVisible);

        Host.Tap(new Vector2(5f, 5f));
        Host.Step();
        Assert.False(field.CaretVisible);
        Assert.Equal(-1, Host.Drawing.IndexOf("Caret"));
    }

    [Fact]
    public void TheCaretIsDrawnAfterTheTextBeforeItAndALongLineScrollsUnderTheMask()
    {
        var field = FocusedField();
        Host.Keyboard.Type("wave");
        Host.Step();
        var font = field.TextComponent!.ResolvedFont;
        // The text starts 10 inside the field, whose left edge is 150 from the centre. The widths
        // below are measured at size 20 and must match the size the field draws with.
        var textLeft = UiScene.ScreenCentre.X - 140f;
        Assert.Equal(textLeft + font.MeasureWidth("wave", 0, 4, 20f), CaretX(), 1f);
        Host.Keyboard.Press(Key.Left);
        Host.Step();
        Assert.Equal(textLeft + font.MeasureWidth("wave", 0, 3, 20f), CaretX(), 1f);

        // The caret stands before the e, so the letters go in ahead of it and the caret ends up
        // far along the line. The text has to shift left to keep the caret within the 280 units
        // between the insets.
        Host.Keyboard.Type(new string('m', 60));
        Host.Step();
        var fieldRect = new ScreenRect(UiScene.ScreenCentre.X - 150f, UiScene.ScreenCentre.Y - 20f, 300f, 40f);
        var line = Host.Drawing.LastFrame.Single(r => r.Text != null);
        Assert.Equal(fieldRect, line.Clip);
        Assert.True(line.Text!.Value.Baseline.X < textLeft - 100f, "the start of a long line scrolled out to the left");
        Assert.InRange(CaretX(), textLeft, textLeft + 280f);

        // Back at the start, the scrolling must be undone in full: caret and text both begin at
        // the left inset again.
        Host.Keyboard.Press(Key.Home);
        Host.Step();
        Assert.Equal(textLeft, CaretX(), 1f);
        Assert.Equal(textLeft, Host.Drawing.LastFrame.Single(r => r.Text != null).Text!.Value.Baseline.X, 1f);
    }

    [Fact]
    public void APressPutsTheCaretAtTheNearestCharacter()
    {
        var field = FocusedField();
        Host.Keyboard.Type("abcdef");
        Host.Step();
        var font = field.TextComponent!.ResolvedFont;
        var left = UiScene.ScreenCentre.X - 140f;
        // One unit past the end of ab is nearer to that gap than to the one after c, so the caret
        // goes to 2.
        Host.Tap(new Vector2(left + font.MeasureWidth("abcdef", 0, 2, 20f) + 1f, UiScene.ScreenCentre.Y));
        Host.Step();
        Assert.Equal(2, field.CaretPosition);
        // Well past the last letter, the caret goes to the end of the text and not beyond its
        // length.
        Host.Tap(new Vector2(left + 250f, UiScene.ScreenCentre.Y));
        Host.Step();
        Assert.Equal(6, field.CaretPosition);
    }

    /// <summary>
    /// Reads the last drawn frame, so it needs a Host.Step first and a caret in the shown half of
    /// its blink. A caret that is not drawn has index -1, which is no valid position in the frame;
    /// the callers have just sent keys, which makes it visible.
    /// </summary>
    private float CaretX()
    {
        var caret = Host.Drawing.LastFrame[Host.Drawing.IndexOf("Caret")];
        return caret.Bounds.Center.X;
    }
}
