/*
 * Checks how UiMask clips its children, both in the recorded drawing and in raycasts. Each test
 * builds a scene with UiScene and steps once, so that Host.Drawing.LastFrame holds the clips to
 * compare.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tests.Support;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class MaskTests : EngineFixture
{
    [Fact]
    public void NestedMasksClipToTheOverlapAndOnlyTheirSubtree()
    {
        var canvas = UiScene.Canvas();
        var outer = UiScene.Image("outer", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        outer.AddComponent<UiMask>();
        var inner = UiScene.Image("inner", outer.Transform, new Vector2(100f, 0f), new Vector2(100f, 100f));
        inner.AddComponent<UiMask>();
        UiScene.Image("deep", inner.Transform, Vector2.Zero, new Vector2(400f, 400f));
        UiScene.Image("beside", canvas.Transform, new Vector2(0f, 300f), new Vector2(50f, 50f));
        Host.Step();

        // The outer mask covers x 170 to 370. The inner one covers x 320 to 420 and y 430 to 530,
        // so they share 320 to 370, a 50x100 area.
        var outerRect = new ScreenRect(170f, 380f, 200f, 200f);
        ScreenRect? ClipOf(string name) => Host.Drawing.LastFrame[Host.Drawing.IndexOf(name)].Clip;
        Assert.Equal(outerRect, ClipOf("outer"));
        Assert.Equal(new ScreenRect(320f, 430f, 50f, 100f), ClipOf("inner"));
        Assert.Equal(new ScreenRect(320f, 430f, 50f, 100f), ClipOf("deep"));
        Assert.Null(ClipOf("beside"));

        // What is clipped away takes no presses either.
        Assert.Equal("deep", UiInput.Raycast(new Vector2(330f, 480f))?.Graphic.Name);
        // This point lies within deep's own 400x400 rect but outside the inner mask, so the press
        // falls through to outer.
        Assert.Equal("outer", UiInput.Raycast(new Vector2(250f, 400f))?.Graphic.Name);
        Assert.Null(UiInput.Raycast(new Vector2(400f, 480f)));
    }

    [Fact]
    public void AHiddenMaskGraphicIsNotDrawnButStillTakesPresses()
    {
        var canvas = UiScene.Canvas();
        var area = UiScene.Image("area", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        var mask = area.AddComponent<UiMask>();
        mask.ShowMaskGraphic = false;
        UiScene.Image("child", area.Transform, Vector2.Zero, new Vector2(50f, 50f));
        Host.Step();
        Assert.Equal(-1, Host.Drawing.IndexOf("area"));
        // 80 from the centre is outside the 50x50 child but inside the 200x200 area, so only the
        // undrawn graphic can be hit.
        Assert.Equal("area", UiInput.Raycast(UiScene.ScreenCentre + new Vector2(80f, 0f))?.Graphic.Name);

        // ShowMaskGraphic stays false, but it counts only while the mask is enabled: the area is
        // drawn again and the child loses its clip.
        mask.Enabled = false;
        Host.Step();
        Assert.Null(Host.Drawing.LastFrame[Host.Drawing.IndexOf("child")].Clip);
        Assert.True(Host.Drawing.IndexOf("area") >= 0);
    }
}
