/*
 * Checks how obstacles are numbered, spaced, chosen, decorated and recycled in the real scene.
 * Tests usually load the scene, step once so that the opening stands, then set state such as the
 * obstacle number, score or speed and either call the generating method directly or step on.
 * Placed obstacles stand in allObstacles from lowest to highest, while allMadeObstacles and its
 * green counterpart are the pools they are drawn from. Values read while the scene starts, such as
 * stored scores and the pearl chance, must be set before the first step.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Play;
using Brinefin.State;
using Engine.Graphics;
using Engine.SettingsStore;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Tests.Play;

public class ObstacleGenerationTests
{
    /// <summary>
    /// Positions are centres, so half of each height is taken off. An upper obstacle at 45 with
    /// height 4 over a lower one at 35 with height 6 leaves 43 - 38 = 5; an overlap would come out
    /// negative.
    /// </summary>
    private static float GapBelow(PG_Obstacle upper, PG_Obstacle lower) =>
        upper.Transform.Position.Y - upper.height / 2f - (lower.Transform.Position.Y + lower.height / 2f);

    [Fact]
    public void TheFirstFrameStandsTheOpeningAt35WithTheGapsOfTheFirstTen()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();

        var placed = game.Obstacles.allObstacles;
        Assert.Equal(PG_Constants.MAX_OBSTACLES, placed.Count);
        Assert.Equal(new Vector3(0f, 35f, 20f), placed[0].Transform.Position);
        for (var i = 0; i < placed.Count; i++)
        {
            Assert.Equal(ObstacleSet.Opening[i], placed[i].Name);
            // Obstacle numbers start at 1, one ahead of the list index.
            Assert.Equal(i + 1, placed[i].obstclNumber);
        }
        for (var i = 1; i < placed.Count; i++)
        {
            Assert.Equal(3.5f, GapBelow(placed[i], placed[i - 1]), 3);
        }
    }

    /// <summary>
    /// The rows sit on and beside the steps of the gap table: 10 still has the opening gap whatever
    /// the mode, 11 already depends on noBounce, and by 201 both modes have met at 0.3.
    /// </summary>
    [Theory]
    [InlineData(10, true, 3.5f)]
    [InlineData(10, false, 3.5f)]
    [InlineData(11, true, 1.5f)]
    [InlineData(11, false, 2f)]
    [InlineData(30, true, 1.5f)]
    [InlineData(31, false, 1.3f)]
    [InlineData(70, true, 1.15f)]
    [InlineData(100, true, 0.95f)]
    [InlineData(150, false, 0.65f)]
    [InlineData(200, true, 0.4f)]
    [InlineData(201, true, 0.3f)]
    [InlineData(201, false, 0.3f)]
    public void AnObstacleKeepsTheGapOfItsNumberAboveTheOneBelow(int number, bool noBounce, float gap)
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        game.State.noBounce = noBounce;
        // Generating raises the counter by one, so it is set one short for the new obstacle to
        // receive the wanted number.
        game.State.obstacleNumber = number - 1;
        var pools = game.Obstacles;
        // The last entry is the highest obstacle, the one the next is stacked on. It has to be
        // fetched before generating, which appends a new last entry.
        var below = pools.allObstacles[^1];

        pools.GenerateNextObstacle();

        var placed = pools.allObstacles[^1];
        Assert.Equal(number, placed.obstclNumber);
        Assert.Equal(gap, GapBelow(placed, below), 3);
        Assert.Equal(0f, placed.Transform.Position.X);
        Assert.Equal(PG_Obstacle.PlacedZ, placed.Transform.Position.Z);
    }

    /// <summary>
    /// The distance is between the centres of the two halves, each standing half of it from x 0:
    /// 11.75 puts them at -5.875 and 5.875. The pairs 50/51 and 100/101 pin where the cave narrows.
    /// </summary>
    [Theory]
    [InlineData(50, 11.75f)]
    [InlineData(51, 10.75f)]
    [InlineData(100, 10.75f)]
    [InlineData(101, 9.1f)]
    public void TheHalvesOfACaveCloseInAsTheRunGoesOn(int number, float distance)
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        // An inactive cave is one that is not standing in the scene, so repositioning it leaves
        // the placed obstacles alone.
        var cave = game.Obstacles.allMadeObstacles.First(o => o.type == ObstacleType.k_Double && !o.GameObject.ActiveSelf);
        game.State.obstacleNumber = number - 1;

        cave.GameObject.SetActive(true);
        cave.RePosition(new Vector3(0f, 40f, 20f), false, 2f);

        var left = cave.obstacle1!.Transform.Position.X;
        var right = cave.obstacle2!.Transform.Position.X;
        Assert.Equal(-distance / 2f, left, 3);
        Assert.Equal(distance / 2f, right, 3);
    }

    /// <summary>
    /// Uses the two ends of the chance, where the outcome is certain: at 1 no placement carries a
    /// pearl and at 100 each one does.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(100, true)]
    public void ThePearlChanceDecidesEveryPlacement(int chance, bool always)
    {
        using var game = new GameFixture();
        game.State.pearlChanceOfAppearancePerObstacle = chance;
        game.LoadScene();
        game.Host.Step();
        var reef = game.Obstacles.allMadeObstacles.First(o => !o.GameObject.ActiveSelf);
        var tints = new HashSet<Color>();

        // The many repeats give the random tint time to show every colour, which the set
        // comparison at the end depends on.
        for (var i = 0; i < 300; i++)
        {
            reef.GameObject.SetActive(true);
            reef.RePosition(new Vector3(0f, 40f, 20f), false, 2f);
            var pearl = reef.collectable!;
            Assert.Equal(always, pearl.ActiveSelf);
            if (always)
            {
                var at = pearl.Transform.LocalPosition;
                Assert.InRange(at.X, -2f, 2f);
                // The pearl floats 0.65 above the reef's top edge, at a sideways offset of at most
                // 2.
                Assert.Equal(reef.height / 2f + 0.65f, at.Y, 4);
                // A reef with a pearl may sink 2 units further before it is recycled, so that the
                // pearl on top is not removed too early.
                Assert.Equal(2f, reef.destroyOffsetDueToHighScoreLane);
                tints.Add(pearl.GetComponent<SpriteRenderer>()!.Color);
            }
            // Puts the reef back as recycling would, so that the next round is a fresh placement
            // and not a second one on top of the first.
            reef.GameObject.SetActive(false);
            reef.ResetPositions();
        }

        if (always)
        {
            Color[] expected =
            [
                new(0.61f, 1f, 0.1f, 1f), new(0f, 1f, 1f, 1f), new(1f, 1f, 1f, 1f), new(0.98f, 0.925f, 0.15f, 1f),
            ];
            // Compared as sets: all four tints must have turned up and no other, in whatever
            // order.
            Assert.Equal(expected.ToHashSet(), tints);
        }
    }

    /// <summary>Scrolls fast and notes, by obstacle number, which score line each placement carried.</summary>
    private static Dictionary<int, string> LinesUpTo(GameFixture game, int lastNumber)
    {
        var lines = new Dictionary<int, string>();
        game.State.gameSpeed = 40f;
        // Looks at the lines at each evaluation because recycling takes them away again. Writing
        // the same number repeatedly is harmless, as the dictionary keeps one entry per obstacle.
        game.StepUntil(() =>
        {
            foreach (var o in game.Obstacles.allObstacles)
            {
                if (o.highScoreLine != null)
                {
                    lines[o.obstclNumber] = o.highScoreLine.Tag;
                }
            }
            return game.State.obstacleNumber > lastNumber;
        }, 5000);
        return lines;
    }

    /// <summary>
    /// A line stands on the obstacle numbered one past the score, so 7 marks obstacle 8 and 12
    /// marks 13. When both scores are equal only the high score line appears, and a score of 0 gets
    /// none.
    /// </summary>
    [Theory]
    [InlineData(12, 7, "8:LastScoreLine 13:HighScoreLine")]
    [InlineData(12, 12, "13:HighScoreLine")]
    [InlineData(0, 0, "")]
    [InlineData(3, 0, "4:HighScoreLine")]
    public void ScoreLinesMarkTheFirstObstaclePastTheStoredScores(int highScore, int lastScore, string expected)
    {
        using var game = new GameFixture();
        // Stored by an earlier session: building the scene must not overwrite them before the run reads them.
        Settings.SetInt(PG_Constants.HIGH_SCORE, highScore);
        Settings.SetInt(PG_Constants.LAST_SCORE, lastScore);
        game.LoadScene();
        game.Host.Step();

        var lines = LinesUpTo(game, 20);

        // Sorted by obstacle number, so the text does not depend on the order in which the lines
        // were noticed.
        Assert.Equal(expected, string.Join(" ", lines.OrderBy(l => l.Key).Select(l => l.Key + ":" + l.Value)));
    }

    [Fact]
    public void ARecycledObstacleTakesItsScoreLineAway()
    {
        using var game = new GameFixture();
        game.LoadScene();
        // Stored after loading but before the first step, which is when the opening is placed. A
        // high score of 1 puts the line on obstacle 2, at index 1.
        Settings.SetInt(PG_Constants.HIGH_SCORE, 1);
        game.Host.Step();
        var carrier = game.Obstacles.allObstacles[1];
        var line = carrier.highScoreLine!;
        // As a child of the obstacle the line scrolls along with it, half a unit above its top
        // edge.
        Assert.Equal(carrier.Transform, line.Transform.Parent);
        Assert.Equal(new Vector3(0f, carrier.height / 2f + 0.5f, 1f), line.Transform.LocalPosition);

        // Run here for its scrolling alone: by the time obstacle 13 is generated, the second one
        // has been recycled.
        LinesUpTo(game, 12);

        Assert.True(line.IsDestroyed);
        Assert.Null(carrier.highScoreLine);
    }

    /// <summary>
    /// Folds left and right variants into one name; types not listed, such as caves and single
    /// reefs, count as "reef".
    /// </summary>
    private static string KindOf(ObstacleType type) => type switch
    {
        ObstacleType.k_Octopus_Left or ObstacleType.k_Octopus_Right => "octopus",
        ObstacleType.k_JellyFish => "jellyfish",
        ObstacleType.k_Urchin => "urchin",
        ObstacleType.k_PiranhaLeft or ObstacleType.k_PiranhaRight => "piranha",
        ObstacleType.k_BlowFishLeft or ObstacleType.k_BlowFishRight => "blowfish",
        ObstacleType.k_EelLeft or ObstacleType.k_EelRight => "eel",
        ObstacleType.k_LobsterLeft or ObstacleType.k_LobsterRight => "lobster",
        _ => "reef",
    };

    /// <summary>
    /// Removes reefs and repeats and sorts the names, so that a pool's creatures can be compared as
    /// one string.
    /// </summary>
    private static string KindsIn(List<PG_Obstacle> pool) =>
        string.Join(" ", pool.Select(o => KindOf(o.type)).Where(k => k != "reef").Distinct().Order());

    /// <summary>
    /// Unlocks accumulate as the score rises. The pairs 0/1, 16/17 and 174/175 pin thresholds from
    /// both sides, and the other rows sit on the score that adds the next kind.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "blowfish")]
    [InlineData(16, "blowfish")]
    [InlineData(17, "blowfish jellyfish")]
    [InlineData(35, "blowfish jellyfish octopus")]
    [InlineData(55, "blowfish jellyfish lobster octopus")]
    [InlineData(80, "blowfish eel jellyfish lobster octopus")]
    [InlineData(110, "blowfish eel jellyfish lobster octopus urchin")]
    [InlineData(174, "blowfish eel jellyfish lobster octopus urchin")]
    [InlineData(175, "blowfish eel jellyfish lobster octopus piranha urchin")]
    public void CreaturesJoinBothPoolsAtTheirUnlockScores(int score, string joined)
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        var pools = game.Obstacles;
        // Taken at score 0, when no creature has joined yet, so that the growth afterwards is the
        // creatures alone.
        var blueBefore = pools.allMadeObstacles.Count;

        // The score jumps straight to its value, so every kind due by then must join, not just the
        // latest.
        game.State.score = score;
        game.Host.Step();
        game.Host.Step();

        Assert.Equal(joined, KindsIn(pools.allMadeObstacles));
        Assert.Equal(joined, KindsIn(pools.allMadeObstaclesGreenTheme));
        Assert.Equal(score >= 35, pools.octopusAdded);
        Assert.Equal(score >= 175, pools.piranhaAdded);
        // Each kind joins once, with every object of its list.
        var creatures = pools.allMadeObstacles.Count - blueBefore;
        Assert.Equal(creatures, pools.allMadeObstacles.Distinct().Count() - blueBefore);
        // Each kind brings two objects, so the seven kinds at 175 make 14. The empty string is
        // handled apart because splitting it would still yield one item.
        Assert.Equal(joined.Length == 0 ? 0 : joined.Split(' ').Length * 2, creatures);
    }

    [Fact]
    public void SingleReefsNeverRepeatASideAndNoPlacedObstacleIsDrawnAgain()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        var pools = game.Obstacles;
        var order = new List<ObstacleType>();
        var seen = 0;
        game.State.gameSpeed = 60f;

        // The assertions run inside the condition, so they hold at each evaluation over some 400
        // obstacles and not only at the end.
        game.StepUntil(() =>
        {
            if (game.State.obstacleNumber == 200)
            {
                // Changing to green halfway makes the rules hold for both pools and across the
                // switch between them.
                game.State.gameEnvironment = PG_GameState.Environment.k_Green;
            }
            var placed = pools.allObstacles;
            Assert.Equal(placed.Count, placed.Distinct().Count());
            foreach (var o in placed)
            {
                // Only obstacles above the highest number met so far are new; they must arrive one
                // by one, with no number skipped.
                if (o.obstclNumber > seen)
                {
                    Assert.Equal(seen + 1, o.obstclNumber);
                    seen = o.obstclNumber;
                    order.Add(o.type);
                }
            }
            return seen >= 400;
        }, 20000);

        Assert.True(seen >= 400);
        for (var i = 1; i < order.Count; i++)
        {
            // The "or" belongs to the pattern, so both sides are covered by the equality test.
            // Other types may follow themselves.
            var sameSide = order[i] == order[i - 1] && order[i] is ObstacleType.k_Single_Left or ObstacleType.k_Single_Right;
            Assert.False(sameSide, $"obstacles {i} and {i + 1} are both {order[i]}");
        }
        // Makes sure both sides were drawn at all; otherwise the loop above could pass without
        // testing anything.
        Assert.Contains(ObstacleType.k_Single_Left, order);
        Assert.Contains(ObstacleType.k_Single_Right, order);
    }

    /// <summary>
    /// The limit is 15 below the origin, plus 5 for a cave and plus 2 for a pearl, so 22 with both.
    /// On the taller screen it is scaled up, to about 16.64 for a plain obstacle.
    /// </summary>
    [Theory]
    [InlineData(false, false, 540, 960, 15f)]
    [InlineData(true, false, 540, 960, 20f)]
    [InlineData(false, true, 540, 960, 17f)]
    [InlineData(true, true, 540, 960, 22f)]
    [InlineData(false, false, 1080, 2340, 15f * 1.109375f)]
    [InlineData(true, false, 1080, 2340, 20f * 1.109375f)]
    public void AnObstacleIsRecycledOnlyPastItsLimitBelowTheOrigin(bool cave, bool pearl, int width, int height, float limit)
    {
        using var game = new GameFixture(width: width, height: height);
        game.State.pearlChanceOfAppearancePerObstacle = pearl ? 100 : 1;
        game.LoadScene();
        game.Host.Step();
        var pools = game.Obstacles;
        // Finds the lowest placed obstacle that is a cave, or is not one, as the case demands.
        var index = pools.allObstacles.FindIndex(o => (o.type == ObstacleType.k_Double) == cave);
        var target = pools.allObstacles[index];
        // Drops the obstacles below the target, so that it stands at the front of the list, where
        // recycling is expected.
        pools.allObstacles.RemoveRange(0, index);

        // A hundredth of a unit above the limit the obstacle must stay, and a hundredth below it
        // must go.
        target.Transform.Position = new Vector3(0f, -limit + 0.01f, 20f);
        game.Host.Step();
        Assert.Same(target, pools.allObstacles[0]);
        Assert.True(target.GameObject.ActiveSelf);

        target.Transform.Position = new Vector3(0f, -limit - 0.01f, 20f);
        game.Host.Step();
        Assert.DoesNotContain(target, pools.allObstacles);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.False(target.collectable!.ActiveSelf);
        Assert.Equal(new Vector3(0f, PG_Obstacle.PooledY, 20f), target.Transform.Position);
        // Entries were removed from the front, so a full count shows that new obstacles were
        // generated in their place.
        Assert.Equal(PG_Constants.MAX_OBSTACLES, pools.allObstacles.Count);
    }
}
