/*
 * Checks how an orthographic camera maps between pixels and world, its visible width, the screen's
 * orientation and the choice of main camera. Each test opens a headless host of a given pixel size
 * before it makes any object, because cameras and Screen answer from the size of that running
 * host. Expected values are worked out from the camera's position and half-height.
 */
using System.Numerics;
using Engine.Device;
using Engine.Hosts;
using Engine.SceneObjects;

namespace Engine.Tests.Cameras;

public sealed class CameraTests
{
    private static HeadlessHost Open(int width, int height) =>
        new(new HostOptions { LogToConsole = false, ScreenWidth = width, ScreenHeight = height });

    /// <summary>
    /// OrthographicSize is half the visible height: a size of 5 shows 10 world units from bottom to
    /// top.
    /// </summary>
    private static Engine.Cameras.Camera MainCamera(Vector3 position, float size)
    {
        var go = new GameObject("Main Camera") { Tag = Engine.Cameras.Camera.MainCameraTag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Engine.Cameras.Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void ScreenAndWorldMapBothWaysWithTheOriginBottomLeftAndYUp(int width, int height)
    {
        using var host = Open(width, height);
        var camera = MainCamera(new Vector3(2f, 3f, -10f), 5f);
        // Half the visible width is the half-height times the aspect: at 540 x 960 it is 5 * 540 /
        // 960 = 2.8125, so the left edge lies at x = 2 - 2.8125 = -0.8125.
        float halfWidth = 5f * width / height;

        AssertNear(new Vector3(2f - halfWidth, -2f, -10f), camera.ScreenToWorldPoint(Vector3.Zero));
        AssertNear(new Vector3(2f + halfWidth, 8f, -10f), camera.ScreenToWorldPoint(new Vector3(width, height, 0f)));
        // A screen point's z is the distance in front of the camera: from z = -10, a depth of 10
        // lands on world z = 0.
        AssertNear(new Vector3(2f, 3f, 0f), camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10f)));
        Assert.True(camera.ScreenToWorldPoint(new Vector3(0f, height - 1, 0f)).Y > camera.ScreenToWorldPoint(Vector3.Zero).Y);

        var screenPoints = new[] { new Vector3(0f, 0f, 0f), new Vector3(width, height, 0f), new Vector3(17f, height - 5f, 3f), new Vector3(width * 0.3f, height * 0.8f, 0f) };
        foreach (var screen in screenPoints)
        {
            // Pixel coordinates run into the thousands, where neighbouring floats are about 0.0002
            // apart, so the round trip needs a wider tolerance than the default 1e-4.
            AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), tolerance: 1e-2f);
        }
        var world = new Vector3(-1.25f, 6.5f, 4f);
        AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)));
        AssertNear(new Vector3(0.5f, 0.5f, 10f), camera.WorldToViewportPoint(new Vector3(2f, 3f, 0f)));
    }

    [Theory]
    [InlineData(540, 960, 10f * 540 / 960)]
    [InlineData(1080, 2340, 10f * 1080 / 2340)]
    [InlineData(1536, 2048, 10f * 1536 / 2048)]
    public void TheVisibleWidthFollowsTheScreensAspect(int width, int height, float viewWidth)
    {
        using var host = Open(width, height);
        var camera = MainCamera(Vector3.Zero, 5f);
        Assert.Equal((float)width / height, camera.Aspect, 5);
        Assert.Equal(viewWidth, camera.ViewSize.X, 4);
        Assert.Equal(10f, camera.ViewSize.Y);
    }

    /// <summary>
    /// The square 800 x 800 counts as portrait, and one more pixel of width makes it landscape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, ScreenOrientation.Portrait)]
    [InlineData(1080, 2340, ScreenOrientation.Portrait)]
    [InlineData(800, 800, ScreenOrientation.Portrait)]
    [InlineData(960, 540, ScreenOrientation.Landscape)]
    [InlineData(801, 800, ScreenOrientation.Landscape)]
    public void PortraitWhenHeightIsAtLeastWidth(int width, int height, ScreenOrientation expected)
    {
        using var host = Open(width, height);
        Assert.Equal(width, Screen.Width);
        Assert.Equal(height, Screen.Height);
        Assert.Equal(expected, Screen.Orientation);
    }

    [Fact]
    public void TheMainCameraIsTheFirstActiveOneTaggedSo()
    {
        using var host = Open(540, 960);
        var untagged = new GameObject("side").AddComponent<Engine.Cameras.Camera>();
        Assert.Null(Engine.Cameras.Camera.Main);
        var main = MainCamera(Vector3.Zero, 5f);
        var second = MainCamera(Vector3.One, 5f);
        Assert.Same(main, Engine.Cameras.Camera.Main);
        // Either switch takes a camera out of the choice: an inactive GameObject here, a disabled
        // component below.
        main.GameObject.SetActive(false);
        Assert.Same(second, Engine.Cameras.Camera.Main);
        second.Enabled = false;
        Assert.Null(Engine.Cameras.Camera.Main);
        Assert.Equal(new[] { untagged }, Engine.Cameras.Camera.AllEnabled);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);
    }
}
