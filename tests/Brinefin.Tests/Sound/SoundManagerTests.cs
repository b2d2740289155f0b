/*
 * Exercises the sound manager against a host that records the name of each sound started. Tests
 * call the manager, advance the host with Step so that playback time passes, then look at the
 * Started list and at the state of the individual players. Effects share three players and the two
 * pieces of music have one each, so what cuts or blocks what depends on which player a sound uses.
 * The effect and music switches live in the game state and are set before the call they should
 * influence.
 */
using Brinefin.Sound;
using Brinefin.State;
using Engine.Audio;
using Engine.SceneLoading;
using Engine.SceneObjects;

namespace Brinefin.Tests.Sound;

/// <summary>
/// The real sound manager on the headless host: its players keep their state and the silent recorder
/// lists every sound started, so the tests see what played, on which player, and what was cut.
/// </summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly GameFixture game = new(seed: 7, gameScene: false);
    private readonly PG_SoundManager sound;

    public SoundManagerTests()
    {
        // Install comes before GetInstance, and both need the fixture, which exists by now because
        // field initialisers run before the constructor body.
        PG_SoundManager.Install();
        sound = PG_SoundManager.GetInstance();
    }

    public void Dispose() => game.Dispose();

    private IReadOnlyCollection<string> Started => game.Host.Audio.Started;

    /// <summary>
    /// Pairs each call with the name of the clip it must start. The order matters: the test with
    /// effects on plays the table from top to bottom and compares Started with it as a sequence.
    /// </summary>
    private static readonly (string Clip, Action<PG_SoundManager> Play)[] Effects =
    [
        ("Tap", m => m.PlayTapSound()),
        ("PearlPickup", m => m.PlayPickUpSound()),
        ("HitRock", m => m.PlayHurtSound()),
        ("HealthPickUp", m => m.PlayHeartPickUpSound()),
        ("Death", m => m.PlayDeathSound()),
        ("Click", m => m.PlayClickSound()),
        ("Fish_Shield_on", m => m.PlayShieldOnSound()),
        ("Fish_Dead_With_Electric_Spark_3", m => m.PlayEelShockSound()),
        ("Fish_Crossing_High_Score_3", m => m.PlayHighScore()),
    ];

    [Fact]
    public void WithEffectsOffNoEffectPlaysAndTheMusicIsUnaffected()
    {
        game.State.gameSoundEnabled = false;

        foreach (var (_, play) in Effects)
        {
            play(sound);
            game.Host.Step();
        }
        sound.PlayMainMenuMusic();
        game.Host.Step();

        Assert.Equal(["MainMenuMusic"], Started);
        Assert.False(sound.sfxPlayer1!.IsPlaying || sound.sfxPlayer2!.IsPlaying || sound.sfxPlayer3!.IsPlaying);
        Assert.True(sound.mainMenuMusicPlayer!.IsPlaying);
    }

    [Fact]
    public void WithEffectsOnEachEffectPlaysItsOwnClip()
    {
        foreach (var (_, play) in Effects)
        {
            play(sound);
            // Playback runs at about 60 steps a second (120 steps move the music by 2 seconds
            // below), so 90 steps last 1.5 seconds. That outlasts every effect, so none is still
            // playing when the next one is asked for.
            game.Host.Step(90);
        }

        Assert.Equal(Effects.Select(e => e.Clip), Started);
    }

    /// <summary>
    /// The click and the pearl share sfxPlayer2, so the later one replaces the earlier; the tap
    /// uses sfxPlayer1 and plays alongside. Started still lists the click, as it records starts and
    /// not what is still heard.
    /// </summary>
    [Fact]
    public void APearlCutsTheClickOnTheSamePlayerAndATapCutsNeither()
    {
        sound.PlayClickSound();
        game.Host.Step();
        sound.PlayPickUpSound();
        sound.PlayTapSound();
        game.Host.Step();

        Assert.Equal(["Click", "PearlPickup", "Tap"], Started);
        Assert.Equal("PearlPickup", sound.sfxPlayer2!.Clip!.Name);
        Assert.True(sound.sfxPlayer2.IsPlaying);
        Assert.Equal("Tap", sound.sfxPlayer1!.Clip!.Name);
        // Two voices mix: the pearl and the tap; the click's voice is gone.
        Assert.Equal(2, AudioSystem.Mixer.VoiceCount);
    }

    [Fact]
    public void AScoreLineIsNotAnnouncedOverTheShieldSoundButIsOnceItEnds()
    {
        sound.PlayShieldOnSound();
        game.Host.Step();
        sound.PlayHighScore();
        // The refused call must also leave the player's clip alone, not just keep the new name out
        // of Started.
        Assert.Equal("Fish_Shield_on", sound.sfxPlayer3!.Clip!.Name);

        // About one second, enough for the shield sound to end and free the player.
        game.Host.Step(60);
        sound.PlayHighScore();

        Assert.Equal(["Fish_Shield_on", "Fish_Crossing_High_Score_3"], Started);
    }

    [Fact]
    public void TheMusicSwitchGatesPlayingButNeverStopping()
    {
        game.State.gameMusicEnabled = false;
        sound.PlayBgMusic();
        sound.PlayMainMenuMusic();
        Assert.False(sound.bgMusicPlayer!.IsPlaying || sound.mainMenuMusicPlayer!.IsPlaying);

        game.State.gameMusicEnabled = true;
        sound.PlayBgMusic();
        // The switch goes off while the music plays, to show that pausing and stopping still work
        // then.
        game.State.gameMusicEnabled = false;
        sound.PauseBgMusic();
        Assert.True(sound.bgMusicPlayer.IsPaused);
        sound.StopBgMusic();

        Assert.False(sound.bgMusicPlayer.IsPlaying || sound.bgMusicPlayer.IsPaused);
    }

    [Fact]
    public void PausedRunMusicCarriesOnFromWhereItStopped()
    {
        sound.PlayBgMusic();
        game.Host.Step(120);
        sound.PauseBgMusic();
        float at = sound.bgMusicPlayer!.Time;
        game.Host.Step(120);

        sound.PlayBgMusic();

        Assert.True(sound.bgMusicPlayer.IsPlaying);
        // The position is read straight after the restart with no step between, so it must equal
        // the saved one; starting over would give about 0 and not 2.
        Assert.Equal(at, sound.bgMusicPlayer.Time, 2);
        Assert.InRange(at, 1.9f, 2.1f);
    }

    [Fact]
    public void ASceneReloadKeepsTheOneManagerAndItsMusicPlaying()
    {
        // The fixture was built without the game scene, so a small stand-alone one is registered
        // under its name for the reload to load.
        SceneManager.Register(PG_GameState.GameSceneName, () => new GameObject("Scenery"));
        sound.PlayMainMenuMusic();
        game.Host.Step(30);

        game.State.ReloadGameScene();
        game.Host.Step(2);
        sound.PlayMainMenuMusic();
        game.Host.Step();

        var managers = new List<PG_SoundManager>();
        GameObject.FindObjectsOfType(managers);
        Assert.Same(sound, Assert.Single(managers));
        Assert.Same(sound, PG_Sound.Manager);
        Assert.True(sound.mainMenuMusicPlayer!.IsPlaying);
        // The second PlayMainMenuMusic call finds the tune still playing and must not start it
        // again, so its name is recorded once.
        Assert.Single(Started, "MainMenuMusic");
    }

    [Fact]
    public void EveryClipOfTheSoundTableIsAudibleAndTheTunesLoop()
    {
        // The two tunes must stay first: the length checks below split the array at index 2 into
        // tunes and effects.
        var clips = new[]
        {
            sound.bgMusic, sound.mainMenuMusic, sound.tapSound, sound.pickUpSound, sound.hitHurtSound, sound.heartPickUpSound,
            sound.deathSound, sound.buttonTap, sound.shieldOn, sound.eelShock, sound.highScore,
        };

        foreach (var clip in clips)
        {
            Assert.NotNull(clip);
            var peak = clip!.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.5f and <= 1f, clip.Name + " peaks at " + peak);
            // A separate check is needed because Max ranks NaN below every other number, so a
            // stray NaN would not show in the peak.
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
        }
        Assert.True(sound.bgMusicPlayer!.Loop && sound.mainMenuMusicPlayer!.Loop);
        Assert.All(clips[..2], tune => Assert.True(tune!.Length > 10f, tune.Name + " is a tune, not a jingle"));
        Assert.All(clips[2..], effect => Assert.True(effect!.Length < 1.5f, effect.Name + " is a short effect"));
    }
}
