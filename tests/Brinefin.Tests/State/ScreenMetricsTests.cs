/*
 * Checks how the game state derives its camera scale and visible world size from the screen
 * resolution, and how it turns a tap into an object and a world position. The state sets the
 * camera size when it is created, so a test that needs a camera adds one tagged MainCamera before
 * it first reads game.State.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Tests.State;

public class ScreenMetricsTests
{
    /// <summary>
    /// The scalars fit a 16:9 portrait base with half of the extra height added. For 1080 by 2340
    /// the ratio is 2.1667, which is 1.21875 times 16/9, and half of the excess gives 1.109375. The
    /// 1536 by 2048 screen is wider than the base and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 2340, 1.109375f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(720, 1600, 1.125f)]
    public void TallScreensScaleTheCameraAndWideOnesDoNot(int width, int height, float expectedScalar)
    {
        using var game = new GameFixture(seed: 7, width: width, height: height, gameScene: false);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();

        var state = game.State;

        Assert.Equal(expectedScalar, state.screenOffsetScalar, 5);
        Assert.Equal(9.6f * expectedScalar, camera.OrthographicSize, 4);
        // OrthographicSize is half the visible height, hence the factor 2. At 1080 by 2340 this
        // gives 21.3 units of height and about 9.83 of width.
        float visibleHeight = 2f * 9.6f * expectedScalar;
        Assert.Equal(visibleHeight, state.screenHeightInWorldPoints, 3);
        Assert.Equal(visibleHeight * width / height, state.screenWidthInWorldPoints, 3);
    }

    [Fact]
    public void WithoutACameraTheMetricsAreThoseOfTheCameraToCome()
    {
        using var game = new GameFixture(seed: 7, width: 1080, height: 2340, gameScene: false);

        var state = game.State;

        Assert.Equal(2f * 9.6f * 1.109375f, state.screenHeightInWorldPoints, 3);
        Assert.Equal(state.screenHeightInWorldPoints * 1080f / 2340f, state.screenWidthInWorldPoints, 3);
    }

    [Fact]
    public void ATapPicksTheColliderUnderItAndLogsIt()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        var pause = new GameObject("PauseButton") { Tag = "Pause" };
        pause.Transform.Position = new Vector3(2f, 5f, 0f);
        pause.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        var state = game.State;
        game.Host.Step();
        var camera = Camera.Main!;

        Vector3 onButton = camera.WorldToScreenPoint(new Vector3(2f, 5f, 0f));
        // The box covers x from 1.5 to 2.5, so a point at x = -2 on the same height misses it.
        Vector3 beside = camera.WorldToScreenPoint(new Vector3(-2f, 5f, 0f));

        Assert.Same(pause, state.PickObject(new Vector2(onButton.X, onButton.Y)));
        Assert.Null(state.PickObject(new Vector2(beside.X, beside.Y)));
        // Two picks were made and one line is expected, so a miss logs nothing of this kind.
        Assert.Equal(1, GameFixture.LinesContaining("Hit something: PauseButton"));
        Vector3 world = state.GetWorldPos(new Vector2(onButton.X, onButton.Y));
        Assert.Equal(2f, world.X, 3);
        Assert.Equal(5f, world.Y, 3);
        // The depth is compared without tolerance: the position must lie exactly on the z = 0
        // plane, wherever the camera stands.
        Assert.Equal(0f, world.Z);
    }
}
