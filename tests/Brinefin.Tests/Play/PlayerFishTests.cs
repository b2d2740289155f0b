/*
 * Drives the player's fish on the headless host and checks how it ramps up, turns, hits walls and
 * hazards, and is protected by a shield or a blink. Each test builds its own GameFixture with a
 * fixed frame length, so a number of frames stands for an exact time: at 0.02 s, fifty frames are
 * one second. Settings and flags that shape a run are written first, then the run or tutorial
 * starts, and only then is the fish tapped, moved or given a trigger at its own position. Results
 * are read from the fish, the game state, the settings store, the log and the recording sound and
 * menu.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Play;
using Brinefin.Sound;
using Brinefin.State;
using Brinefin.Tests.Flow;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.Tests.Play;

public class PlayerFishTests
{
    /// <summary>Takes the side walls away so the fish can swim on for as long as a test needs.</summary>
    private static void NoWalls()
    {
        // The walls are found by name among the loaded objects, so call this once the scene is
        // there. A wall that isn't found is skipped without an error, and the test then fails only
        // if the fish reaches it.
        GameObject.Find("WallsNoBounce")?.SetActive(false);
        GameObject.Find("WallsBounce")?.SetActive(false);
    }

    /// <summary>
    /// The ramp takes two seconds in a normal run and five after the tutorial. Each length is tried
    /// with and without a tap on the way, because a turn must flip the direction without restarting
    /// or shortening the ramp.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, false, 5f)]
    [InlineData(true, true, 5f)]
    public void InNoBounceModeTheFishRampsFromRestToFullSpeedKeepingItsHeading(bool tutorial, bool turnEarly, float seconds)
    {
        const float frame = 1f / 60f;
        using var game = new GameFixture(fixedDelta: frame);
        game.State.showChildTutorial = tutorial;
        game.LoadScene();
        game.Host.Step();
        NoWalls();
        if (tutorial)
        {
            game.Controller.StartGameFromChildTutorial();
        }
        else
        {
            game.Controller.CuePlayPressed();
        }
        // A step comes every 0.1 s, so two seconds make 20 steps of 0.375 and five seconds make 50
        // steps of 0.15. No frame has been stepped since the start call, so the velocity must
        // already equal one such step.
        var fish = game.Fish!;
        // The first of the ramp's steps is taken at once.
        Assert.Equal(7.5f / (seconds / 0.1f), fish.velocity, 4);
        var start = Engine.Timing.Time.TimeSinceStart;
        if (turnEarly)
        {
            game.Host.Step(10);
            game.Host.Tap(GameFixture.OpenWater);
        }

        // The time already passed is taken off, so the frames spent before and on the early tap
        // don't shift the checkpoints: 0.2 s before the ramp's end and 0.05 s after it. The upper
        // bound of 7.49 fails a ramp that is done too soon.
        game.StepFor(start + seconds - 0.2f - Engine.Timing.Time.TimeSinceStart);
        Assert.InRange(fish.localVelocity, 6f, 7.49f);
        game.StepFor(start + seconds + 0.05f - Engine.Timing.Time.TimeSinceStart);

        // localVelocity is the speed without direction and stays positive after a turn, while
        // velocity carries the sign. The heading goes with it: -50 when swimming towards positive
        // X, 50 when swimming back.
        Assert.Equal(7.5f, fish.localVelocity, 3);
        Assert.Equal(turnEarly ? -7.5f : 7.5f, fish.velocity, 3);
        Assert.Equal(turnEarly ? 50f : -50f, fish.rotationAngle);
        Assert.Equal(fish.velocity, fish.playerBody!.Velocity.X, 3);
    }

    /// <summary>
    /// Velocity and rotationAngle change with the tap, but the transform takes time to follow.
    /// Sixteen further frames of 0.01 s are 0.16 s, more than twice a fifteenth of a second (about
    /// 0.067 s), so by then it must rest at the new heading.
    /// </summary>
    [Fact]
    public void ATapMirrorsHeadingAndVelocityAndTurnsTheFishInAFifteenthOfASecond()
    {
        using var game = new GameFixture(fixedDelta: 0.01f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        var fish = game.StartRun();
        game.Host.Step(30);
        var before = fish.velocity;

        game.Host.Tap(GameFixture.OpenWater);
        game.Host.Step();

        Assert.Equal(-before, fish.velocity);
        Assert.Equal(50f, fish.rotationAngle);
        Assert.Contains("PlayTapSound", sound.Calls);
        game.Host.Step(16);
        Assert.Equal(50f, fish.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Each case sets up one reason to ignore a tap, then compares direction, heading and sound
    /// before and after it. Only the bounce wall case runs in bounce mode, since in the other mode
    /// touching the wall would end the run.
    /// </summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("ended")]
    [InlineData("bounce wall")]
    [InlineData("shield button")]
    public void SomeTapsDoNotTurnTheFish(string situation)
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        game.State.noBounce = situation != "bounce wall";
        var fish = game.StartRun();
        game.Host.Step(5);
        var tapAt = GameFixture.OpenWater;
        switch (situation)
        {
            case "paused":
                game.State.gamePaused = true;
                break;
            case "ended":
                game.State.gameEnded = true;
                break;
            case "bounce wall":
                // The fish is put right at the wall instead of swimming there. Two frames let the
                // contact register, which sends it back and switches touch off; both are checked
                // first, so that the ignored tap is known to have that cause.
                fish.Transform.Position = new Vector3(5.2f, fish.Transform.Position.Y, 0f);
                game.Host.Step(2);
                Assert.False(fish.touchEnabled);
                Assert.True(fish.velocity < 0f);
                break;
            case "shield button":
                // The trigger has to lie under the finger, so the tap's screen point is turned
                // into a world position and ShieldBg is placed there.
                var world = game.State.GetWorldPos(tapAt);
                GameFixture.Trigger("ShieldBg", world, 1f);
                break;
        }
        var direction = MathF.Sign(fish.velocity);
        var angle = fish.rotationAngle;
        // Sounds from the start and the setup are dropped, so the last assertion judges this tap
        // alone. The sign of the velocity is compared, not its size, so a mere change of speed
        // doesn't fail the test.
        sound.Calls.Clear();

        game.Host.Tap(tapAt);
        game.Host.Step();

        Assert.Equal(direction, MathF.Sign(fish.velocity));
        Assert.Equal(angle, fish.rotationAngle);
        Assert.DoesNotContain("PlayTapSound", sound.Calls);
    }

    /// <summary>
    /// In this mode the fish has its full 7.5 from the start, without a ramp. The waits follow the
    /// order of a bounce: the direction flips, touch comes back, and the fish passes X = 0, well
    /// clear of the wall, before the tap turns it round again.
    /// </summary>
    [Fact]
    public void InBounceModeTheWallsSendTheFishBackAndTapsWorkAgainOnceItLeaves()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        game.State.noBounce = false;
        var fish = game.StartRun();
        Assert.Equal(7.5f, fish.velocity);

        Assert.True(game.StepUntil(() => fish.velocity < 0f, 200));
        Assert.True(fish.rotationAngle > 0f);
        Assert.True(game.StepUntil(() => fish.touchEnabled, 50));
        Assert.True(game.StepUntil(() => fish.Transform.Position.X < 0f, 100));
        game.Host.Tap(GameFixture.OpenWater);
        game.Host.Step();

        Assert.Equal(7.5f, fish.velocity);
        Assert.False(game.State.gameEnded);
    }

    /// <summary>
    /// The fish swims unsteered into the wall on the positive side, with at most 300 frames (6 s)
    /// to get there. Twenty more frames without any change in X show that it really stays where it
    /// died.
    /// </summary>
    [Fact]
    public void InNoBounceModeAWallEndsTheRun()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        var fish = game.StartRun();

        Assert.True(game.StepUntil(() => game.State.gameEnded, 300));

        Assert.InRange(fish.Transform.Position.X, 4.5f, 5.3f);
        Assert.Equal(Vector2.Zero, fish.playerBody!.Velocity);
        Assert.Equal("death", fish.animator!.CurrentName);
        Assert.Contains("PlayDeathSound", sound.Calls);
        var x = fish.Transform.Position.X;
        game.Host.Step(20);
        Assert.Equal(x, fish.Transform.Position.X);
    }

    [Fact]
    public void TheTutorialWallSaysTryAgainAndRestartsTheTutorialASecondLater()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        game.State.showChildTutorial = true;
        game.LoadScene();
        game.Host.Step();
        // The recording menu replaces the scene's own, so it can only be set after the scene has
        // loaded, and it must be in place before the tutorial starts to catch its texts.
        var menu = new RecordingMainMenu();
        game.Controller.mainMenuScript = menu;
        game.Controller.StartGameFromChildTutorial();
        var fish = game.Fish!;

        Assert.True(game.StepUntil(() => game.State.gameEnded, 500));
        Assert.False(fish.touchEnabled);
        Assert.Equal(["TRY AGAIN"], menu.TurnTexts);
        // 49 frames are 0.98 s, just short of the restart; three more make 1.04 s, just past it.
        game.Host.Step(49);
        Assert.False(game.State.isGameRestarted);
        game.Host.Step(3);

        // The reloaded scene goes straight back into the tutorial.
        Assert.False(game.State.isGameRestarted);
        Assert.True(game.State.showChildTutorial);
        Assert.False(game.State.gameEnded);
        // isGameRestarted reads false both before and after the reload, so a different fish object
        // is what proves that the scene was loaded again.
        Assert.NotSame(fish, game.Fish);
        Assert.NotNull(game.Fish);
    }

    [Fact]
    public void TheNinthTutorialTapCompletesItAndTheRunStartsASecondLater()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        game.State.showChildTutorial = true;
        game.LoadScene();
        game.Host.Step();
        NoWalls();
        var menu = new RecordingMainMenu();
        game.Controller.mainMenuScript = menu;
        game.Controller.StartGameFromChildTutorial();

        for (var i = 0; i < 9; i++)
        {
            game.Host.Tap(GameFixture.OpenWater);
            game.Host.Step(5);
        }
        Assert.Equal(["8", "7", "6", "5", "4", "3", "2", "1", "Complete!"], menu.TurnTexts);
        // A tenth tap, made while the completed tutorial waits for its run, must add no text. Only
        // about ten frames (0.2 s) have passed since the ninth, so the run must not have started;
        // the next fifty take it past the second.
        game.Host.Tap(GameFixture.OpenWater);
        game.Host.Step(5);
        Assert.Equal(9, menu.TurnTexts.Count);
        Assert.False(game.State.gameStarted);

        game.Host.Step(50);
        Assert.True(game.State.gameStarted);
        Assert.False(game.State.showChildTutorial);
        Assert.Equal(1, Settings.GetInt(PG_Player.TutorialCompleteKey));
    }

    /// <summary>
    /// Both cases end with the same single life, so the log line is what tells which of the two
    /// protections stopped the hit.
    /// </summary>
    [Theory]
    [InlineData("shield")]
    [InlineData("blink")]
    public void AShieldOrTheBlinkAfterAHitKeepsTheLife(string protection)
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var fish = game.StartRun();
        game.Host.Step(3);
        if (protection == "shield")
        {
            game.State.shieldTaken = true;
        }
        else
        {
            fish.isProtected = true;
        }

        GameFixture.Trigger("Iceberg", fish.Transform.Position);
        game.Host.Step(2);

        Assert.Equal(1, game.State.lives);
        Assert.False(game.State.gameEnded);
        Assert.True(Log.Contains(protection == "shield" ? "but shield taken!" : "but isProtected!"));
    }

    /// <summary>
    /// The frames add up from the moment the shield is taken: 20 are 0.4 s, 405 are 8.1 s, just
    /// into the warning, and 555 are 11.1 s, just past the end. Bounce mode keeps the walls from
    /// ending the run meanwhile.
    /// </summary>
    [Fact]
    public void TheShieldWarnsFromEightSecondsAndIsGoneAfterEleven()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        game.State.noBounce = false;
        Settings.SetInt(PG_SettingsKeys.TotalShields, 3);
        var fish = game.StartRun();
        var shield = fish.shield!;

        fish.ShieldTaken();
        game.Host.Step(20);
        Assert.True(game.State.shieldTaken);
        Assert.True(shield.GameObject.ActiveSelf);
        Assert.Equal("idleshield", shield.shieldAnimator!.CurrentName);

        game.Host.Step(385);
        Assert.Equal("timeout", shield.shieldAnimator.CurrentName);
        Assert.True(shield.GameObject.ActiveSelf);

        game.Host.Step(150);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.False(game.State.shieldTaken);
        Assert.False(game.State.shieldSpawned);
        Assert.Equal(0f, game.State.shiledTakenTime);
    }

    [Fact]
    public void WithTwoLivesTheFirstHitBlinksAndTheSecondAfterTheBlinkEndsTheRun()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        // One purchased life on top of the usual one gives two. It is stored before the run
        // starts, and the walls are then removed so that only the hazards can cost a life during
        // the long blink.
        Settings.SetInt(PG_SettingsKeys.LivesPurchased, 1);
        var fish = game.StartRun();
        NoWalls();
        Assert.Equal(2, game.State.lives);
        game.Host.Step(3);

        var reef = GameFixture.Trigger("Iceberg", fish.Transform.Position);
        game.Host.Step(2);
        // The first hazard is removed so that the second life can only be lost to the BlowFish.
        GameObject.Destroy(reef);

        Assert.Equal(1, game.State.lives);
        Assert.True(fish.isProtected);
        Assert.Equal("blink", fish.animator!.CurrentName);
        Assert.True(fish.bloodSplash!.GameObject.ActiveSelf);
        Assert.Contains("PlayHurtSound", sound.Calls);
        // The cast drops any part of a frame, and two extra frames carry the test safely past the
        // end. The splash ends before the blink does, so the second wait covers only the remaining
        // difference.
        game.Host.Step((int)(SeaAnimations.SplashSeconds / 0.02f) + 2);
        Assert.False(fish.bloodSplash.GameObject.ActiveSelf);
        game.Host.Step((int)((SeaAnimations.BlinkSeconds - SeaAnimations.SplashSeconds) / 0.02f) + 2);
        Assert.False(fish.isProtected);
        Assert.Equal("swim", fish.animator.CurrentName);

        GameFixture.Trigger("BlowFish", fish.Transform.Position);
        game.Host.Step(2);
        Assert.True(game.State.gameEnded);
        Assert.Equal("death", fish.animator.CurrentName);
        game.Host.Step(30);
        Assert.True(fish.stars!.ActiveSelf);
    }

    /// <summary>
    /// Each row names the sound that must play and the one that must not, so a hazard that
    /// triggered both would fail. Only the eel has its own clip and sound.
    /// </summary>
    [Theory]
    [InlineData("Eel", "deathshock", "PlayEelShockSound", "PlayDeathSound")]
    [InlineData("Piranha", "death", "PlayDeathSound", "PlayEelShockSound")]
    [InlineData("IcebergDouble", "death", "PlayDeathSound", "PlayEelShockSound")]
    public void TheLastLifeLostToAnEelEndsInTheShockAnimation(string hazard, string clip, string played, string notPlayed)
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        var fish = game.StartRun();
        game.Host.Step(3);

        GameFixture.Trigger(hazard, fish.Transform.Position);
        game.Host.Step(2);

        Assert.True(game.State.gameEnded);
        Assert.Equal(0, game.State.lives);
        Assert.Equal(clip, fish.animator!.CurrentName);
        Assert.Contains(played, sound.Calls);
        Assert.DoesNotContain(notPlayed, sound.Calls);
    }

    /// <summary>
    /// With a life to spare the eel's clip is "shock", not "deathshock". Protection already holds
    /// during the shock, and about 0.9 s later the blink has taken over.
    /// </summary>
    [Fact]
    public void AnEelThatDoesNotEndTheRunShocksTheFishAndThenItBlinks()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        Settings.SetInt(PG_SettingsKeys.LivesPurchased, 1);
        var fish = game.StartRun();
        game.Host.Step(3);

        GameFixture.Trigger("Eel", fish.Transform.Position);
        game.Host.Step(2);

        Assert.Equal(1, game.State.lives);
        Assert.Equal("shock", fish.animator!.CurrentName);
        Assert.True(fish.isProtected);
        game.Host.Step(45);
        Assert.Equal("blink", fish.animator.CurrentName);
    }

    /// <summary>
    /// Both triggers lie on the fish in the same frames. The pearl adds two to the run's count, to
    /// the balance and to the stored balance, and is switched off; the score line only plays its
    /// sound and must not count as a hazard.
    /// </summary>
    [Fact]
    public void APearlCountsDoubleAndAScoreLinePlaysItsSound()
    {
        using var game = new GameFixture(fixedDelta: 0.02f);
        var sound = new RecordingSound();
        PG_Sound.Source = () => sound;
        var fish = game.StartRun();
        game.Host.Step(3);
        var gems = game.State.gems;

        var pearl = GameFixture.Trigger("Gems", fish.Transform.Position);
        GameFixture.Trigger("HighScoreLine", fish.Transform.Position);
        game.Host.Step(2);

        Assert.False(pearl.ActiveSelf);
        Assert.Equal(2, game.State.pearlsCollected);
        Assert.Equal(gems + 2, game.State.gems);
        Assert.Equal(gems + 2, Settings.GetInt(PG_Constants.GEMS));
        Assert.Contains("PlayPickUpSound", sound.Calls);
        Assert.Contains("PlayHighScore", sound.Calls);
        Assert.False(game.State.gameEnded);
    }
}
