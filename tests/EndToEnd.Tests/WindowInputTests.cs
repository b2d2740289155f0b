using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The Release game in a window, played with real X input: the back key, a click whose press and release
/// come together, the switches a player expects to find as left. Progress shows in the game's log.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-input-" + Guid.NewGuid().ToString("N"));

    public WindowInputTests() => ReturningPlayer();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");

    /// <summary>
    /// A player who agreed to the privacy policy and finished the tutorial, and whose SDK user already
    /// exists (made by a headless start), so the window opens on the main menu with nothing over it.
    /// </summary>
    private void ReturningPlayer()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "settings.json"),
            """{"ints": {"PPAgreed": 1, "TutorialCompleteNoBounce": 1}, "floats": {}, "strings": {}}""");
        var prepared = GameProcess.Run(Limit, window: false, "--headless", "--realtime", "--frames", "600", "--data-dir", DataDir);
        Assert.True(prepared.ExitCode == 0, prepared.Stdout + prepared.Stderr);
        File.Delete(LogPath);
    }

    private string LogPath => Path.Combine(DataDir, "engine.log");

    private int LogCount(string line)
    {
        if (!File.Exists(LogPath))
        {
            return 0;
        }

        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var text = new StreamReader(stream).ReadToEnd();
        var count = 0;
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    /// <summary>Waits until the game has logged the line <paramref name="times"/> times.</summary>
    private void WaitForLog(GameProcess.Running game, string line, int times = 1)
    {
        var clock = Stopwatch.StartNew();
        while (LogCount(line) < times)
        {
            Assert.False(game.HasExited, $"the game ended before logging \"{line}\":\n{game.Output}");
            Assert.True(clock.Elapsed < Limit, $"no \"{line}\" in the log within {Limit}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The game in a window on the main menu, which has started and fetched its configuration.</summary>
    private (GameProcess.Running Game, XWindow Window) OpenOnTheMenu(params string[] args)
    {
        var game = GameProcess.Start(window: true, ["--data-dir", DataDir, .. args]);
        var window = XInput.ToChildren.WindowOf(game.Id);
        WaitForLog(game, "URL LOAD GAME API");
        return (game, window);
    }

    [XInputFact(ChildProcess = true)]
    public void EscapeOnTheMainMenuQuitsTheGame()
    {
        var (game, _) = OpenOnTheMenu("--stats");
        using (game)
        {
            XInput.ToChildren.Key("Escape");

            var run = game.WaitForExit(Limit);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            Assert.Equal("GameScene", run.Stats.GetProperty("scene").GetString());
            Assert.Equal(1, LogCount("Back key: Quit"));
        }
    }

    [XInputFact(ChildProcess = true)]
    public void EscapePausesARunAndResumesIt()
    {
        var (game, _) = OpenOnTheMenu();
        using (game)
        {
            XInput.ToChildren.Key("space");
            WaitForLog(game, "Run started");

            XInput.ToChildren.Key("Escape");
            WaitForLog(game, "Back key: PauseRun");
            XInput.ToChildren.Key("Escape");
            WaitForLog(game, "Back key: ResumeFromPause");

            Assert.Equal(0, LogCount("Back key: Quit"));
        }
    }

    [XInputFact(ChildProcess = true)]
    public void AZeroLengthClickOnPlayStartsARun()
    {
        var (game, window) = OpenOnTheMenu();
        using (game)
        {
            // The play button sits at the centre of the menu.
            XInput.ToChildren.ZeroLengthClick(window, window.Over(270f, 480f));

            WaitForLog(game, "In OnButtonPressed for Play");
            WaitForLog(game, "Run started");
        }
    }

    /// <summary>Music switched off stays off at the next start.</summary>
    [XInputFact(ChildProcess = true)]
    public void MusicSwitchedOffIsStillOffAfterARestart()
    {
        var (game, window) = OpenOnTheMenu();
        using (game)
        {
            // The music switch is the first of the row at the foot of the menu: world (-3.3, -6.3), 50 pixels a unit.
            XInput.ToChildren.ZeroLengthClick(window, window.Over(270f - 3.3f * 50f, 480f - 6.3f * 50f));
            WaitForLog(game, "In OnButtonPressed for Music");
            XInput.ToChildren.Key("Escape");
            Assert.Equal(0, game.WaitForExit(Limit).ExitCode);
        }

        var restart = GameProcess.Run(Limit, window: true, "--frames", "300", "--stats", "--data-dir", DataDir);

        Assert.True(restart.ExitCode == 0, restart.Stdout + restart.Stderr);
        Assert.False(restart.Stats.GetProperty("game").GetProperty("musicEnabled").GetBoolean());
    }

    [Fact]
    public void WithoutADisplayTheGameSaysWhatToDoAndExits1()
    {
        using var game = GameProcess.Start(window: false, ["--frames", "10", "--data-dir", DataDir], "DISPLAY", "WAYLAND_DISPLAY");

        var run = game.WaitForExit(Limit);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("no display found: run it in a desktop session, under xvfb-run, or with --headless",
            run.Stderr.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    /// <summary>
    /// The game's display probe keeps its connection, so a display with room for one more client turns
    /// the window layer's own connection away: the window cannot be opened, and the game must say so and
    /// exit 1 instead of crashing inside the window library.
    /// </summary>
    [PrivateXServerFact]
    public void WhenTheDisplayTurnsTheWindowAwayTheGameSaysSoAndExits1()
    {
        using var server = PrivateXServer.Start("640x480x24", "-maxclients", "64");
        var held = new List<nint>();
        try
        {
            for (nint c; (c = X11Client.Connect(server.Name)) != 0;)
            {
                held.Add(c);
            }
            X11Client.Disconnect(held[^1]);
            held.RemoveAt(held.Count - 1);
            using var game = GameProcess.StartOn(server.Name, "--frames", "10", "--data-dir", DataDir);

            var run = game.WaitForExit(Limit);

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}:\n{run.Stdout}{run.Stderr}");
            Assert.Contains(run.Stderr.Split('\n'), l => l.StartsWith("the window layer did not start in 5 tries (X11: Failed to open display " + server.Name, StringComparison.Ordinal));
        }
        finally
        {
            held.ForEach(X11Client.Disconnect);
        }
    }
}
