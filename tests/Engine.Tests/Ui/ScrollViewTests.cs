/*
 * Tests a masked vertical scroll view from outside, by sending wheel, drag and press input and
 * reading back its offset, its scrollbar and the last drawn frame. The constructor builds the
 * whole scene and runs one frame, so a test starts from a laid-out view at offset 0. Offset counts
 * units scrolled down from the top, whereas VerticalNormalizedPosition runs the other way, from 1
 * at the top to 0 at the bottom. Changes made by a test show in the drawing and the bar after the
 * next Host.Step.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A 300x200 viewport at the screen's centre over 100 rows of 40: 4000 high, 3800 of scrolling.</summary>
public sealed class ScrollViewTests : EngineFixture
{
    private const float RowHeight = 40f;
    private readonly UiScrollView view;
    private readonly RectTransform content;
    private readonly UiScrollbar bar;
    private readonly RectTransform handle;
    /// <summary>
    /// Row indexes in the order their buttons were clicked. xUnit builds a new instance for each
    /// test, so it starts empty.
    /// </summary>
    private readonly List<int> clicked = new();

    public ScrollViewTests()
    {
        var canvas = UiScene.Canvas();
        var viewport = UiScene.Image("viewport", canvas.Transform, Vector2.Zero, new Vector2(300f, 200f));
        viewport.AddComponent<UiMask>().ShowMaskGraphic = false;
        content = UiScene.Rect("content", viewport.Transform, Vector2.Zero, new Vector2(280f, 100 * RowHeight)).RectTransform!;
        // The pivot at the top edge keeps the content's top fixed as the reference for scrolling.
        content.Pivot = new Vector2(0.5f, 1f);
        for (var i = 0; i < 100; i++)
        {
            // Row centres count down from the content's top, 2000 above its centre: row 0 is at
            // 1980 and row 99 at -1980. A row is 38 high in its slot of 40, which leaves a gap of
            // 1 above and below.
            var row = UiScene.Image("row " + i, content, new Vector2(0f, 2000f - RowHeight * (i + 0.5f)), new Vector2(280f, RowHeight - 2f));
            // A for loop has a single variable shared by its closures; without this copy each
            // click would record 100.
            var index = i;
            row.AddComponent<UiButton>().OnClick.AddListener(() => clicked.Add(index));
        }
        var track = UiScene.Image("bar", viewport.Transform, new Vector2(145f, 0f), new Vector2(10f, 200f));
        bar = track.AddComponent<UiScrollbar>();
        handle = UiScene.Image("handle", track.Transform, Vector2.Zero, Vector2.Zero).GameObject.RectTransform!;
        bar.Handle = handle;
        // Without a minimum the handle has its true share of the track, 10 of 200, which the bar
        // test relies on.
        bar.MinimumHandleHeight = 0f;
        view = viewport.AddComponent<UiScrollView>();
        view.Content = content;
        view.VerticalScrollbar = bar;
        Host.Step();
    }

    /// <summary>
    /// The default 540x960 screen has its centre at (270, 480), so the viewport's corner is at
    /// (120, 380) and its top at 580.
    /// </summary>
    private static readonly ScreenRect Viewport = new(120f, 380f, 300f, 200f);

    private static Vector2 Screen(float x, float y) => UiScene.ScreenCentre + new Vector2(x, y);

    [Fact]
    public void PaddingKeepsItsGapAboveTheFirstRowAndBelowTheLast()
    {
        view.VerticalPadding = 8f;
        Host.Step();
        // 4000 of rows plus 8 above and 8 below, less the 200 that show, is 3816. The extra 1 in
        // the row checks is the gap inside a row's slot.
        Assert.Equal(3816f, view.MaxOffset);
        Assert.Equal(Viewport.YMax - 8f - 1f, Host.Drawing.LastFrame[Host.Drawing.IndexOf("row 0")].Bounds.YMax, 0.01f);

        view.VerticalNormalizedPosition = 0f;
        Host.Step();

        Assert.Equal(Viewport.Y + 8f + 1f, Host.Drawing.LastFrame[Host.Drawing.IndexOf("row 99")].Bounds.Y, 0.01f);
    }

    [Fact]
    public void RowsAreClippedToTheViewportAndOnlyWhatShowsTakesPresses()
    {
        Assert.Equal(0f, view.Offset);
        Assert.Equal(3800f, view.MaxOffset);
        Assert.Equal(-1, Host.Drawing.IndexOf("viewport")); // the mask's own graphic is hidden
        var first = Host.Drawing.LastFrame[Host.Drawing.IndexOf("row 0")];
        Assert.Equal(Viewport, first.Clip);
        Assert.Equal(Viewport.YMax - 1f, first.Bounds.YMax, 0.01f); // the top row (38 high in its 40) starts at the top edge
        Assert.All(Host.Drawing.LastFrame.Where(r => r.Name.StartsWith("row", StringComparison.Ordinal)), r => Assert.Equal(Viewport, r.Clip));

        // 80 above the centre is 20 below the viewport's top, within row 0. The second tap is 210
        // below the top, where row 5 would be if it were not clipped.
        Host.Tap(Screen(0f, 80f));
        Host.Tap(Screen(0f, -110f)); // row 5 lies there, below the viewport
        Host.Step();
        Assert.Equal([0], clicked);
        // The rows end 140 left of the centre and the viewport 150, so this point is on the
        // viewport alone. Its graphic is not drawn but still takes the hit.
        Assert.Equal("viewport", UiInput.Raycast(Screen(-145f, 0f))?.Graphic.Name); // between the rows' edge and the bar
    }

    [Fact]
    public void TheWheelScrollsByItsSensitivityAndStopsAtTheEnds()
    {
        Host.Scroll(Screen(0f, 0f), -2f);
        Host.Step();
        // Two notches down give 80, so one is 40. The point 20 below the top is then 100 into the
        // content, within row 2, which covers 80 to 120.
        Assert.Equal(80f, view.Offset);
        Assert.Equal("row 2", UiInput.Raycast(Screen(0f, 80f))?.Graphic.Name);

        Host.Scroll(Screen(0f, 0f), 10f);
        Host.Step();
        Assert.Equal(0f, view.Offset);
        Host.Scroll(Screen(0f, 0f), -1000f);
        Host.Step();
        Assert.Equal(3800f, view.Offset);
        Assert.Equal(0f, view.VerticalNormalizedPosition);

        // 200 above the centre is 100 beyond the viewport's top edge, so the wheel must leave the
        // offset alone.
        Host.Scroll(Screen(0f, 200f), 1f); // outside the view
        Host.Step();
        Assert.Equal(3800f, view.Offset);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerAndClicksNothing()
    {
        // The pointer goes up by 120 and the content follows it, which raises the offset by 120.
        // Host.Drag runs the frames it needs, so no Step follows.
        Host.Drag(Screen(0f, -60f), Screen(0f, 60f));
        Assert.Equal(120f, view.Offset, 0.01f);
        Assert.Empty(clicked);

        // Pulled down past the top, a clamped view stays at its end.
        Host.Drag(Screen(0f, 0f), Screen(0f, -300f));
        Assert.Equal(0f, view.Offset);
        Assert.Empty(clicked);

        // A press that moves less than the threshold is still a click.
        Host.Runtime.PointerDown(Screen(0f, 80f));
        Host.Runtime.PointerMove(Screen(3f, 82f));
        Host.Runtime.PointerUp(Screen(3f, 82f));
        Host.Step();
        Assert.Equal([0], clicked);
    }

    [Fact]
    public void AnElasticViewIsPulledPastItsEndLessThanThePointerAndSpringsBack()
    {
        view.Elastic = true;
        Host.Runtime.PointerDown(Screen(0f, 0f));
        Host.Step();
        // The pull is spread over 15 frames of 10 units. The view has to follow with a negative
        // offset, but by less than the 150 the pointer moved.
        for (var y = -10f; y >= -150f; y -= 10f)
        {
            Host.Runtime.PointerMove(Screen(0f, y));
            Host.Step();
        }
        Assert.InRange(view.Offset, -150f + 1f, -1f); // pulled, with resistance
        var pulled = view.Offset;
        Host.Runtime.PointerUp(Screen(0f, -150f));
        Host.Step();
        // One frame after the release the view may have begun to return, but must neither go
        // further out nor be home already. After 60 more frames it must be at exactly 0.
        Assert.InRange(view.Offset, pulled, -0.001f);
        Host.Step(60);
        Assert.Equal(0f, view.Offset);
    }

    [Fact]
    public void TheBarShowsWhereTheViewIsAndDraggingItsHandleScrolls()
    {
        Assert.Equal(0.05f, bar.Size, 0.0001f); // 200 of 4000
        Assert.Equal(1f, bar.Value);
        Assert.Equal(new Vector2(10f, 10f), handle.SizeDelta);
        // A handle of 10 in a track of 200 has its centre 95 above the middle when it touches the
        // top.
        Assert.Equal(95f, handle.AnchoredPosition.Y, 0.01f); // at the top

        view.VerticalNormalizedPosition = 0.5f;
        Host.Step();
        Assert.Equal(1900f, view.Offset, 0.01f);
        Assert.Equal(0f, handle.AnchoredPosition.Y, 0.01f);

        // The handle travels 190 units for the whole list: down 95 is the bottom.
        Host.Drag(Screen(145f, 0f), Screen(145f, -95f));
        Assert.Equal(3800f, view.Offset, 0.5f);
        Assert.Equal(-95f, handle.AnchoredPosition.Y, 0.01f);
    }
}
