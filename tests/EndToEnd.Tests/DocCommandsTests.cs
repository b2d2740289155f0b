using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// Every command the developer docs and the README's set-up, backend and SDK sections show is run somewhere:
/// the test-control pairs by .ci/testcontrol (which this checks can find them), every other one by a named
/// test or by .ci/run. A command added to the docs without either fails here.
/// </summary>
public partial class DocCommandsTests
{
    /// <summary>Command (as the docs show it) and where it runs: a test as "file: method", or a line of .ci/run.</summary>
    private static readonly Dictionary<string, string> RunElsewhere = new()
    {
        ["dotnet run --project src/Brinefin.App"] = ".ci/run: dotnet \"$out/app/brinefin.dll\" --frames 300",
        ["dotnet test Brinefin.slnx"] = ".ci/run: \"${xvfb_run[@]}\" dotnet test Brinefin.slnx",
        ["dotnet run --project src/Backend -- --urls http://127.0.0.1:5080 --data-dir DIR [--rules FILE] [--game-config FILE]"] =
            "tests/Backend.Tests/StandaloneTests.cs: TheProcessServesTheGivenRulesAndConfigurationAndStopsOnSigterm",
        ["dotnet run --project src/TestControl -- --repl"] = "tests/EndToEnd.Tests/TestControlTests.cs: ThePromptSendsWhatIsTypedAndPrintsTheReplies",
    };

    /// <summary>Shown for a server the reader sets up; the same options run in-process on CI's throw-away cluster.</summary>
    private static readonly Dictionary<string, string> NeedsAReaderServer = new()
    {
        ["createuser --pwprompt brinefin && createdb --owner brinefin brinefin"] = ".ci/postgres: -U brinefin --pwfile",
        ["dotnet run -c Release --project src/Backend -- --urls http://127.0.0.1:5081 --database postgres://brinefin:PASSWORD@127.0.0.1:5432/brinefin"] =
            "tests/Backend.Tests/SeveralInstancesTests.cs: AUserMadeOnOneInstanceLogsInAndEarnsOnAllOfThem",
        ["dotnet run -c Release --project src/Backend -- --urls http://127.0.0.1:5082 --database postgres://brinefin:PASSWORD@127.0.0.1:5432/brinefin"] =
            "tests/Backend.Tests/SeveralInstancesTests.cs: AUserMadeOnOneInstanceLogsInAndEarnsOnAllOfThem",
    };

    private static readonly string Root = FindRoot();

    [Fact]
    public void EveryCommandTheDocsShowIsRunByCiOrByANamedTest()
    {
        var pairs = TestControlPairs();
        var unrun = new List<string>();
        foreach (var (file, command) in DocCommands())
        {
            if (pairs.Contains(command))
            {
                continue;
            }

            if ((RunElsewhere.GetValueOrDefault(command) ?? NeedsAReaderServer.GetValueOrDefault(command)) is not { } where)
            {
                unrun.Add(file + ": " + command);
                continue;
            }

            var (place, what) = (where[..where.IndexOf(": ", StringComparison.Ordinal)], where[(where.IndexOf(": ", StringComparison.Ordinal) + 2)..]);
            Assert.True(File.ReadAllText(Path.Combine(Root, place)).Contains(what, StringComparison.Ordinal), file + ": " + command + " is said to run in " + place + " as " + what + ", which is not there");
        }

        Assert.True(unrun.Count == 0, "commands shown but run by nothing:\n" + string.Join("\n", unrun));
    }

    [Fact]
    public void CiRunsTheSmokeSignUpAndHelloScriptsEachWithTheReleaseGameUnderTestControl()
    {
        var scripts = TestControlPairs().Where(c => c.Contains("src/TestControl", StringComparison.Ordinal)).Select(c => Path.GetFileName(c.Split(' ')[^1])).ToList();

        Assert.Equal(["hello.jsonl", "smoke.jsonl", "sign-up.jsonl"], scripts);
        Assert.Contains(".ci/testcontrol \"$out\"", File.ReadAllText(Path.Combine(Root, ".ci", "run")), StringComparison.Ordinal);
        foreach (var game in TestControlPairs().Where(c => c.Contains("src/Brinefin.App", StringComparison.Ordinal)))
        {
            // Release, headless, bounded in frames, in its own data folder, and never on another interface.
            Assert.Matches(@"^dotnet run -c Release --project src/Brinefin\.App -- --headless --realtime --frames \d+ --data-dir DIR .*--test-control$", game);
        }
    }

    /// <summary>The server and game lines .ci/testcontrol runs: an indented script run of the test server and the game line under it.</summary>
    private static HashSet<string> TestControlPairs()
    {
        var lines = File.ReadAllLines(Path.Combine(Root, "docs", "trying-rules-locally.md"))
            .Where(l => l.StartsWith("    dotnet run", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        var pairs = new List<string>();
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            if (lines[i].Contains("src/TestControl -- --script ", StringComparison.Ordinal) && lines[i + 1].Contains("src/Brinefin.App", StringComparison.Ordinal) && lines[i + 1].Contains("--test-control", StringComparison.Ordinal))
            {
                pairs.Add(lines[i]);
                pairs.Add(lines[i + 1]);
            }
        }

        return [.. pairs];
    }

    /// <summary>Indented command lines of docs/*.md and of the README up to its layout section (whose bench lines are measurements, not steps).</summary>
    private static IEnumerable<(string File, string Command)> DocCommands()
    {
        var readme = File.ReadAllLines(Path.Combine(Root, "README.md")).TakeWhile(l => !l.StartsWith("## Layout", StringComparison.Ordinal));
        var docs = Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order().Select(f => (Path.GetFileName(f), File.ReadAllLines(f).AsEnumerable()));
        foreach (var (file, lines) in docs.Prepend(("README.md", readme)))
        {
            foreach (var line in lines.Where(l => IndentedCommand().IsMatch(l)))
            {
                yield return (file, line.Trim());
            }
        }
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brinefin.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("no Brinefin.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"^    (dotnet|xvfb-run|createuser|createdb|psql|\.ci/)\b")]
    private static partial Regex IndentedCommand();
}
