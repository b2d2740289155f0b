/*
 * Checks how ReplCommands.Parse turns a typed line into a JSON command, or into an error text with
 * a null command.
 */
namespace TestControl.Tests;

public class ReplCommandsTests
{
    [Theory]
    [InlineData("getInteractive", """{"command":"getInteractive"}""")]
    [InlineData("click 0", """{"command":"click","num":0}""")]
    [InlineData("setValue 1 \"a@b.c\"", """{"command":"setValue","num":1,"value":"a@b.c"}""")]
    [InlineData("setValue 2 two words", """{"command":"setValue","num":2,"value":"two words"}""")]
    [InlineData("executeJs \"res = 6*7\"", """{"command":"executeJs","code":"res = 6*7"}""")]
    [InlineData("executeJs res = \"x\"", """{"command":"executeJs","code":"res = \u0022x\u0022"}""")]
    [InlineData("sendEvent {\"kind\": \"showSignUp\"}", """{"command":"sendEvent","event":{"kind":"showSignUp"}}""")]
    [InlineData("screenshot shot.png", """{"command":"screenshot","name":"shot.png"}""")]
    [InlineData("logLevel 3", """{"command":"logLevel","value":3}""")]
    [InlineData("{\"command\": \"db\"}", """{"command":"db"}""")]
    public void ShortFormsBecomeTheProtocolsCommands(string line, string json)
    {
        var (command, error) = ReplCommands.Parse(line);

        Assert.Null(error);
        // Compares the text, so the order of the properties counts too.
        Assert.Equal(json, command!.ToJsonString());
    }

    /// <summary>
    /// The first line fails because x is no index.
    /// </summary>
    [Theory]
    [InlineData("setValue x y", "setValue takes an index and a value")]
    [InlineData("getUser now", "getUser takes no argument")]
    public void AMalformedLineIsExplained(string line, string error)
    {
        var (command, actual) = ReplCommands.Parse(line);

        Assert.Null(command);
        Assert.StartsWith(error, actual);
    }
}
