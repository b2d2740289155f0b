/*
 * Checks how object templates in the resources bundle change what a run creates. A test writes the
 * built-in bundles to the game's data folder, edits or damages the fish template inside the zip,
 * loads the bundles and starts a run. The order matters: an edit has to be in the zip before
 * LoadAndWait, and a built-in fish for comparison has to be made before it too. CleanUp clears one
 * run away before the next is started.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Screens.Loading;
using Engine.Logging;

namespace Brinefin.Tests.Screens.Loading;

/// <summary>Templates in the game's content bundles: the exported tree, changed by an artist, is what the run makes.</summary>
public class BundleTemplateTests
{
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Passing null selects the goldfish, the character these runs are played with, so an edit to
    /// this template reaches the fish that StartRun returns.
    /// </summary>
    private static readonly string FishTemplate = PG_Catalogue.CharacterOrGoldFish(null).TemplatePath;

    private static string Entry(string template) => template + GameBundleNames.TemplateExtension;

    /// <summary>Replaces one template's entry in the exported resources bundle with the given text.</summary>
    private static void Replace(string folder, string template, string text)
    {
        using var zip = ZipFile.Open(Path.Combine(folder, GameBundleNames.Resources), ZipArchiveMode.Update);
        // A zip may hold two entries of one name, and CreateEntry doesn't replace, so the old one
        // is deleted first. If there is none, the text is simply added.
        zip.GetEntry(Entry(template))?.Delete();
        // Declared after the archive and so disposed before it: the entry's stream is closed by
        // the time the archive writes its changes to disk.
        using var entry = zip.CreateEntry(Entry(template)).Open();
        entry.Write(Encoding.UTF8.GetBytes(text));
    }

    private static JsonObject Exported(string folder, string template)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(folder, GameBundleNames.Resources));
        using var stream = zip.GetEntry(Entry(template))!.Open();
        return JsonNode.Parse(stream)!.AsObject();
    }

    /// <summary>
    /// Steps the host until both the scene and the resources bundle are in. A bundle that is
    /// refused as a whole would run out the guard, so the damaged templates below must still leave
    /// the bundle loadable.
    /// </summary>
    private static void LoadAndWait(GameFixture game)
    {
        var loaded = LoadLocalGame.LoadGame();
        Assert.True(game.Host.StepUntil(() => loaded.sceneLoaded && loaded.resourcesLoaded, HangGuard));
    }

    [Fact]
    public void TheExportDescribesTheFishAndEveryObstacleByTheirTreesAsBuilt()
    {
        using var game = new GameFixture(seed: 3);
        GameBundleExport.Write(game.DataPath);

        var fish = Exported(game.DataPath, FishTemplate)["objects"]!.AsObject();
        // Objects are keyed by their path below the root, and the root itself has the empty key.
        Assert.Contains("", fish.Select(o => o.Key));
        Assert.True(fish.Count > 1, "the fish has parts below its root");
        using var zip = ZipFile.OpenRead(Path.Combine(game.DataPath, GameBundleNames.Resources));
        foreach (var obstacle in ObstacleSet.Piranhas)
        {
            Assert.NotNull(zip.GetEntry(Entry(ObstacleTemplates.Folder + obstacle)));
        }
    }

    [Fact]
    public void AnExportedTemplateLoadedBackChangesNothing()
    {
        using var game = new GameFixture(seed: 3);
        GameBundleExport.Write(game.DataPath);
        // Described before the bundles are loaded, so this is the built-in fish in the same form
        // as the one made from the bundle later.
        var builtIn = Encoding.UTF8.GetString(TemplateOverrides.Describe(game.StartRun().GameObject));
        game.Controller.CleanUp();

        LoadAndWait(game);
        var fromBundle = Encoding.UTF8.GetString(TemplateOverrides.Describe(game.StartRun().GameObject));

        Assert.Equal(builtIn, fromBundle);
        // Equal trees alone would also result if the template were refused and the built-in one
        // used, so a warning about it has to be ruled out as well.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Bundle template", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEditedTemplateIsWhatTheRunMakes()
    {
        using var game = new GameFixture(seed: 3);
        GameBundleExport.Write(game.DataPath);
        var document = Exported(game.DataPath, FishTemplate);
        var objects = document["objects"]!.AsObject();
        // The first non-empty key is a part below the root. The same path finds it again in the
        // finished fish through Transform.Find.
        var part = objects.Select(o => o.Key).First(k => k.Length > 0);
        objects[""]!["scale"] = new JsonArray(2.0, 2.0, 1.0);
        objects[part]!["active"] = false;
        Replace(game.DataPath, FishTemplate, document.ToJsonString());
        var builtIn = game.StartRun();
        var builtInScale = builtIn.Transform.LocalScale;
        game.Host.Step();

        LoadAndWait(game);
        game.Controller.CleanUp();
        var fish = game.StartRun();

        Assert.Equal(new Vector3(2f, 2f, 1f), fish.Transform.LocalScale);
        // Guards the test itself: if the built-in scale were already 2, 2, 1, the check above
        // would prove nothing.
        Assert.NotEqual(builtInScale, fish.Transform.LocalScale);
        Assert.False(fish.Transform.Find(part)!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The cases go from unreadable text to a single wrong value. 1e300 is valid JSON but too large
    /// for a float, and it is turned down with the same reason as a string among the numbers.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not JSON")]
    [InlineData("{\"things\": {}}", "no \"objects\"")]
    [InlineData("{\"objects\": {\"\": {\"scale\": [1, \"big\", 1]}}}", "is not three numbers")]
    [InlineData("{\"objects\": {\"\": {\"position\": [1e300, 0, 0]}}}", "is not three numbers")]
    [InlineData("{\"objects\": {\"\": {\"active\": \"yes\"}}}", "not true or false")]
    public void ADamagedTemplateGivesOneLineAndTheBuiltInOne(string text, string reason)
    {
        using var game = new GameFixture(seed: 3);
        GameBundleExport.Write(game.DataPath);
        Replace(game.DataPath, FishTemplate, text);
        var builtInScale = game.StartRun().Transform.LocalScale;
        game.Controller.CleanUp();
        LoadAndWait(game);

        // Two runs use the damaged template, so the single warning below shows that it is reported
        // once and not per run.
        var first = game.StartRun();
        game.Controller.CleanUp();
        var second = game.StartRun();

        Assert.Equal(builtInScale, first.Transform.LocalScale);
        Assert.Equal(builtInScale, second.Transform.LocalScale);
        var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Bundle template", StringComparison.Ordinal));
        Assert.Contains(reason, line.Message);
    }

    [Fact]
    public void ChangesToObjectsTheTemplateLacksAreReportedOnceAndTheRestApplies()
    {
        using var game = new GameFixture(seed: 3);
        GameBundleExport.Write(game.DataPath);
        // The root's scale is valid and must be applied, although the second key names an object
        // that the fish doesn't have.
        Replace(game.DataPath, FishTemplate, "{\"objects\": {\"\": {\"scale\": [3, 3, 1]}, \"NoSuchFin\": {\"active\": false}}}");
        LoadAndWait(game);

        var fish = game.StartRun();
        game.Controller.CleanUp();
        game.StartRun();

        Assert.Equal(new Vector3(3f, 3f, 1f), fish.Transform.LocalScale);
        var line = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Bundle template", StringComparison.Ordinal));
        Assert.Contains("NoSuchFin", line.Message);
    }
}
