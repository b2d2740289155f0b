/*
 * Makes the same pictures and sounds on the test's own thread and on several workers at once, and
 * demands identical results. The picture theory receives only a name from Drawings and looks up
 * the drawing itself in SpriteDrawings. The reef test instead compares what SeaArt.Instance
 * already lists with reefs drawn here one at a time.
 */
using Brinefin.Content;
using Brinefin.Content.Audio;
using Engine.Graphics;

namespace Brinefin.Tests.Content;

/// <summary>
/// The game's art and sounds are made on workers at start-up, several sets at once; what a worker makes
/// must be what the main thread would have made, pixel for pixel and sample for sample.
/// </summary>
public class ContentWarmUpTests
{
    private const int Workers = 6;

    public static TheoryData<string> Drawings => new(SpriteDrawings.Keys);

    /// <summary>
    /// Each entry yields an array of frames, so single pictures are wrapped in a one-element array.
    /// The key doubles as the test case's name and appears in its failure message.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite[]>> SpriteDrawings = new(StringComparer.Ordinal)
    {
        ["GoldFish"] = CharacterArt.GoldFish,
        ["Octopus"] = CreatureArt.Octopus,
        ["BlueCave"] = () => [ReefArt.Draw(ReefArt.BlueCave)],
        ["GreenCave"] = () => [ReefArt.Draw(ReefArt.GreenCave)],
        ["Hurdle"] = () => [ReefArt.Draw(ReefArt.BlueReefs[^1])],
        ["StillWaterGreen"] = () => [BackdropArt.StillWater(true)],
        ["ScoreLine"] = () => [PickupArt.ScoreLine("BEST", SeaPalette.HighScoreLine, "HighScoreLine")],
    };

    [Theory]
    [MemberData(nameof(Drawings))]
    public async Task ArtDrawnOnWorkersAtOnceEqualsArtDrawnHere(string name)
    {
        var draw = SpriteDrawings[name];
        var here = Pixels(draw());
        // The tasks overlap on the same drawing, so state shared between two calls could show up
        // as differing pixels.
        var onWorkers = await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(() => Pixels(draw()))));
        foreach (var worker in onWorkers)
        {
            // Checked first, so that indexing worker[i] below stays in range.
            Assert.Equal(here.Count, worker.Count);
            for (var i = 0; i < here.Count; i++)
            {
                Assert.True(here[i].AsSpan().SequenceEqual(worker[i]), name + " frame " + i + " differs when drawn on a worker");
            }
        }
    }

    [Fact]
    public async Task SoundsSynthesisedOnWorkersAtOnceEqualSoundsSynthesisedHere()
    {
        Func<float[]>[] sounds = [() => EffectSounds.EelShock().Samples, () => EffectSounds.HighScore().Samples, () => MusicLoops.MainMenu().Samples];
        foreach (var synthesise in sounds)
        {
            var here = synthesise();
            var onWorkers = await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(synthesise)));
            // Samples are compared without tolerance; a rounding difference fails.
            Assert.All(onWorkers, samples => Assert.True(here.AsSpan().SequenceEqual(samples)));
        }
    }

    [Fact]
    public void TheRunsReefsDrawnSideBySideAreListedInCatalogueOrderWithThePixelsOfOneByOne()
    {
        ReefShape[] catalogue = [.. ReefArt.BlueReefs, .. ReefArt.GreenCorals, ReefArt.BlueCave, ReefArt.GreenCave];
        var listed = SeaArt.Instance.Sprites.Where(s => s.Path.StartsWith("Sprites/Reefs/", StringComparison.Ordinal)).ToList();
        // Equal sequences also prove equal lengths, which the indexing in the loop relies on.
        Assert.Equal(catalogue.Select(r => "Sprites/Reefs/" + r.Name), listed.Select(s => s.Path));
        for (var i = 0; i < catalogue.Length; i++)
        {
            // The lookup by name and the list must hold the same Sprite object, not two equal
            // ones.
            Assert.Same(SeaArt.Instance.Reefs[catalogue[i].Name], listed[i].Sprite);
            Assert.True(ReefArt.Draw(catalogue[i]).Image.Rgba.AsSpan().SequenceEqual(listed[i].Sprite.Image.Rgba), catalogue[i].Name + " differs");
        }
    }

    private static List<byte[]> Pixels(Sprite[] frames) => frames.Select(f => f.Image.Rgba.ToArray()).ToList();
}
