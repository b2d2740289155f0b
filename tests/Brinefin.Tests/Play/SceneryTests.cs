/*
 * Checks the scrolling sea, the side walls and the bubbles by stepping the real game scene frame
 * by frame and reading positions, alphas and active flags back. Each test builds its own
 * GameFixture, loads the scene and steps at least once before it reads anything. Expected times
 * and places are worked out from the layout and speed constants, scaled by values the running game
 * state holds. The game clock and its time scale are static, so times are measured as differences
 * from a start taken in the test.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Play;
using Engine.Graphics;
using Engine.SceneObjects;
using Environment = Brinefin.State.PG_GameState.Environment;

namespace Brinefin.Tests.Play;

public class SceneryTests
{
    private static float Alpha(SpriteRenderer? renderer) => renderer!.Color.A;

    /// <summary>
    /// Runs at two screen shapes because the tile limits are multiplied by screenOffsetScalar, so
    /// the moment of the switch moves with the screen while the drift speed does not.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void TheSeaTurnsGreenWhenTheFirstBlueTileWrapsAndBackWhenTheFirstGreenOneDoes(int width, int height)
    {
        using var game = new GameFixture(width: width, height: height);
        game.LoadScene();
        game.Host.Step();
        var s = game.State.screenOffsetScalar;
        var background = game.Background;
        var started = Engine.Timing.Time.TimeSinceStart;
        // Travel time is distance over speed: the first tile must cover Bg1EndY * s at Layer1Speed
        // before it wraps. With a limit of 12 and a speed of 1.2, say, that would be 10 seconds.
        var switchAt = SceneryLayout.Bg1EndY * s / PG_Background.Layer1Speed;

        Assert.True(game.StepUntil(() => game.State.gameEnvironment == Environment.k_Green, 5000));
        var switched = Engine.Timing.Time.TimeSinceStart - started;
        Assert.InRange(switched, switchAt - 0.05f, switchAt + 0.05f);
        // At the switch the wrapped blue tile is parked, hidden, at its upper limit, and the green
        // tile is not shown yet either; only the still water covers this gap.
        Assert.False(background.Bg1_1Active);
        Assert.Equal(SceneryLayout.Bg1EndY * s, background.Bg1_1!.Transform.Position.Y, 3);
        Assert.False(background.Env2Bg1_1Active);
        // The obstacle generator draws from the green pool from this frame on.
        var drawn = game.Obstacles.GetObstacleScript();
        Assert.Contains(drawn, game.Obstacles.allMadeObstaclesGreenTheme);
        Assert.DoesNotContain(drawn, game.Obstacles.allMadeObstacles);

        // The two steps bracket the release: at 7.9 seconds after the switch the green tiles are
        // still hidden, at 8.1 all four are active.
        game.StepFor(7.9f);
        Assert.False(background.Env2Bg1_1Active);
        game.StepFor(0.2f);
        Assert.True(background.Env2Bg1_1Active && background.Env2Bg1_2Active && background.Env2Bg2_1Active && background.Env2Bg2_2Active);
        // The water fades on a longer clock than the tiles: near 0.4 at about 8.1 seconds, and
        // exactly full, with the blue gone, by about 20.2 seconds.
        Assert.InRange(Alpha(background.Env2StaticWater), 0.35f, 0.45f);
        game.StepFor(12.1f);
        Assert.Equal(1f, Alpha(background.Env2StaticWater));
        Assert.Equal(0f, Alpha(background.StaticWater));

        // The green layer-1 tile entered at one limit above and wraps two limits further down.
        var backAt = switched + PG_Background.ReleaseDelaySeconds + 2f * SceneryLayout.Env2Bg1EndY * s / PG_Background.Layer1Speed;
        Assert.True(game.StepUntil(() => game.State.gameEnvironment == Environment.k_Blue, 10000));
        Assert.InRange(Engine.Timing.Time.TimeSinceStart - started, backAt - 0.05f, backAt + 0.05f);
        // The way back has the same pause, so the blue tiles are looked for just past eight
        // seconds.
        game.StepFor(8.1f);
        Assert.True(background.Bg1_1Active && background.Bg1_2Active && background.Bg2_1Active && background.Bg2_2Active);
    }

    [Fact]
    public void TheLayersDriftAtTheirOwnSpeedsAndHoldStillWhilePausedOrAfterTheRun()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        game.LoadScene();
        game.Host.Step();
        var background = game.Background;
        var far = background.Bg1_1!.Transform;
        var near = background.Bg2_1!.Transform;
        var farY = far.Position.Y;
        var nearY = near.Position.Y;

        // 50 steps of 0.02 seconds make one second, so the drops of 1.2 and 1.5 are the two
        // layers' speeds per second.
        game.Host.Step(50);
        Assert.Equal(farY - 1.2f, far.Position.Y, 2);
        Assert.Equal(nearY - 1.5f, near.Position.Y, 2);

        Engine.Timing.Time.TimeScale = 0f;
        farY = far.Position.Y;
        game.Host.Step(50);
        Assert.Equal(farY, far.Position.Y);
        // The time scale must be running again before the next check, or the layers would stand
        // still because of the pause and not because the run ended.
        Engine.Timing.Time.TimeScale = 1f;

        game.State.gameEnded = true;
        game.Host.Step(50);
        Assert.Equal(farY, far.Position.Y);
    }

    [Theory]
    [InlineData(true, "LeftWallNoBounce", "RightWallNoBounce")]
    [InlineData(false, "LeftWall", "RightWall")]
    public void OnlyTheWallsOfTheModeStandJustOutsideTheVisibleWidth(bool noBounce, string left, string right)
    {
        using var game = new GameFixture();
        // The mode is set before the load, so the scene is built under it.
        game.State.noBounce = noBounce;
        game.LoadScene();
        game.Host.Step();

        var leftWall = GameObject.FindWithTag(left);
        var rightWall = GameObject.FindWithTag(right);
        Assert.NotNull(leftWall);
        Assert.NotNull(rightWall);
        Assert.Null(GameObject.FindWithTag(noBounce ? "LeftWall" : "LeftWallNoBounce"));
        // The view is centred on x = 0, so half its width is the edge: at a width of 6 the walls
        // stand at 3 plus the margin on either side.
        var h = game.State.screenWidthInWorldPoints / 2f;
        Assert.Equal(-(h + SceneryPieces.WallMargin), leftWall.Transform.Position.X, 4);
        Assert.Equal(h + SceneryPieces.WallMargin, rightWall.Transform.Position.X, 4);
    }

    [Fact]
    public void ABubbleBurstRisesBelowTheFishAndEveryBubbleHidesAgain()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step(2);
        var bubbles = game.Find<PG_BubbleController>();
        Assert.Equal(SceneryPieces.BubbleCount, bubbles.bubbles.Length);
        Assert.All(bubbles.bubbles, b => Assert.False(b.GameObject.ActiveSelf));

        // Two bursts at the same point without a step between them: the second must take other
        // bubbles than the first, or fewer than two bursts' worth would be showing.
        bubbles.GenerateWaterBubbles(new Vector3(1f, -3f, 0f));
        bubbles.GenerateWaterBubbles(new Vector3(1f, -3f, 0f));

        var shown = bubbles.bubbles.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Equal(PG_BubbleController.BubblesPerBurst * 2, shown.Count);
        Assert.All(shown, b =>
        {
            // Read before any step, so these are the starting places: up to 0.5 to either side of
            // x = 1, and 0.75 to 1.5 below y = -3.
            Assert.InRange(b.Transform.Position.X, 0.5f, 1.5f);
            Assert.InRange(b.Transform.Position.Y, -4.5f, -3.75f);
        });
        game.Host.Step(35);
        Assert.All(bubbles.bubbles, b => Assert.False(b.GameObject.ActiveSelf));
    }
}
