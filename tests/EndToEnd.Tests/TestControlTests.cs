using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The shipped game under test control, driven by the shipped test server with the scripts the docs show.</summary>
public sealed class TestControlTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(4);

    private static int runs;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-testcontrol-" + Guid.NewGuid().ToString("N"));

    public TestControlTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheSmokeScriptPassesAgainstTheHeadlessGameAndItsExitCommandEndsTheGame()
    {
        var (script, game) = RunScript("smoke.jsonl");

        Assert.True(script.ExitCode == 0, "script exit " + script.ExitCode + ":\n" + script.Stdout + script.Stderr + "\n--- game:\n" + game?.Stdout + game?.Stderr);
        Assert.Contains("script passed", script.Stdout, StringComparison.Ordinal);
        Assert.Contains("< ServerConnection starting", script.Stdout, StringComparison.Ordinal);
        Assert.True(game!.ExitCode == 0, "game exit " + game.ExitCode + ":\n" + game.Stdout + game.Stderr);
    }

    [Fact]
    public void WithNoTestServerTheGameUnderTestControlRunsCleanly()
    {
        using var game = StartGame(NextPort(), "--frames", "600", "--stats");

        var run = game.WaitForExit(Limit);

        Assert.True(run.ExitCode == 0, run.Stdout + run.Stderr);
        Assert.Equal(0, run.Stats.GetProperty("exceptions").GetInt32());
        Assert.Equal("GameScene", run.Stats.GetProperty("scene").GetString());
    }

    [Fact]
    public void YourRulesServedByTheEmbeddedBackendAnswerTheEventTheTestServerSends()
    {
        var (script, game) = RunScript("hello.jsonl", "--rules", Path.Combine(Scripts, "hello-rules.js"));

        Assert.True(script.ExitCode == 0, "script exit " + script.ExitCode + ":\n" + script.Stdout + script.Stderr + "\n--- game:\n" + game?.Stdout + game?.Stderr);
        Assert.Equal(0, game!.ExitCode);
    }

    [Fact]
    public async Task ThePromptSendsWhatIsTypedAndPrintsTheReplies()
    {
        var port = NextPort();
        using var game = StartGame(port);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in new[] { TestControlDll, "--repl", "--discovery-port", port })
        {
            psi.ArgumentList.Add(a);
        }

        using var repl = Process.Start(psi)!;
        var output = repl.StandardOutput.ReadToEndAsync();
        repl.StandardInput.WriteLine("wait ZintraReady");
        repl.StandardInput.WriteLine("executeJs \"res = 6*7\"");
        repl.StandardInput.WriteLine("getInteractive");
        repl.StandardInput.WriteLine("exit");
        repl.StandardInput.WriteLine("quit");
        repl.StandardInput.Close();
        Assert.True(repl.WaitForExit(Limit), "the prompt did not end");
        var text = await output;

        Assert.Contains("\"sdkStatus\": \"ZintraReady\"", text, StringComparison.Ordinal);
        Assert.Contains("\"jres\": 42", text, StringComparison.Ordinal);
        // A popup (the welcome) may be open by then: the reply lists what it holds.
        Assert.Contains("\"clickables\": [", text, StringComparison.Ordinal);
        Assert.Equal(0, game.WaitForExit(Limit).ExitCode);
    }

    [Fact]
    public void TheSignUpScriptFillsInTheRealFormAndTheUserBecomesIdentified()
    {
        var (script, game) = RunScript("sign-up.jsonl");

        Assert.True(script.ExitCode == 0, "script exit " + script.ExitCode + ":\n" + script.Stdout + script.Stderr + "\n--- game:\n" + game?.Stdout + game?.Stderr);
        Assert.Equal(0, game!.ExitCode);
    }

    [Fact]
    public void AScriptWhoseExpectationFailsExitsWithOneNamingTheLine()
    {
        var failing = Path.Combine(folder, "failing.jsonl");
        File.WriteAllLines(failing,
        [
            """{"waitFor": "ZintraReady", "timeout": 120}""",
            """{"send": {"command": "executeJs", "code": "res = 6*7"}, "expect": {"equals": {"jres": 41}}}""",
        ]);

        var (script, _) = RunScript(failing);

        Assert.Equal(1, script.ExitCode);
        Assert.Contains("script failed: line 2: jres should equal 41 but is 42", script.Stdout, StringComparison.Ordinal);
    }

    private static string Scripts => Path.Combine(AppContext.BaseDirectory, "testcontrol", "scripts");

    private static string TestControlDll => Path.Combine(AppContext.BaseDirectory, "testcontrol", "testcontrol.dll");

    private static string NextPort() => (30000 + Environment.ProcessId % 10000 + Interlocked.Increment(ref runs)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The script's run and the game's; a game the script did not end is stopped and has no result.</summary>
    private (GameProcess.Result Script, GameProcess.Result? Game) RunScript(string script, params string[] gameArgs)
    {
        var port = NextPort();
        var path = Path.IsPathRooted(script) ? script : Path.Combine(Scripts, script);
        using var server = Start(TestControlDll, "--script", path, "--discovery-port", port);
        using var game = StartGame(port, gameArgs);
        var scriptResult = server.WaitForExit(Limit);
        return (scriptResult, scriptResult.ExitCode == 0 ? game.WaitForExit(Limit) : null);
    }

    /// <summary>A returning player's headless game under test control, ended by the script's "exit" or after three minutes.</summary>
    private GameProcess.Running StartGame(string port, params string[] more)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints": {"PPAgreed": 1}, "floats": {}, "strings": {}}""");
        return GameProcess.Start(window: false,
            ["--headless", "--realtime", "--frames", "10800", "--seed", "5", "--data-dir", data, "--test-control", "--test-control-port", port, .. more]);
    }

    private static GameProcess.Running Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return new GameProcess.Running(psi);
    }
}
