/*
 * Tests the settings store end to end: values across restarts, damaged or partly readable files,
 * the order and wholeness of writes, failed writes, and when changes reach the disk. Start opens
 * an engine on the test's data folder, closing any earlier one, and Stop closes it, which also
 * writes what is still unsaved. The store is reached through a static class, so its calls belong
 * between Start and Stop. Writing goes on beside the test, so a test calls WaitForWrites, or
 * closes the engine, before it relies on the file's content.
 */
using System.Text;
using Engine.Hosts;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Tests.SettingsStore;

/// <summary>
/// The store against a real data folder that outlives each engine run, so a test can close the
/// engine and open it again as a restarted game would.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The time each step advances the engine, so 60 steps make one second.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has a folder of its own. The field
    /// only names it; tests that plant a file before Start create the folder themselves.
    /// </summary>
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "brinefin-settings-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    private string FilePath => Path.Combine(dataPath, Engine.SettingsStore.Settings.FileName);

    private string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Closing the previous engine first lets a second Start act as a restart over the same folder.
    /// </summary>
    private HeadlessHost Start()
    {
        host?.Dispose();
        host = new HeadlessHost(new HostOptions { FixedDelta = Frame, LogToConsole = false, DataPath = dataPath });
        return host;
    }

    private void Stop()
    {
        host?.Dispose();
        // Cleared so that a later Start or Dispose does not close the same host twice.
        host = null;
    }

    public void Dispose()
    {
        // The engine closes before the folder is deleted, since closing can still write to it.
        Stop();
        try
        {
            Directory.Delete(dataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// Looks for the key in quotes in the raw text, so "a" is not found inside "pearls". It proves
    /// that the name was stored, not its value or section, and a missing file counts as not stored.
    /// </summary>
    private bool StoredOnDisk(string key) => File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("\"" + key + "\"", StringComparison.Ordinal);

    [Fact]
    public void ValuesSurviveARestart()
    {
        Start();
        Engine.SettingsStore.Settings.SetInt("HighScore", 1234);
        Engine.SettingsStore.Settings.SetInt("Lowest", int.MinValue);
        Engine.SettingsStore.Settings.SetFloat("Volume", 0.1f);
        Engine.SettingsStore.Settings.SetFloat("Far", float.MaxValue);
        Engine.SettingsStore.Settings.SetFloat("Endless", float.NegativeInfinity);
        Engine.SettingsStore.Settings.SetFloat("Tiny", float.Epsilon);
        Engine.SettingsStore.Settings.SetString("Name", "Zoë \"the fin\" \\ 魚\nline two");
        Engine.SettingsStore.Settings.SetString("Empty", "");
        Engine.SettingsStore.Settings.SetString("gone", "soon");
        Engine.SettingsStore.Settings.SetInt("overwritten", 1);
        // Frames pass here, so the deletion and the change of type come later than the first
        // values rather than in the same frame.
        host!.Step(3);
        Engine.SettingsStore.Settings.DeleteKey("gone");
        Engine.SettingsStore.Settings.SetString("overwritten", "now a text");
        Stop();

        Start();
        Assert.Equal(1234, Engine.SettingsStore.Settings.GetInt("HighScore"));
        Assert.Equal(int.MinValue, Engine.SettingsStore.Settings.GetInt("Lowest"));
        // The float checks allow no tolerance, so the stored form must bring back exactly the same
        // value.
        Assert.Equal(0.1f, Engine.SettingsStore.Settings.GetFloat("Volume"));
        Assert.Equal(float.MaxValue, Engine.SettingsStore.Settings.GetFloat("Far"));
        // JSON has no number for infinity, so the store must write this value in some other form
        // and recognise it on reading.
        Assert.Equal(float.NegativeInfinity, Engine.SettingsStore.Settings.GetFloat("Endless"));
        Assert.Equal(float.Epsilon, Engine.SettingsStore.Settings.GetFloat("Tiny"));
        Assert.Equal("Zoë \"the fin\" \\ 魚\nline two", Engine.SettingsStore.Settings.GetString("Name"));
        Assert.True(Engine.SettingsStore.Settings.HasKey("Empty"));
        Assert.Equal("", Engine.SettingsStore.Settings.GetString("Empty", "default"));
        Assert.False(Engine.SettingsStore.Settings.HasKey("gone"));
        Assert.Equal("now a text", Engine.SettingsStore.Settings.GetString("overwritten"));
        // The text replaced the integer under the same key, so asking for an integer gives the
        // caller's default instead of the old 1.
        Assert.Equal(7, Engine.SettingsStore.Settings.GetInt("overwritten", 7)); // a text is not an integer
        Assert.Equal(5, Engine.SettingsStore.Settings.GetInt("missing", 5));
    }

    [Fact]
    public void DeleteAllSurvivesARestartToo()
    {
        Start();
        Engine.SettingsStore.Settings.SetInt("a", 1);
        // Saved first, so that DeleteAll has to undo a value already handed over for writing, not
        // just one held in memory.
        Engine.SettingsStore.Settings.Save();
        Engine.SettingsStore.Settings.DeleteAll();
        Stop();
        Start();
        Assert.False(Engine.SettingsStore.Settings.HasKey("a"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Contents for which the file is refused as a whole. Some begin well: in the cut one HighScore
    /// is readable as 12, and in the one with trailing text a complete object comes first, yet
    /// neither may be used.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", Utf8("pearls=12") },
        { "empty", Array.Empty<byte>() },
        { "cut mid-object", Utf8("{\"ints\": {\"HighScore\": 12") },
        { "top level an array", Utf8("[1, 2, 3]") },
        { "section not an object", Utf8("{\"ints\": 12}") },
        { "a text after the object", Utf8("{\"ints\": {}} trailing") },
        { "a byte-order mark alone", new byte[] { 0xEF, 0xBB, 0xBF } },
        { "not UTF-8", new byte[] { 0xFF, 0xFE, 0x7B } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileStartsEmptyWithAWarningAndIsSetAside(string what, byte[] bytes)
    {
        // The label only tells the cases apart in the test output; this check gives the parameter
        // a use.
        Assert.NotEmpty(what);
        Directory.CreateDirectory(dataPath);
        File.WriteAllBytes(FilePath, bytes);

        var h = Start();
        Assert.False(Engine.SettingsStore.Settings.HasKey("HighScore"));
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        // The copy must match byte for byte, so nothing of the player's data is lost or
        // re-encoded.
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged"));
        Assert.False(File.Exists(FilePath));

        // The game goes on and its new values are stored soundly.
        h.Step(10);
        Engine.SettingsStore.Settings.SetInt("HighScore", 40);
        Stop();
        Start();
        Assert.Equal(40, Engine.SettingsStore.Settings.GetInt("HighScore"));
        // The first run did log a warning, so this also relies on the log starting empty with the
        // new engine.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning);
    }

    private static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// Placed before, after or between the bad entries below, so a reader that stopped at the first
    /// bad one would miss these in some cases.
    /// </summary>
    private const string GoodEntries = "\"pearls\": 66, \"best\": 50";

    /// <summary>Files that hold pearls 66 and best 50 beside other entries, and how many of those cannot be read.</summary>
    public static TheoryData<string, byte[], int> ReadableFiles => new()
    {
        { "a byte-order mark first", [.. Bom, .. Utf8("{\"ints\": {" + GoodEntries + "}, \"strings\": {\"Name\": \"Zoë\"}}")], 0 },
        { "an integer as 1e3", Utf8("{\"ints\": {" + GoodEntries + ", \"agreed\": 1e3}}"), 0 },
        { "an integer as 1000.0", Utf8("{\"ints\": {\"agreed\": 1000.0, " + GoodEntries + "}}"), 0 },
        { "a float as a number", Utf8("{\"ints\": {" + GoodEntries + "}, \"floats\": {\"Volume\": 0.5}}"), 0 },
        { "an integer with a fraction", Utf8("{\"ints\": {\"half\": 1.5, " + GoodEntries + "}}"), 1 },
        { "an integer out of range", Utf8("{\"ints\": {" + GoodEntries + ", \"huge\": 1e10}}"), 1 },
        { "an integer as a text", Utf8("{\"ints\": {" + GoodEntries + ", \"agreed\": \"1\"}}"), 1 },
        { "a float that is no number", Utf8("{\"floats\": {\"Volume\": \"loud\"}, \"ints\": {" + GoodEntries + "}}"), 1 },
        { "a null text", Utf8("{\"strings\": {\"Name\": null}, \"ints\": {" + GoodEntries + "}}"), 1 },
        { "a section of another name", Utf8("{\"ints\": {" + GoodEntries + "}, \"colours\": {\"sea\": 3}}"), 1 },
        { "three bad among good", [.. Bom, .. Utf8("{\"ints\": {\"a\": true, " + GoodEntries + ", \"b\": [1]}, \"strings\": {\"c\": 5}}")], 3 },
    };

    /// <summary>
    /// Unlike a damaged file, one that parses as a whole loses only the entries that cannot be
    /// read. With three bad among good, a, b and c give three warnings while pearls and best still
    /// load.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void AFileIsReadEntryByEntry(string what, byte[] bytes, int unreadable)
    {
        Assert.NotEmpty(what);
        Directory.CreateDirectory(dataPath);
        File.WriteAllBytes(FilePath, bytes);

        Start();
        Assert.Equal(66, Engine.SettingsStore.Settings.GetInt("pearls"));
        Assert.Equal(50, Engine.SettingsStore.Settings.GetInt("best"));
        // One warning per skipped entry, and none for the file as a whole.
        Assert.Equal(unreadable, Log.Entries.Count(e => e.Level == LogLevel.Warning));
        // What could not be read stays on disk beside the store.
        Assert.Equal(unreadable > 0, File.Exists(FilePath + ".damaged"));
        // The copy holds the whole file as it was, good entries included, not just the skipped
        // ones.
        if (unreadable > 0)
        {
            Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged"));
        }
        // The key is present only in cases where it was readable: 1e3 and 1000.0 both give 1000.
        // The text "1" must be skipped; if it were converted, this check would see 1 and fail.
        if (Engine.SettingsStore.Settings.HasKey("agreed"))
        {
            Assert.Equal(1000, Engine.SettingsStore.Settings.GetInt("agreed"));
        }
        if (Engine.SettingsStore.Settings.HasKey("Volume"))
        {
            Assert.Equal(0.5f, Engine.SettingsStore.Settings.GetFloat("Volume"));
        }
    }

    [Fact]
    public void EverySnapshotIsWrittenInOrderAndTheLastReachesTheFileOnClose()
    {
        Start();
        // Below the first value, 0, so that whichever snapshot is seen first is accepted.
        var seen = -1;
        for (var i = 0; i <= 400; i++)
        {
            Engine.SettingsStore.Settings.SetInt("n", i);
            // The length runs from 0 to 49 and starts over, so the file shrinks as well as grows.
            // Remains of a longer snapshot behind a shorter one would make the parse below fail.
            Engine.SettingsStore.Settings.SetString("text", new string('x', i % 50));
            Engine.SettingsStore.Settings.Save();
            // Save is not followed by a wait, so the first write may not have reached the disk
            // yet.
            if (File.Exists(FilePath))
            {
                // A later snapshot is never overwritten by an earlier one.
                var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(FilePath)).RootElement.GetProperty("ints").GetProperty("n").GetInt32();
                // The file may lag behind but not go back. If 3 was seen last and i is 7, then 5
                // passes and 2 fails.
                Assert.InRange(stored, seen, i);
                seen = stored;
            }
        }
        Engine.SettingsStore.Settings.SetInt("last", 1); // not saved: closing must write it
        Stop();

        Start();
        Assert.Equal(400, Engine.SettingsStore.Settings.GetInt("n"));
        Assert.Equal(1, Engine.SettingsStore.Settings.GetInt("last"));
        Assert.Equal(new string('x', 400 % 50), Engine.SettingsStore.Settings.GetString("text"));
    }

    /// <summary>
    /// A larger argument cuts less. Of a file of 1,100 bytes, 1 removes 551, 2 removes 367 and 10
    /// removes 101. The extra byte makes sure that something is cut even if the division gives
    /// zero, and any cut leaves the outer object unclosed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void ATruncatedFileStartsEmpty(int keepOneIn)
    {
        Start();
        for (int i = 0; i < 20; i++)
        {
            Engine.SettingsStore.Settings.SetInt("key" + i, i);
            Engine.SettingsStore.Settings.SetString("text" + i, new string('x', i));
        }
        Stop();
        var whole = File.ReadAllBytes(FilePath);
        // Cut it as a crash of a plain in-place write would: only the first part reached the disk.
        File.WriteAllBytes(FilePath, whole.AsSpan(0, whole.Length - whole.Length / (keepOneIn + 1) - 1).ToArray());

        Start();
        Assert.False(Engine.SettingsStore.Settings.HasKey("key0"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void AWriteReplacesTheFileWholeAndLeavesNoTemporaryFile()
    {
        Start();
        Engine.SettingsStore.Settings.SetInt("a", 1);
        Engine.SettingsStore.Settings.Save();
        // Without this wait the checks below could look at the folder before the writer is done.
        Engine.SettingsStore.Settings.WaitForWrites();
        Assert.True(StoredOnDisk("a"));
        Assert.False(File.Exists(TempPath));
        // The pattern also matches names with .tmp or .damaged added, so neither may be there.
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(dataPath, Engine.SettingsStore.Settings.FileName + "*"));
    }

    [Fact]
    public void AStaleTemporaryFileFromACrashedWriteIsIgnored()
    {
        Start();
        Engine.SettingsStore.Settings.SetInt("coins", 30);
        Stop();
        // Planted while no engine runs, as half a write that was never renamed into place. Start
        // must read the real file, and the next write must cope with the leftover.
        File.WriteAllText(TempPath, "{\"ints\": {\"coi");

        Start();
        Assert.Equal(30, Engine.SettingsStore.Settings.GetInt("coins"));
        Engine.SettingsStore.Settings.SetInt("coins", 31);
        Engine.SettingsStore.Settings.Save();
        Engine.SettingsStore.Settings.WaitForWrites();
        Assert.False(File.Exists(TempPath));
        Stop();
        Start();
        Assert.Equal(31, Engine.SettingsStore.Settings.GetInt("coins"));
    }

    /// <summary>
    /// Ways to make a write fail; Block sets each one up and takes it away again.
    /// </summary>
    public enum Blocker
    {
        /// <summary>Something that is not a file stands where the temporary file goes.</summary>
        TemporaryPathTaken,

        /// <summary>The rename onto the settings file cannot happen.</summary>
        FinalPathTaken,

        /// <summary>The data folder vanished under the running game.</summary>
        FolderGone,
    }

    [Theory]
    [InlineData(Blocker.TemporaryPathTaken)]
    [InlineData(Blocker.FinalPathTaken)]
    [InlineData(Blocker.FolderGone)]
    public void AFailedWriteLogsKeepsTheChangeAndStoresItOnceWritingWorksAgain(Blocker blocker)
    {
        var h = Start();
        Engine.SettingsStore.Settings.SetInt("before", 1);
        // A good write first puts the settings file in place, which FinalPathTaken needs in order
        // to move it aside.
        Engine.SettingsStore.Settings.Save();
        Engine.SettingsStore.Settings.WaitForWrites();
        Block(blocker, on: true);

        Engine.SettingsStore.Settings.SetInt("pearls", 9);
        Engine.SettingsStore.Settings.Save();
        // 200 frames are about 3.3 seconds, enough for repeated attempts, which together may log
        // only one warning.
        h.Step(200); // autosave keeps trying, quietly
        Engine.SettingsStore.Settings.WaitForWrites();
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(9, Engine.SettingsStore.Settings.GetInt("pearls"));
        // File.Exists is false for a folder, so this also holds while a folder occupies the
        // temporary path.
        Assert.False(File.Exists(TempPath));

        Block(blocker, on: false);
        // 61 frames are just over one second, so a retry falls due without a new change or another
        // Save.
        h.Step(61);
        Engine.SettingsStore.Settings.WaitForWrites();
        Assert.True(StoredOnDisk("pearls"));
        Stop();
        Start();
        Assert.Equal(9, Engine.SettingsStore.Settings.GetInt("pearls"));
        Assert.Equal(1, Engine.SettingsStore.Settings.GetInt("before"));
    }

    /// <summary>
    /// With on set, puts the obstacle in place; otherwise removes it and restores what was there.
    /// Each pair lists the guarded case first, so the plain one is reached only when on is false.
    /// </summary>
    private void Block(Blocker blocker, bool on)
    {
        switch (blocker)
        {
            case Blocker.TemporaryPathTaken when on:
                // The inner folder keeps the obstacle from being empty, so a plain, non-recursive
                // delete cannot clear it away.
                Directory.CreateDirectory(Path.Combine(TempPath, "inside"));
                break;
            case Blocker.TemporaryPathTaken:
                Directory.Delete(TempPath, recursive: true);
                break;
            case Blocker.FinalPathTaken when on:
                // Kept aside and moved back later, so the file then holds "before" but not yet
                // "pearls".
                File.Move(FilePath, FilePath + ".aside");
                Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
                break;
            case Blocker.FinalPathTaken:
                Directory.Delete(FilePath, recursive: true);
                File.Move(FilePath + ".aside", FilePath);
                break;
            case Blocker.FolderGone when on:
                Directory.Move(dataPath, dataPath + ".gone");
                break;
            case Blocker.FolderGone:
                // Directory.Move fails if the target exists, so this step also requires that the
                // failed writes did not recreate the data folder.
                Directory.Move(dataPath + ".gone", dataPath);
                break;
        }
    }

    [Fact]
    public void UnsavedChangesAreWrittenWithinASecondOfRealTimeEvenWhenTheGameIsPaused()
    {
        var h = Start();
        // Stops scaled game time, so the autosave has to count time that the scale does not touch.
        Time.TimeScale = 0f;
        h.Step(90);
        Engine.SettingsStore.Settings.SetInt("first", 1);
        // Setting a value does not write by itself; the next frame does.
        Assert.False(StoredOnDisk("first"));
        StepAndSettle(h);
        Assert.True(StoredOnDisk("first")); // nothing was written for over a second, so at once

        Engine.SettingsStore.Settings.SetInt("second", 2);
        int frames = 0;
        // Counts the frames until the key shows up. The limit of 120, two seconds, makes a missing
        // autosave fail the test instead of looping forever.
        while (!StoredOnDisk("second"))
        {
            StepAndSettle(h);
            frames++;
            Assert.True(frames <= 120, "not written after two seconds");
        }
        // At most one write a second, and never later than that.
        Assert.InRange(frames * Frame, Engine.SettingsStore.Settings.AutosaveSeconds - Frame, Engine.SettingsStore.Settings.AutosaveSeconds + Frame);
    }

    /// <summary>
    /// The events that must write pending changes without waiting for the autosave interval.
    /// </summary>
    public enum Flush
    {
        Save,
        FocusLost,
        Paused,
        EngineClosed,
    }

    [Theory]
    [InlineData(Flush.Save)]
    [InlineData(Flush.FocusLost)]
    [InlineData(Flush.Paused)]
    [InlineData(Flush.EngineClosed)]
    public void SomeMomentsWriteAtOnce(Flush flush)
    {
        var h = Start();
        // 90 frames without a write let the change to "early" go out in the next frame, which
        // starts the interval anew.
        h.Step(90);
        Engine.SettingsStore.Settings.SetInt("early", 1);
        StepAndSettle(h); // just written, so the next change waits for the autosave
        Engine.SettingsStore.Settings.SetInt("pearls", 3);
        StepAndSettle(h);
        // Shows that the change is still pending, so the write found at the end comes from the
        // chosen event.
        Assert.False(StoredOnDisk("pearls"));
        switch (flush)
        {
            case Flush.Save:
                Engine.SettingsStore.Settings.Save();
                break;
            case Flush.FocusLost:
                h.Runtime.NotifyFocus(false);
                break;
            case Flush.Paused:
                h.Runtime.NotifyPause(true);
                break;
            case Flush.EngineClosed:
                Stop();
                break;
        }
        // After EngineClosed no engine is running, so WaitForWrites must also return then.
        Engine.SettingsStore.Settings.WaitForWrites();
        Assert.True(StoredOnDisk("pearls"));
    }

    /// <summary>A frame, then the writer's work, so a test sees the file as that frame left it to be.</summary>
    private static void StepAndSettle(HeadlessHost h)
    {
        h.Step();
        Engine.SettingsStore.Settings.WaitForWrites();
    }
}
