using System.Text.Json.Nodes;

namespace Bench.ShippedGame;

/// <summary>
/// A data folder of a player who has played before: made by a headless autoplay run on a fresh folder,
/// which agrees to the privacy policy, plays the tutorial and goes on into runs. Each measured run gets a
/// copy of it, so that every run starts from the same state.
/// </summary>
internal sealed class ReturningPlayer : IDisposable
{
    private const int PreparingFrames = 3000;
    private static readonly TimeSpan PreparingLimit = TimeSpan.FromMinutes(2);
    private readonly List<string> folders = [];

    private ReturningPlayer(string folder)
    {
        Folder = folder;
        folders.Add(folder);
    }

    public string Folder { get; }

    /// <summary>Prepares the folder; null when the headless run did not get the player past the first start.</summary>
    public static ReturningPlayer? Prepare()
    {
        var player = new ReturningPlayer(NewFolder());
        var stats = GameProcess.Run(["--headless", "--autoplay", "--seed", "1", "--frames", PreparingFrames.ToString(), "--data-dir", player.Folder],
            PreparingLimit, "preparing a returning player");
        var ints = stats is null ? null : ReadInts(Path.Combine(player.Folder, "settings.json"));
        if (ints is null || !Array.TrueForAll(GameProcess.ReturningPlayerKeys, key => ints[key] is not null))
        {
            Console.Error.WriteLine("The headless run did not get past the privacy ask and the tutorial (settings lack "
                + string.Join(" or ", GameProcess.ReturningPlayerKeys) + ")");
            player.Dispose();
            return null;
        }
        return player;
    }

    /// <summary>A fresh copy of the prepared folder, removed with this object.</summary>
    public string Copy()
    {
        var copy = NewFolder();
        folders.Add(copy);
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(Folder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "brinefin-bench-player-" + Guid.NewGuid().ToString("N"));

    public static void Delete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
            // A folder that outlives the bench is only a leftover in the temp folder.
        }
    }

    public void Dispose() => folders.ForEach(Delete);

    private static JsonObject? ReadInts(string settingsFile)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(settingsFile))?["ints"] as JsonObject;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
