/*
 * Checks that an Expectation, built from a JSON object of kinds, paths and wanted values, returns
 * null from Check when the reply meets it and otherwise a sentence naming the path, the wish and
 * the actual value.
 */
using System.Text.Json.Nodes;

namespace TestControl.Tests;

public class ExpectationTests
{
    private static readonly JsonNode Reply = JsonNode.Parse("""
        {"kind": "commandResult", "command": "getInteractive", "status": "success", "count": 2,
         "inputs": [{"num": 0, "str": "Input email"}], "user": {"id": "0123456789abcdef0123456789abcdef"}}
        """)!;

    /// <summary>
    /// Dots step into the reply and a number picks an array item, so inputs.0.str is "Input email"
    /// while inputs.1 is absent. Equality respects the JSON type: the text "2" does not equal the
    /// number 2.
    /// </summary>
    [Theory]
    [InlineData("""{"equals": {"status": "success", "count": 2}}""", null)]
    [InlineData("""{"equals": {"inputs.0.num": 0}, "contains": {"inputs.0.str": "email"}}""", null)]
    [InlineData("""{"matches": {"user.id": "^[0-9a-f]{32}$"}}""", null)]
    [InlineData("""{"equals": {"count": "2"}}""", "count should equal \"2\" but is 2")]
    [InlineData("""{"equals": {"status": "fail"}}""", "status should equal \"fail\" but is \"success\"")]
    [InlineData("""{"contains": {"inputs.1.str": "x"}}""", "inputs.1.str should contain x but is absent or null")]
    [InlineData("""{"matches": {"user.id": "^x"}}""", "user.id should match ^x but is \"0123456789abcdef0123456789abcdef\"")]
    [InlineData("""{"resembles": {"status": "s"}}""", "status should be checked by an unknown kind \"resembles\" but is \"success\"")]
    public void EachKindOfExpectationHoldsOrNamesWhatDidNot(string spec, string? failure)
    {
        Assert.Equal(failure, new Expectation(JsonNode.Parse(spec)!.AsObject()).Check(Reply));
    }

    [Fact]
    public void TheEmptyPathIsTheWholeReplySoABareTextCanBeChecked()
    {
        // This reply is a plain string with no properties, so only the empty path can reach it.
        var bare = JsonValue.Create("No such command");

        Assert.Null(new Expectation(JsonNode.Parse("""{"equals": {"": "No such command"}}""")!.AsObject()).Check(bare));
    }
}
