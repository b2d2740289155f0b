using Brinefin.Play;
using Brinefin.State;
using Engine.Graphics;

namespace Brinefin.Tests.Play;

/// <summary>
/// Looks at the autoplayed run as the window would draw it, at three moments: the first seconds, a run
/// past score 20 with a jellyfish on screen, and the green sea. With BRINEFIN_SHOTS set to a folder the
/// frames are saved there as PNGs to be looked at.
/// </summary>
public class RunPictureTests
{
    private static bool Drawn(RecordingBackend drawing, string prefix) =>
        drawing.LastFrame.Any(r => r.Quad is { } q && q.Name.StartsWith(prefix, StringComparison.Ordinal) && q.Color.A > 0f);

    private static bool OnScreen(RecordingBackend drawing, string prefix) =>
        drawing.LastFrame.Any(r => r.Quad is { } q && q.Name.StartsWith(prefix, StringComparison.Ordinal)
            && q.Quad.Bounds.Y < drawing.ScreenHeight * 0.8f && q.Quad.Bounds.YMax > drawing.ScreenHeight * 0.2f);

    [Fact]
    public void TheRunShowsTheFishTheRowsTheCreaturesAndBothSeas()
    {
        using var game = new GameFixture(seed: 1);
        game.LoadScene();
        Autoplay.Attach();
        var drawing = game.Host.Drawing;

        Assert.True(game.StepUntil(() => game.State.gameStarted && game.State.score >= 1, 6000));
        game.Host.Step(60);
        Assert.True(Drawn(drawing, "GoldFish_"));
        Assert.True(Drawn(drawing, "StillWaterBlue") || Drawn(drawing, "StillWaterGreen"));
        Assert.True(drawing.LastFrame.Count(r => r.Quad is { } q && q.Name.StartsWith("HurdleLeftRight", StringComparison.Ordinal)) >= 2
            || drawing.LastFrame.Any(r => r.Quad is { } q && q.Name.StartsWith("GreenBgCoral", StringComparison.Ordinal)));
        FrameImage.SaveIfAsked(drawing, "run-first-seconds");

        Assert.True(game.StepUntil(() => game.State.score > 20 && OnScreen(drawing, "JellyFish_"), 20000));
        FrameImage.SaveIfAsked(drawing, "run-past-20-jellyfish");
        game.Host.Step(600);

        Assert.True(game.StepUntil(() => game.State.gameEnvironment == PG_GameState.Environment.k_Green
            && game.Background.Env2StaticWater!.Color.A > 0.95f && OnScreen(drawing, "GreenBgCoral"), 30000));
        Assert.True(Drawn(drawing, "GreenLeft") || Drawn(drawing, "GreenRight"));
        FrameImage.SaveIfAsked(drawing, "run-green-sea");
    }

    [Fact]
    public void ReefsOnTheRightAreMirroredSoTheyGrowOutOfTheirWall()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        var placed = game.Obstacles.allObstacles;
        // The opening's first two reefs: one on each wall.
        placed[0].Transform.Position = new System.Numerics.Vector3(0f, -5f, 20f);
        placed[1].Transform.Position = new System.Numerics.Vector3(0f, 3f, 20f);
        game.Host.Step();

        var quads = game.Host.Drawing.LastFrame.Where(r => r.Quad is { } q && q.Name.StartsWith("HurdleLeftRight", StringComparison.Ordinal))
            .Select(r => r.Quad!.Value.Quad).ToList();
        Assert.Equal(2, quads.Count);
        foreach (var q in quads)
        {
            // The picture's left edge (where its texture starts) is the wall end.
            var onRight = q.Center.X > game.Host.Drawing.ScreenWidth / 2f;
            Assert.Equal(onRight, q.BottomLeft.X > q.BottomRight.X);
        }
    }
}
