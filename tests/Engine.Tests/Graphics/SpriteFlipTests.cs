using System.Numerics;
using Engine.Graphics;
using Engine.Hosts;
using Engine.SceneObjects;

namespace Engine.Tests.Graphics;

public sealed class SpriteFlipTests
{
    /// <summary>
    /// A 4 x 2 unit sprite with its pivot a quarter in from the left, at the origin: its texture's corners
    /// (left, right, bottom, top edge in local units) as drawn, plain and mirrored about the position.
    /// </summary>
    [Theory]
    [InlineData(false, false, -1f, 3f, -1f, 1f)]
    [InlineData(true, false, 1f, -3f, -1f, 1f)]
    [InlineData(false, true, -1f, 3f, 1f, -1f)]
    [InlineData(true, true, 1f, -3f, 1f, -1f)]
    public void FlippingMirrorsTheTextureAboutThePosition(bool flipX, bool flipY, float left, float right, float bottom, float top)
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Cameras.Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Engine.Cameras.Camera>();
        var image = new Image(4, 2) { Name = "arrow" };
        var sprite = new GameObject("arrow").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(image, 1f, new Vector2(0.25f, 0.5f));
        sprite.FlipX = flipX;
        sprite.FlipY = flipY;

        host.Step();

        var quad = host.Drawing.LastFrame.Single(d => d.Name == "arrow").Quad!.Value.Quad;
        Vector2 At(float x, float y)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
            return new Vector2(p.X, p.Y);
        }
        Assert.Equal(At(left, bottom), quad.BottomLeft);
        Assert.Equal(At(right, bottom), quad.BottomRight);
        Assert.Equal(At(right, top), quad.TopRight);
        Assert.Equal(At(left, top), quad.TopLeft);
    }
}
