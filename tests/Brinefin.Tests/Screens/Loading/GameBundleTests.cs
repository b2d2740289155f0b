/*
 * Covers the picture bundles from export to use: writing them, loading them from the data folder,
 * looking a sprite up, and copying packaged bundles into that folder. LoadLocalGame.LoadGame
 * starts the loading of a scene and a resources bundle and announces success or failure through
 * events. A sprite that the loaded bundle lacks, or whose bundle is refused, comes from SeaArt
 * instead. Tests that need a changed bundle rewrite the exported zip before they start the load.
 */
using System.IO.Compression;
using Brinefin.Content;
using Brinefin.Screens.Loading;
using Engine.Graphics;
using Engine.Logging;

namespace Brinefin.Tests.Screens.Loading;

public class GameBundleTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);
    private const string GoldFishFrame = "Sprites/Characters/GoldFish_1";
    private const string PearlPath = "Sprites/Pickups/Pearl";

    /// <summary>
    /// A fresh GUID gives each call its own folder, so tests can't meet each other's bundles.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brinefin-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The exported bundles with every goldfish frame repainted in one flat colour at twice its pixel size, and no pearl.</summary>
    private static void ExportRepainted(string folder, Color paint)
    {
        GameBundleExport.Write(folder);
        using var zip = ZipFile.Open(Path.Combine(folder, GameBundleNames.Resources), ZipArchiveMode.Update);
        // Left out on purpose, so that looking the pearl up has to fall back to the built-in art.
        // The call throws if the export holds no pearl.
        zip.GetEntry(PearlPath + ".png")!.Delete();
        foreach (var (path, sprite) in SeaArt.Instance.Sprites.Where(s => s.Path.StartsWith("Sprites/Characters/GoldFish", StringComparison.Ordinal)))
        {
            zip.GetEntry(path + ".png")!.Delete();
            // Twice the pixels in both directions: a size taken from the picture itself would come
            // out wrong, which lets the test tell it from the built-in size.
            var image = new Image(sprite.Rect.Width * 2, sprite.Rect.Height * 2);
            image.Fill(paint);
            using var entry = zip.CreateEntry(path + ".png").Open();
            // The scale of 1 and the centred pivot only serve to wrap the image for encoding. The
            // sprite in the game is expected to have the built-in size and pivot.
            entry.Write(GameBundle.PictureOf(Sprite.Create(image, 1f, new System.Numerics.Vector2(0.5f, 0.5f))));
        }
    }

    private static LoadLocalGame LoadAndWait(GameFixture game)
    {
        var loaded = LoadLocalGame.LoadGame();
        Assert.True(game.Host.StepUntil(() => loaded.sceneLoaded && loaded.resourcesLoaded, HangGuard));
        return loaded;
    }

    [Fact]
    public void TheExportHoldsEveryBuiltInPictureByItsLookupPathAndOpensAsBundles()
    {
        var folder = NewFolder();
        var written = GameBundleExport.Write(folder);

        var names = written.SelectMany(path => GameBundle.Open(File.ReadAllBytes(path)).Paths).ToHashSet();
        foreach (var (path, _) in SeaArt.Instance.Sprites)
        {
            Assert.Contains(path + ".png", names);
        }
        // The order of the returned paths counts here: the second bundle holds nothing but
        // backdrops.
        Assert.All(GameBundle.Open(File.ReadAllBytes(written[1])).Paths, p => Assert.StartsWith(GameBundleExport.BackdropFolder, p));
    }

    [Fact]
    public void ARepaintedBundlesFishIsDrawnInTheRunAtTheBuiltInSize()
    {
        using var game = new GameFixture(seed: 3);
        ExportRepainted(game.DataPath, Color.Red);
        // Frame 1 is the one the fish shows after a single step, and so the one to compare with.
        var builtIn = SeaArt.Instance.GoldFish[1];
        LoadAndWait(game);

        var fish = game.StartRun();
        game.Host.Step();

        var sprite = fish.spRenderer!.Sprite!;
        Assert.NotSame(builtIn, sprite);
        Assert.Equal(builtIn.Size, sprite.Size);
        Assert.Equal(builtIn.Pivot, sprite.Pivot);
        Assert.Equal(Color.Red, sprite.Image.GetPixel(sprite.Image.Width / 2, sprite.Image.Height / 2));
        // Having the sprite on the renderer isn't enough; the last frame must contain a quad
        // textured with the repainted image.
        Assert.Contains(game.Host.Drawing.LastFrame, r => r.Quad is { } q && q.Texture == sprite.Image);
        // What the bundle lacks still comes from the built-in art.
        Assert.Same(SeaArt.Instance.Pearl, LoadLocalGame.getAssetAccordingToAvailableResource<Sprite>(PearlPath));
    }

    /// <summary>
    /// Garbage is too short to be a zip archive. The other two are proper archives with one entry
    /// too many: a path that climbs out of the folder, or a second entry under the goldfish frame's
    /// name.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("outside")]
    [InlineData("duplicate")]
    public void AnUnusableBundleIsReportedInOneLineAndTheBuiltInArtIsUsed(string damage)
    {
        using var game = new GameFixture(seed: 3);
        ExportRepainted(game.DataPath, Color.Red);
        var resources = Path.Combine(game.DataPath, GameBundleNames.Resources);
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(resources, [0x50, 0x4B, 3, 4, 9, 9, 9]);
                break;
            default:
                using (var zip = ZipFile.Open(resources, ZipArchiveMode.Update))
                {
                    zip.CreateEntry(damage == "outside" ? "../escape.png" : GoldFishFrame + ".png");
                }
                break;
        }
        // The listener is added before the load starts, so that the failure can't be missed.
        var failed = 0;
        LoadLocalGame.loadLocalFailed.Add(_ => failed++);
        var loaded = LoadLocalGame.LoadGame();
        Assert.True(game.Host.StepUntil(() => failed > 0, HangGuard));

        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Bundle " + GameBundleNames.Resources + " is not used")));
        Assert.Null(LoadLocalGame.GetCurrentlyLoadedGameBundle());
        // The goldfish in the damaged file was painted red, so getting the built-in object shows
        // that nothing of the refused bundle is used.
        Assert.Same(SeaArt.Instance.GoldFish[1], LoadLocalGame.getAssetAccordingToAvailableResource<Sprite>(GoldFishFrame));
        Assert.False(loaded.resourcesLoaded);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CompletionIsReportedOnlyOnceBothBundlesHaveLoadedInEitherOrder(bool sceneFirst)
    {
        using var game = new GameFixture(seed: 3, gameScene: false);
        var completions = 0;
        LoadLocalGame.loadLocalComplete.Add(_ => completions++);
        var loaded = LoadLocalGame.LoadGame();
        // The files are picked from the running load, because the events are raised with these
        // objects.
        var first = sceneFirst ? loaded.sceneLoadFile! : loaded.resourceLoadFile!;
        var second = sceneFirst ? loaded.resourceLoadFile! : loaded.sceneLoadFile!;

        // Raising the events by hand fixes the order, which real loading would leave to chance.
        // The first leaves the count at 0 and the second brings it to 1.
        AssetBundleLoader.loadFromStorageComplete.Raise(first);
        Assert.Equal(0, completions);
        AssetBundleLoader.loadFromStorageComplete.Raise(second);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TheCopyChainCopiesWhatTheDataFolderLacksAndASecondRunCopiesNothing()
    {
        using var game = new GameFixture(seed: 3, gameScene: false);
        var packaged = NewFolder();
        PG_LoadingSettings.PackagedFolder = packaged;
        GameBundleExport.Write(packaged);
        // Three bytes that differ from the packaged bundle: if the chain overwrote a file already
        // present, the comparison below would fail.
        var kept = new byte[] { 1, 2, 3 };
        File.WriteAllBytes(Path.Combine(game.DataPath, GameBundleNames.Resources), kept);

        PG_BundleCopyChain.Run();
        // The chain ends by loading the game, so a current game means that the copying is over.
        Assert.True(game.Host.StepUntil(() => LoadLocalGame.CurrentLoadedGame != null, HangGuard));

        // Of the two packaged bundles only the scene was missing, hence one copy.
        Assert.Equal(1, GameFixture.LinesContaining("Copied"));
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(game.DataPath, GameBundleNames.Resources)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(packaged, GameBundleNames.Scene)), File.ReadAllBytes(Path.Combine(game.DataPath, GameBundleNames.Scene)));

        var chain = PG_BundleCopyChain.Run();
        var before = LoadLocalGame.CurrentLoadedGame;
        Assert.True(game.Host.StepUntil(() => LoadLocalGame.CurrentLoadedGame != before, HangGuard));
        // The log runs on through both rounds, so a count still at 1 means that the second copied
        // nothing. The counter nevertheless goes through all the bundle names.
        Assert.Equal(1, GameFixture.LinesContaining("Copied"));
        Assert.Equal(chain.assetBundleNames.Length, chain.counter);
    }
}
