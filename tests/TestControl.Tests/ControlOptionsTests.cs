/*
 * Checks that ControlOptions.Parse turns a command line into either options or an error text, the
 * other one being null.
 */
namespace TestControl.Tests;

public class ControlOptionsTests
{
    [Fact]
    public void AScriptOrTheReplIsChosenWithTheDiscoveryPortAndTimeouts()
    {
        var (o, error) = ControlOptions.Parse(["--script", "s.jsonl", "--discovery-port", "10200", "--connect-timeout", "5", "--timeout", "7"]);

        Assert.Null(error);
        Assert.Equal(("s.jsonl", false, 10200), (o!.Script, o.Repl, o.DiscoveryPort));
        Assert.Equal((TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(7)), (o.ConnectTimeout, o.StepTimeout));
        // Without --discovery-port the port falls back to 10123.
        Assert.Equal(10123, ControlOptions.Parse(["--repl"]).Options!.DiscoveryPort);
    }

    /// <summary>
    /// Giving neither mode and giving both are refused with the same text; 70000 fails for lying
    /// above 65535.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "give one of --script FILE and --repl")]
    [InlineData(new[] { "--repl", "--script", "s" }, "give one of --script FILE and --repl")]
    [InlineData(new[] { "--repl", "--discovery-port", "70000" }, "--discovery-port takes a whole number from 1 to 65535")]
    [InlineData(new[] { "--repl", "--bogus" }, "unknown option --bogus")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    public void BadCommandLinesAreRefusedWithAReason(string[] args, string error)
    {
        var (o, actual) = ControlOptions.Parse(args);

        Assert.Null(o);
        // Only the start is compared, so the message may go on after the reason.
        Assert.StartsWith(error, actual);
    }
}
