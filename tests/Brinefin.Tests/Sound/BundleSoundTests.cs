/*
 * Checks how sounds stored in the game's resource bundle, a zip file, replace the built-in clips.
 * One test exports the bundle and reads each sound back; the other alters an exported bundle, runs
 * the game's loader on it and inspects the sound manager. The altered bundle must be in the game's
 * data folder before LoadGame is called, and the host must be stepped until both loading flags are
 * set.
 */
using System.IO.Compression;
using Brinefin.Content.Audio;
using Brinefin.Screens.Loading;
using Brinefin.Sound;
using Engine.Audio;
using Engine.Logging;

namespace Brinefin.Tests.Sound;

/// <summary>Sounds in the game's content bundles: a replaced one plays, a missing or damaged one falls back to the built-in one.</summary>
public class BundleSoundTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);

    /// <summary>
    /// A square wave with a period of 40 samples, half a second long (4000 samples at 8000 per
    /// second). Its name matches the built-in clip, so the test tells them apart by rate, length
    /// and samples.
    /// </summary>
    private static readonly AudioClip Replacement = new("PearlPickup", Enumerable.Range(0, 4000).Select(i => i % 40 < 20 ? 0.5f : -0.5f).ToArray(), 8000);

    /// <summary>The exported bundles with the pearl sound replaced, the tap sound left out and the hit sound damaged.</summary>
    private static void ExportWithChangedSounds(string folder)
    {
        GameBundleExport.Write(folder);
        using var zip = ZipFile.Open(Path.Combine(folder, GameBundleNames.Resources), ZipArchiveMode.Update);
        // All three entries are deleted first because a zip archive accepts several entries of the
        // same name; creating one without deleting would leave the old sound beside it.
        foreach (var path in new[] { GameSounds.PearlPickup, GameSounds.Tap, GameSounds.HitRock })
        {
            zip.GetEntry(path + GameBundleNames.SoundExtension)!.Delete();
        }
        using (var entry = zip.CreateEntry(GameSounds.PearlPickup + GameBundleNames.SoundExtension).Open())
        {
            entry.Write(WaveFile.Write(Replacement));
        }
        using (var entry = zip.CreateEntry(GameSounds.HitRock + GameBundleNames.SoundExtension).Open())
        {
            // A RIFF/WAVE header followed by a data tag with neither length nor samples, so the
            // entry exists but cannot be read as a sound.
            entry.Write("RIFF\u0004\0\0\0WAVEdata"u8);
        }
    }

    private static AudioClip BuiltIn(string path) => GameSounds.All.Single(s => s.Path == path).Clip;

    [Fact]
    public void TheExportHoldsEverySoundByItsLookupPathAndItReadsBackAsTheBuiltInClip()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brinefin-bundles-" + Guid.NewGuid().ToString("N"));
        var resources = GameBundle.Open(File.ReadAllBytes(GameBundleExport.Write(folder)[0]));

        foreach (var (path, clip) in GameSounds.All)
        {
            var read = resources.Sound(path);
            Assert.NotNull(read);
            Assert.Equal((clip.SampleRate, clip.Samples.Length), (read.SampleRate, read.Samples.Length));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ABundlesReplacedSoundIsTheOnePlayedAndWhatItLacksOrHoldsDamagedIsBuiltIn()
    {
        using var game = new GameFixture(seed: 3);
        var sounds = PG_SoundManager.GetInstance();
        Assert.Same(BuiltIn(GameSounds.PearlPickup), sounds.pickUpSound);
        ExportWithChangedSounds(game.DataPath);

        var loaded = LoadLocalGame.LoadGame();
        Assert.True(game.Host.StepUntil(() => loaded.sceneLoaded && loaded.resourcesLoaded, HangGuard));
        sounds.PlayPickUpSound();

        Assert.Equal((Replacement.SampleRate, Replacement.Samples.Length), (sounds.sfxPlayer2!.Clip!.SampleRate, sounds.sfxPlayer2.Clip.Samples.Length));
        // The first 40 samples cover one full period. They are rounded because a pass through the
        // WAV encoding need not return exactly 0.5.
        Assert.Equal(Replacement.Samples[..40], sounds.sfxPlayer2.Clip.Samples[..40].Select(s => MathF.Round(s, 3)));
        Assert.Equal(Replacement.Name, ((RecordingAudioBackend)AudioSystem.Backend).Started.Last());
        Assert.Same(BuiltIn(GameSounds.Tap), sounds.tapSound);
        Assert.Same(BuiltIn(GameSounds.HitRock), sounds.hitHurtSound);
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Bundle sound " + GameSounds.HitRock, StringComparison.Ordinal)));
    }
}
