/*
 * Feeds raw pointer, key and text input to the runtime before a step and reads Input after it.
 * Events and strokes list what happened one by one, the down and up flags mark changes within that
 * frame, and the held states tell only how things ended.
 */
using System.Numerics;
using Engine.InputEvents;
using Engine.Tests.Support;

namespace Engine.Tests.InputEvents;

/// <summary>What arrives between two frames is applied in the next one, in the order it came, none of it lost.</summary>
public sealed class InputOrderTests : EngineFixture
{
    [Fact]
    public void APressAndReleaseBetweenTwoFramesIsOneTapAtThePressPosition()
    {
        var downs = new List<Vector2>();
        var ups = new List<Vector2>();
        Input.FingerDown += downs.Add;
        Input.FingerUp += ups.Add;
        Host.Step();

        Host.Runtime.PointerDown(new Vector2(100f, 200f));
        Host.Runtime.PointerMove(new Vector2(300f, 400f));
        Host.Runtime.PointerUp(new Vector2(300f, 400f));
        // A second tap in the same gap must be reported too, after the first and not merged with
        // it.
        Host.Runtime.PointerDown(new Vector2(10f, 20f));
        Host.Runtime.PointerUp(new Vector2(10f, 20f));
        Host.Step();

        Assert.Equal([new Vector2(100f, 200f), new Vector2(10f, 20f)], downs);
        Assert.Equal([new Vector2(300f, 400f), new Vector2(10f, 20f)], ups);
        // The press is reported although the pointer is already up again: one tells of a change,
        // the other of the final state.
        Assert.True(Input.PointerDownThisFrame);
        Assert.False(Input.IsPointerHeld);
        Host.Step();
        Assert.Equal(2, downs.Count);
        Assert.False(Input.PointerDownThisFrame);
    }

    [Fact]
    public void KeyDownsAndCharactersOfOneFrameKeepTheirOrder()
    {
        Host.Runtime.KeyDown(Key.Backspace);
        Host.Runtime.KeyUp(Key.Backspace);
        Host.Runtime.TypeText("ab");
        Host.Runtime.KeyDown(Key.Backspace);
        Host.Runtime.KeyUp(Key.Backspace);
        Host.Runtime.KeyDown(Key.Left);
        Host.Runtime.TypeText("c");
        Host.Step();

        // Key releases add no stroke. A key carries '\0' and a character carries Key.None, which
        // lets both share one ordered list.
        Assert.Equal(
            [new KeyStroke(Key.Backspace, '\0'), new KeyStroke(Key.None, 'a'), new KeyStroke(Key.None, 'b'),
             new KeyStroke(Key.Backspace, '\0'), new KeyStroke(Key.Left, '\0'), new KeyStroke(Key.None, 'c')],
            Input.KeyStrokes);
        Assert.True(Input.GetKeyDown(Key.Backspace));
        Assert.False(Input.GetKey(Key.Backspace));
        Assert.True(Input.GetKey(Key.Left));
        Assert.Equal("abc", Input.TypedText);

        Host.Step();
        Assert.Empty(Input.KeyStrokes);
        // Left was never released, yet it went down in the frame before, so it no longer counts as
        // newly down.
        Assert.False(Input.GetKeyDown(Key.Left));
    }

    [Fact]
    public void AKeyPressedAndReleasedBetweenFramesIsDownInTheNextAndCanGoDownAgain()
    {
        Host.Runtime.KeyDown(Key.Escape);
        Host.Runtime.KeyUp(Key.Escape);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
        Assert.True(Input.GetKeyUp(Key.Escape));

        // A fresh press counts again because the release in the last frame was applied as well.
        Host.Runtime.KeyDown(Key.Escape);
        Host.Runtime.KeyUp(Key.Escape);
        Host.Step();
        Assert.True(Input.GetKeyDown(Key.Escape));
    }
}
