/*
 * Checks how ZintraEvent and UserEvent take their fields from a dictionary, and what ids
 * RequestId.New makes. The dictionaries are built by hand or parsed from JSON with
 * ZintraJson.Parse, then handed to a constructor or to ZintraEvent.FromResultDictionary, which
 * also turns a msg entry into a ZintraMessage. The tests share no state and can run in any order.
 */
namespace ZintraSDK.Tests.Events;

public class ZintraEventTests
{
    [Fact]
    public void RequestIdsAre32LowerCaseHexDigitsAndDiffer()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => RequestId.New()).ToList();

        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }

    [Fact]
    public void AnEventFromADictionaryTakesKindAndRequestIdAndKeepsTheDictionary()
    {
        var d = new Dictionary<string, object?> { ["kind"] = "pearlCollected", ["requestId"] = "r1", ["n"] = 3L };

        var evt = new ZintraEvent(d);

        Assert.Equal("pearlCollected", evt.kind);
        Assert.Equal("r1", evt.requestId);
        // The event holds the caller's own dictionary rather than a copy, so later changes to it
        // are seen through evt.dict.
        Assert.Same(d, evt.dict);
        Assert.False(evt.processed);
    }

    [Fact]
    public void AnEventFromADictionaryWithoutKindHasNoKind()
    {
        // A null kind and a requestId that is a long instead of a string both read as null;
        // neither makes the constructor throw.
        var evt = new ZintraEvent(new Dictionary<string, object?> { ["kind"] = null, ["requestId"] = 5L });

        Assert.Null(evt.kind);
        Assert.Null(evt.requestId);
    }

    [Fact]
    public void AResultDictionaryWithMsgGivesAnEventWhoseMessageHasTheDocumentFields()
    {
        var d = (Dictionary<string, object?>)ZintraJson.Parse("""
            {"kind": "info", "requestId": "abc", "msg": {
                "type": "popup", "title": "Welcome", "priority": "20", "forcePortraitMode": true,
                "actions": [{"label": "OK", "action": "closePopup"}],
                "content": [{"id": "t1", "width": "fill"}]}}
            """)!;

        var evt = ZintraEvent.FromResultDictionary(d);

        Assert.Same(d, evt.dict);
        Assert.Equal("info", evt.kind);
        Assert.Equal("abc", evt.requestId);
        var msg = Assert.IsType<ZintraMessage>(evt.msg);
        Assert.Equal("Welcome", msg.title);
        Assert.Equal("popup", msg.type);
        // The document writes the priority as the text "20", so a number given as a string has to
        // be converted.
        Assert.Equal(20, msg.priority);
        Assert.True(msg.forcePortraitMode);
        Assert.Equal("closePopup", Assert.Single(msg.actions!)["action"]);
        Assert.Equal("fill", Assert.Single(msg.content!).width);
        Assert.Equal(20, evt.MessagePriority);
    }

    /// <summary>
    /// MAX_PRIORITY has to stay a constant, because attribute arguments must be known at compile
    /// time. A plain event without msg gets it, while a msg that merely lacks a priority gets 0.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "info", "msg": {"title": "no priority"}}""", 0)]
    [InlineData("""{"kind": "info"}""", ZintraEvent.MAX_PRIORITY)]
    [InlineData("""{"kind": "info", "msg": {"priority": 55}}""", 55)]
    public void MessagePriorityIsZeroWithoutAMemberAndTheMaximumWithoutAMessage(string json, int expected) =>
        Assert.Equal(expected, ZintraEvent.FromResultDictionary((Dictionary<string, object?>)ZintraJson.Parse(json)!).MessagePriority);

    [Fact]
    public void AUserEventTakesItsStatusAndTheKindOfItsDictionary()
    {
        var evt = new UserEvent(UserEvent.LoginFailed, new Dictionary<string, object?> { ["kind"] = "loginFailed", ["reason"] = "networkError" });

        Assert.Equal("loginFailed", evt.status);
        Assert.Equal("loginFailed", evt.kind);
        Assert.IsAssignableFrom<ZintraEvent>(evt);
    }
}
