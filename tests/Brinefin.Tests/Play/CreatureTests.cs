/*
 * Exercises creature obstacles and scenery creatures in the real scene. The obstacle tests stop
 * the scrolling through StillChannel, take an obstacle from its pool with Place, and call
 * AreaOnFish to lay one of its trigger areas on the fish's row, which replaces scrolling past it.
 * A couple of steps let the touch register, and longer runs let the animation or movement finish.
 * The sea horse, swarm and sine tests go through the controllers that own those creatures instead.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Play;
using Brinefin.State;
using Engine.SceneObjects;

namespace Brinefin.Tests.Play;

public class CreatureTests
{
    /// <summary>A scene with a fish swimming and nothing scrolling, and no walls to end it.</summary>
    private static PG_Player StillChannel(GameFixture game)
    {
        // Order matters: a step follows the load before objects are looked up, the walls go off
        // before a fish is there to hit them, and another step follows LoadPlayer before the fish
        // is read.
        game.LoadScene();
        game.Host.Step();
        GameObject.Find("WallsNoBounce")?.SetActive(false);
        game.Find<PG_PlayerController>().LoadPlayer("Player1");
        game.Host.Step();
        return game.Fish!;
    }

    /// <summary>
    /// Readies a pooled obstacle at y 40, well above the fish, so that nothing triggers until a
    /// test moves it. Nothing here adds it to allObstacles, so a test that wants it recycled has to
    /// insert it there itself.
    /// </summary>
    private static PG_Obstacle Place(List<PG_Obstacle> kind, int index = 0)
    {
        var obstacle = kind[index];
        obstacle.GameObject.SetActive(true);
        obstacle.RePosition(new Vector3(0f, 40f, 20f), true, 0f);
        return obstacle;
    }

    /// <summary>Puts the obstacle where its area at <paramref name="areaY"/> lies on the fish's row.</summary>
    private static void AreaOnFish(PG_Obstacle obstacle, float areaY) =>
        obstacle.Transform.Position = new Vector3(0f, PG_Constants.PLAYER_Y - areaY, 20f);

    /// <summary>
    /// Each of the two areas works once per placement. Offset 8 is used to take the fish off both
    /// areas, so that coming back counts as a second touch.
    /// </summary>
    [Fact]
    public void ABlowFishPuffsAndRelaxesOncePerPlacement()
    {
        using var game = new GameFixture();
        StillChannel(game);
        var blowFish = Place(game.Obstacles.blowFish);
        var animator = blowFish.obstacle1Animator!;

        AreaOnFish(blowFish, CreatureObstacleTemplates.BlowFishAttackY);
        game.Host.Step(2);
        Assert.True(blowFish.blowFishBackToAttack);
        Assert.Equal("attack", animator.CurrentName);
        game.Host.Step(30);
        Assert.Equal("puffed", animator.CurrentName);
        // Leaving and touching the attack area again must not restart the clip: it is still
        // "puffed" rather than "attack".
        AreaOnFish(blowFish, 8f);
        game.Host.Step(2);
        AreaOnFish(blowFish, CreatureObstacleTemplates.BlowFishAttackY);
        game.Host.Step(2);
        Assert.Equal("puffed", animator.CurrentName);

        AreaOnFish(blowFish, CreatureObstacleTemplates.BlowFishRelaxY);
        game.Host.Step(2);
        Assert.Equal("backtoidle", animator.CurrentName);
        game.Host.Step(30);
        // The same check for relaxing: the 30 steps have finished "backtoidle", and a second touch
        // leaves the fish in "idle".
        AreaOnFish(blowFish, 8f);
        game.Host.Step(2);
        AreaOnFish(blowFish, CreatureObstacleTemplates.BlowFishRelaxY);
        game.Host.Step(2);
        Assert.Equal("idle", animator.CurrentName);

        // A new placement may attack again.
        blowFish.RePosition(new Vector3(0f, 40f, 20f), true, 0f);
        AreaOnFish(blowFish, CreatureObstacleTemplates.BlowFishAttackY);
        game.Host.Step(2);
        Assert.Equal("attack", animator.CurrentName);
    }

    [Fact]
    public void AnUrchinThatAttackedComesBackSmallFromRecycling()
    {
        using var game = new GameFixture();
        StillChannel(game);
        var pools = game.Obstacles;
        var urchin = Place(pools.urchin);
        var small = urchin.obstacle1!;
        var puffed = urchin.obstacle2!;
        Assert.False(puffed.ActiveSelf);
        // The obstacle's root stays at x 0; the sprites alone are shifted to the left side.
        Assert.Equal(new Vector3(-5.75f, urchin.Transform.Position.Y, 20f), urchin.obstacleSprites!.Transform.Position);

        AreaOnFish(urchin, CreatureObstacleTemplates.UrchinSensorY);
        game.Host.Step(2);
        Assert.False(small.ActiveSelf);
        Assert.True(puffed.ActiveSelf);
        // 70 steps are enough for the puffed body to grow to full scale. Recycling must undo this
        // growth, which the last assertion checks against the starting 0.6.
        game.Host.Step(70);
        Assert.Equal(Vector3.One, puffed.Transform.LocalScale);

        // The front of the list is the place of the lowest obstacle, and y -30 is far below the
        // recycling limit, so the next step takes the urchin out.
        pools.allObstacles.Insert(0, urchin);
        urchin.Transform.Position = new Vector3(0f, -30f, 20f);
        game.Host.Step();

        Assert.False(urchin.GameObject.ActiveSelf);
        Assert.True(small.ActiveSelf);
        Assert.False(puffed.ActiveSelf);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0.6f), puffed.Transform.LocalScale);
    }

    /// <summary>
    /// Index 1 of the urchin pool is the right-hand one. Its side is read from the world position,
    /// which already includes the mirroring by the negative scale.
    /// </summary>
    [Fact]
    public void TheRightUrchinIsMirroredByItsScaleAndWaitsOnTheRight()
    {
        using var game = new GameFixture();
        StillChannel(game);
        var urchin = Place(game.Obstacles.urchin, 1);

        Assert.True(urchin.Transform.LocalScale.X < 0f);
        Assert.Equal(5.75f, urchin.obstacleSprites!.Transform.Position.X, 4);
    }

    /// <summary>
    /// The seconds are the full crossing time of each kind. At half of it the creature must be near
    /// the middle, and just after it exactly as far out on the right as it began on the left.
    /// </summary>
    [Theory]
    [InlineData(true, 6.5f)]
    [InlineData(false, 7f)]
    public void ACrossingCreatureSwimsFromOneSideToTheOtherAndStopsWhenRecycled(bool eel, float seconds)
    {
        using var game = new GameFixture();
        StillChannel(game);
        var pools = game.Obstacles;
        var obstacle = Place(eel ? pools.eel : pools.piranha, 0);
        var creature = obstacle.obstacle1!;
        var w = game.State.screenWidthInWorldPoints;
        // The waiting place is half the screen width plus a margin, off screen: with a width of 10
        // the eel would wait at -8.75 and the piranhas at -8.
        var wait = eel ? w / 2f + 3.75f : w / 2f + 3f;
        Assert.Equal(-wait, creature.Transform.Position.X, 4);
        Assert.Equal(-1f, creature.Transform.LocalScale.X);

        AreaOnFish(obstacle, eel ? CreatureObstacleTemplates.EelSensorY : CreatureObstacleTemplates.PiranhaSensorY);
        // Taken before the two trigger steps, so that the waits below subtract the time those
        // steps used. For the eel the checks fall at 3.25 and 6.6 seconds after this moment.
        var start = Engine.Timing.Time.TimeSinceStart;
        game.Host.Step(2);
        game.StepFor(start + seconds / 2f - Engine.Timing.Time.TimeSinceStart);
        Assert.InRange(creature.Transform.Position.X, -0.3f, 0.3f);
        game.StepFor(start + seconds + 0.1f - Engine.Timing.Time.TimeSinceStart);
        Assert.Equal(wait, creature.Transform.Position.X, 3);

        // A second crossing is cut short by recycling after 30 steps. The position is then
        // compared without tolerance, since a movement that kept running would shift it.
        obstacle.RePosition(new Vector3(0f, 40f, 20f), true, 0f);
        AreaOnFish(obstacle, eel ? CreatureObstacleTemplates.EelSensorY : CreatureObstacleTemplates.PiranhaSensorY);
        game.Host.Step(30);
        pools.allObstacles.Insert(0, obstacle);
        obstacle.Transform.Position = new Vector3(0f, -30f, 20f);
        game.Host.Step();
        var stoppedAt = creature.Transform.Position.X;
        game.Host.Step(30);
        Assert.Equal(stoppedAt, creature.Transform.Position.X);
    }

    /// <summary>
    /// The lunge is measured in local space, so moving the whole lobster onto the fish's row does
    /// not disturb the comparison with the rest position.
    /// </summary>
    [Fact]
    public void ALobsterLungesAtTheFishOnItsSideAndDrawsBack()
    {
        using var game = new GameFixture();
        StillChannel(game);
        var lobster = Place(game.Obstacles.lobster, 0);
        var claws = lobster.obstacle1!;
        var rest = claws.Transform.LocalPosition;

        AreaOnFish(lobster, CreatureObstacleTemplates.LobsterSensorY);
        game.Host.Step(2);
        Assert.Equal("attack", lobster.obstacle1Animator!.CurrentName);
        game.Host.Step(20);
        // Twenty steps into the attack the claws are more than one unit towards the channel; sixty
        // steps later they must be back at exactly the rest position.
        Assert.True(claws.Transform.LocalPosition.X > rest.X + 1f);
        game.Host.Step(60);

        Assert.Equal("idle", lobster.obstacle1Animator.CurrentName);
        Assert.Equal(rest, claws.Transform.LocalPosition);
    }

    [Fact]
    public void ASeaHorseThatCompletesItsPathReturnsExactlyToWhereItStarted()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        var herd = game.Find<PG_SeaHorseController>();
        var seaHorse = herd.allSeaHorse[0];
        var start = seaHorse.Transform.Position;

        herd.ActivateAll();
        // Shows that the sea horse has really moved and turned, without which the equalities at
        // the end would prove nothing.
        game.Host.Step(100);
        Assert.NotEqual(start, seaHorse.Transform.Position);
        Assert.NotEqual(Vector3.Zero, seaHorse.Transform.EulerAngles);
        Assert.True(game.StepUntil(() => !seaHorse.isActive, 3000));

        // Compared without tolerance: a path that merely ended close to its start would drift a
        // little further on every release.
        Assert.Equal(start, seaHorse.Transform.Position);
        Assert.Equal(Vector3.Zero, seaHorse.Transform.EulerAngles);
        Assert.Equal(0f, seaHorse.angle);
    }

    [Fact]
    public void ASwarmFishCirclesOnceAndWaitsAtItsCentreAgain()
    {
        using var game = new GameFixture();
        game.LoadScene();
        game.Host.Step();
        var swarm = game.Find<PG_SwarmController>();
        var fish = swarm.allSwarmFish[0];
        var centre = fish.Transform.Position;
        var minX = float.MaxValue;
        var maxX = float.MinValue;

        swarm.ActivateAll();
        // The condition doubles as a sampler: each evaluation widens the range of x the fish has
        // reached, and it turns true once the fish has gone inactive.
        game.StepUntil(() =>
        {
            minX = MathF.Min(minX, fish.Transform.Position.X);
            maxX = MathF.Max(maxX, fish.Transform.Position.X);
            return !fish.isActive;
        }, 1000);

        Assert.False(fish.isActive);
        Assert.Equal(centre, fish.Transform.Position);
        Assert.Equal(PG_SwarmFish.StartAngle, fish.angle);
        // The circle of radius 9 crosses into the channel from the side the swarm waits on.
        Assert.InRange(maxX - centre.X, 8.5f, 9f);
        Assert.True(maxX > -3f);
    }

    [Fact]
    public void SceneryCreaturesWaitForTheirFirstReleaseAndTheEndOfTheRunCancelsTheRest()
    {
        // The coarse step of 0.05 seconds keeps half a minute of play down to some hundreds of
        // steps.
        using var game = new GameFixture(fixedDelta: 0.05f);
        game.StartRun();
        GameObject.Find("WallsNoBounce")?.SetActive(false);
        var swarm = game.Find<PG_SwarmController>().allSwarmFish[0];
        var sine = game.Find<PG_FishSine>().allSwarmFish[0];
        var seaHorse = game.Find<PG_SeaHorseController>().allSeaHorse[0];
        var start = Engine.Timing.Time.TimeSinceStart;

        // Checks on both sides of the release: the swarm is still waiting at 9.9 seconds and
        // swimming at 10.1. Later waits are worked out from start, so rounding to whole steps does
        // not add up.
        game.StepFor(9.9f);
        Assert.False(swarm.isActive);
        game.StepFor(start + 10.1f - Engine.Timing.Time.TimeSinceStart);
        Assert.True(swarm.isActive);
        Assert.False(seaHorse.isActive);
        game.StepFor(start + 20.1f - Engine.Timing.Time.TimeSinceStart);
        Assert.True(seaHorse.isActive);
        Assert.False(sine.isActive);

        // The sine fish have not been released when the run ends, so their staying inactive at 31
        // seconds shows that the pending release was dropped.
        game.Controller.GameOver();
        game.StepFor(start + 31f - Engine.Timing.Time.TimeSinceStart);
        Assert.False(sine.isActive);
    }
}
