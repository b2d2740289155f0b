/*
 * Checks the mapping between keys and characters in both directions, and the strokes that the
 * host's keyboard produces from a key pressed with a modifier and from typed text.
 */
using Engine.InputEvents;
using Engine.Tests.Support;

namespace Engine.Tests.InputEvents;

public sealed class KeyboardTests : EngineFixture
{
    /// <summary>
    /// Shift and caps lock cancel each other on letters: both together give 'a' again.
    /// </summary>
    [Theory]
    [InlineData(Key.A, false, false, 'a')]
    [InlineData(Key.A, true, false, 'A')]
    [InlineData(Key.A, false, true, 'A')]
    [InlineData(Key.A, true, true, 'a')]
    [InlineData(Key.D2, false, true, '2')] // caps lock leaves digits alone
    [InlineData(Key.D2, true, false, '@')]
    [InlineData(Key.D0, true, false, ')')]
    [InlineData(Key.Period, false, false, '.')]
    [InlineData(Key.Minus, true, false, '_')]
    [InlineData(Key.Space, true, false, ' ')]
    [InlineData(Key.Enter, false, false, '\0')]
    [InlineData(Key.LeftShift, false, false, '\0')]
    public void KeysTypeTheCharactersOfTheLayout(Key key, bool shift, bool capsLock, char expected)
    {
        Assert.Equal(expected, KeyboardLayout.CharacterFor(key, shift, capsLock));
        // The way back is skipped for '\0', which stands for no character, and for caps lock,
        // which TryKeyFor does not report: 'A' would come back as shift.
        if (expected != '\0' && !capsLock)
        {
            Assert.True(KeyboardLayout.TryKeyFor(expected, out var back, out var backShift));
            Assert.Equal(key, back);
            // Space is the same with or without shift, so the lookup gives it unshifted.
            Assert.Equal(shift && expected != ' ', backShift);
        }
    }

    [Fact]
    public void EachStrokeCarriesTheModifiersHeldWhenItWentDown()
    {
        Host.Keyboard.Press(Key.V, KeyModifiers.Control);
        Host.Keyboard.Type("A");
        Host.Keyboard.Type("é"); // no key types it: the character alone
        Host.Step();
        // A key and its character are separate strokes, and a modifier's own stroke carries no
        // modifiers. Control with V yields no character.
        Assert.Equal(
            [new KeyStroke(Key.LeftControl, '\0'), new KeyStroke(Key.V, '\0') { Modifiers = KeyModifiers.Control },
             new KeyStroke(Key.LeftShift, '\0'), new KeyStroke(Key.A, '\0') { Modifiers = KeyModifiers.Shift },
             new KeyStroke(Key.None, 'A'), new KeyStroke(Key.None, 'é')],
            Input.KeyStrokes);
        Assert.False(Input.GetKey(Key.LeftControl));
        Assert.False(Input.GetKey(Key.LeftShift));
    }
}
