/*
 * Checks how the backend is started: the parsing of its command line, the addresses it agrees to
 * listen on, and its life as a separate dotnet process. Parsing tests call CommandLine directly,
 * and address tests start a host through TestBackend. Process tests go through Start, then either
 * wait for the listening line to learn the port or read standard error to learn why startup
 * failed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Backend.Tests;

/// <summary>The backend as its own process, as rule authors and level designers run it.</summary>
public partial class StandaloneTests
{
    [Fact]
    public void TheCommandLineSetsEveryOption()
    {
        var options = CommandLine.Parse(
        [
            "--urls", "http://127.0.0.1:5090", "--data-dir", "/tmp/d", "--rules", "r.js", "--game-config", "g.json",
            "--event-responses", "e.json", "--game-token", "abcdefghijk", "--font", "f.ttf", "--ads", "a.json",
            "--reports-kept", "500", "--max-connections", "100", "--max-connections-per-address", "10", "--idle-timeout", "7",
            "--requests-per-minute", "none", "--accounts-per-hour", "3", "--login-failures", "4", "--lockout-minutes", "2",
            "--max-settings-per-request", "20", "--max-report-bytes", "2048", "--uploads-per-user", "none",
        ]);

        Assert.Equal(("http://127.0.0.1:5090", "/tmp/d", "r.js", "g.json"),
            (options.Urls, options.DataDir, options.RulesFile, options.GameConfigFile));
        Assert.Equal(("e.json", "abcdefghijk", "f.ttf", "a.json"),
            (options.EventResponsesFile, options.GameAuthToken, options.FontFile, options.AdsFile));
        Assert.Equal(500, options.ReportsKept);
        Assert.Equal((100, 10, TimeSpan.FromSeconds(7)), (options.MaxConnections, options.MaxConnectionsPerAddress, options.IdleTimeout));
        // The word none becomes null, which means no limit. Bare numbers take their unit from the
        // option: 7 is seconds for the idle timeout, 2 is minutes for the lockout.
        Assert.Equal((null, 3, 4, TimeSpan.FromMinutes(2)),
            (options.RequestsPerMinutePerAddress, options.AccountsPerHourPerAddress, options.MaxLoginFailures, options.LockoutTime));
        Assert.Equal((20, 2048L, null), (options.MaxSettingsPerRequest, options.MaxReportBytes, options.UploadsPerUser));
        Assert.Equal("http://127.0.0.1:5080", CommandLine.Parse([]).Urls);
        // Without options every limit is on, as a server that strangers reach needs.
        var defaults = CommandLine.Parse([]);
        Assert.Equal((1_000_000, 6000, 100, 10, 100), (defaults.ReportsKept, defaults.RequestsPerMinutePerAddress,
            defaults.AccountsPerHourPerAddress, defaults.MaxLoginFailures, defaults.UploadsPerUser));
    }

    /// <summary>
    /// The cases cover an option without its value, an unknown option, a word that is no option,
    /// and numbers that are zero, negative or not numeric. The word none is accepted by
    /// --requests-per-minute but not by --max-connections.
    /// </summary>
    [Theory]
    [InlineData("--rules")]
    [InlineData("--verbose", "yes")]
    [InlineData("rules.js")]
    [InlineData("--reports-kept", "0")]
    [InlineData("--reports-kept", "-5")]
    [InlineData("--reports-kept", "many")]
    [InlineData("--max-connections", "none")]
    [InlineData("--idle-timeout", "0")]
    public void AnIncompleteOrUnknownOptionIsRefused(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
    }

    /// <summary>
    /// Every case must fail at startup with an ArgumentException. One outside address in a list is
    /// enough to refuse the whole list, and an address also needs the http scheme and a port within
    /// range: 99999 is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://192.168.1.20:0")]
    [InlineData("http://backend.example.com:0")]
    [InlineData("http://127.0.0.1:0;http://[::]:0")]
    [InlineData("https://127.0.0.1:0")]
    [InlineData("127.0.0.1:5080")]
    // Forms that a text check and the server's own parser read apart, or that the server cannot bind.
    [InlineData("http://x@127.0.0.1:0")]
    [InlineData("http://localhost#@0.0.0.0:0")]
    [InlineData("http://127.0.0.1?:0")]
    [InlineData("http://127.0.0.1:0#")]
    [InlineData("http://127.0.0.1/:0")]
    [InlineData("http://[::ffff:127.0.0.1]:0")]
    [InlineData("http://127.0.0.1")]
    [InlineData("http://127.0.0.1:99999")]
    [InlineData("")]
    public async Task OnlyLoopbackHttpAddressesAreListenedOn(string urls)
    {
        await Assert.ThrowsAsync<ArgumentException>(() => TestBackend.StartAsync(o => o.Urls = urls));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so only the start of the resulting address can be
    /// compared. The name localhost is accepted in any case and reported as 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:0", "http://127.0.0.1:")]
    [InlineData("http://127.0.0.1:0/", "http://127.0.0.1:")]
    [InlineData("http://LOCALHOST:0", "http://127.0.0.1:")]
    [InlineData("http://[::1]:0", "http://[::1]:")]
    public async Task PlainLoopbackAddressesAreListenedOnAsGiven(string urls, string listening)
    {
        await using var b = await TestBackend.StartAsync(o => o.Urls = urls);

        Assert.StartsWith(listening, b.Handle.Address);
        // A real request shows that the reported address, with its chosen port, does answer.
        Assert.Equal("success", (string?)(await b.GetAsync("/content/getScheduleForApp?deviceId=d&appKey=brinefin"))["status"]);
    }

    [Fact]
    public async Task TheProcessServesTheGivenRulesAndConfigurationAndStopsOnSigterm()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var rules = Path.Combine(dir, "my-rules.js");
        var config = Path.Combine(dir, "my-level.json");
        await File.WriteAllTextAsync(rules, "var rules = { gameOver: function (e) { return []; } }; function initFuncs() {}");
        await File.WriteAllTextAsync(config, """{"configurations": {"GameData": {"tutorialNoBounceTurns": 3}}}""");
        using var process = Start("--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(dir, "data"),
            "--rules", rules, "--game-config", config);
        try
        {
            // Has to come before any request: the port is known only once the process has printed
            // its address.
            var address = await ReadAddressAsync(process);
            using var http = new HttpClient { BaseAddress = new Uri(address) };

            var schedule = JsonNode.Parse(await http.GetStringAsync(
                "/content/getScheduleForApp?deviceId=dsaf&appKey=brinefin&platform=iPad&language=en&sdkVersion=3.0.2.67"))!;
            // The rules are fetched from the place the schedule names, as a client would find
            // them, so this also checks that the two endpoints agree.
            var location = (string)schedule["data"]!["content"]!["zintraAssets"]![0]!["location"]!;
            var served = await http.GetStringAsync(location + "/assets/rules");
            var level = JsonNode.Parse(await http.GetStringAsync("/games/ws/loadGame?authToken=abcdefghijk%3D&deviceId=d&platform=Android&nocaching=9"))!;

            Assert.StartsWith("http://127.0.0.1:", address);
            Assert.Equal(await File.ReadAllTextAsync(rules), served);
            // The file holds the number 3, but the answer must carry the string "3": casting a
            // JSON number to string would throw here.
            Assert.Equal("3", (string?)level["configurations"]!["GameData"]!["tutorialNoBounceTurns"]);
            // The test never creates the data folder, so this also shows that the backend makes
            // it.
            Assert.True(File.Exists(Path.Combine(dir, "data", "backend.db")));

            Signal(process, "TERM");
            // The wait must come before ExitCode is read, which throws while the process is still
            // running.
            Assert.True(process.WaitForExit(15_000), "the backend did not stop on SIGTERM");
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // A failed assertion gets here with the backend still running, and disposing a Process
            // object does not end the process itself.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    [Fact]
    public async Task AMissingRulesFileStopsTheProcessWithItsReason()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        using var process = Start("--urls", "http://127.0.0.1:0", "--data-dir", dir, "--rules", Path.Combine(dir, "none.js"));

        // Reading to the end returns only when the process closes its error stream, so it also
        // waits for the process to finish.
        var error = await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(15_000));

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("Backend not started", error);
        Assert.Contains("none.js", error);
    }

    private static Process Start(params string[] args)
    {
        // Redirecting the streams needs UseShellExecute to be false. The tests read both: standard
        // output for the address, standard error for the reason of a failure.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Runs the Backend.dll that lies beside the test assembly. ArgumentList passes each
        // argument whole, so paths with spaces need no quoting.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Backend.dll"));
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info)!;
    }

    private static async Task<string> ReadAddressAsync(Process process)
    {
        // The 30 seconds cover the whole wait, not each line. When they run out the read throws,
        // while a process that ends early gives a null line and leads to the exception below, with
        // its error text.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (ListeningLine().Match(line) is { Success: true } match)
            {
                return match.Groups[1].Value;
            }
        }
        throw new InvalidOperationException("The backend ended before listening: " + await process.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// Process.Kill would end the backend at once without letting it shut down, so the system's
    /// kill command sends the named signal instead. This needs a Unix-like system.
    /// </summary>
    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-s", signal, process.Id.ToString()]);
        kill.WaitForExit();
    }

    [GeneratedRegex("^Backend listening on (http://\\S+), data in ")]
    private static partial Regex ListeningLine();
}
