/*
 * Runs small rule scripts in a real JsRunner and notes whether each answer reached the delegate as
 * a dictionary or as JSON text. Run loads one rule, probe, around a given expression, can swap the
 * script's sendMessage first, and returns the single message that came. The main theory sends the
 * same expression both ways and takes the text way as the reference for the data way. The other
 * tests cover a replaced serializer, a cyclic result and what scripts can see.
 */
namespace ZintraSDK.Tests.Events.Rules;

/// <summary>
/// A rule's result reaches the delegate as data when its JSON form is plain, and as sendMessage's text
/// otherwise; either way the delegate gets what the text would parse to.
/// </summary>
public class ResultChannelTests
{
    /// <summary>Records each message and which way it came.</summary>
    private sealed class TwoWayDelegate : JsRunnerDelegate
    {
        public List<(string Way, Dictionary<string, object?> Message)> Messages { get; } = [];

        public void handleCallbackFromJs(string? text) => Messages.Add(("text", ZintraJson.ParseObject(text)!));

        public void handleMessageFromJs(Dictionary<string, object?> message) => Messages.Add(("data", message));

        public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback) => "";
    }

    // The same function as the rule host's, but another object: the dispatch then takes the text way.
    private const string TextWayOnly = "sendMessage = function (d) { var m = JSON.stringify(d); zintraCallback(m); };";

    private static (string Way, Dictionary<string, object?> Message) Run(string resultExpression, bool textWay)
    {
        var runner = new JsRunner();
        runner.start(null, null);
        var target = new TwoWayDelegate();
        runner.setDelegate(target);
        // The delegate is already set, so a load failure would arrive as an extra message and
        // break the single-message check below. A rules text without initFuncs is answered with
        // such a message, hence the empty one.
        runner.loadRules("var rules = { probe: function (e) { return " + resultExpression + "; } }; function initFuncs() {}");
        if (textWay)
        {
            Assert.True(runner.executeJs(TextWayOnly));
        }

        Assert.True(runner.runRule(new Dictionary<string, object?> { ["kind"] = "probe" }, "id-1", null));
        return Assert.Single(target.Messages);
    }

    /// <summary>
    /// In the data rows, values without a JSON form must end as the text would: NaN and -Infinity
    /// as null, undefined and functions dropped from objects but null in arrays, inherited, hidden
    /// and symbol properties left out. The text rows need more from the serializer, such as calling
    /// toJSON or a getter, or filling the holes of [1,,,2] with null. 9007199254740992 (2^53) still
    /// goes as data, 18014398509481984 (2^54) as text.
    /// </summary>
    [Theory]
    [InlineData("{kind: 'a', n: 3, r: 2.5, neg: -0, limit: 9007199254740992, nan: NaN, inf: -Infinity, t: true, nul: null, u: undefined, f: function () {}, s: 'é😀\"\\\\'}", "data")]
    [InlineData("[{kind: 'a', list: [1, undefined, function () {}, 'x', [null], {}]}, {kind: 'b', deep: {deeper: {deepest: [1.5, -2]}}}]", "data")]
    [InlineData("(function () { var o = Object.create(null); o.kind = 'n'; Object.defineProperty(o, 'hidden', {value: 1, enumerable: false}); o[Symbol('s')] = 2; return o; })()", "data")]
    [InlineData("(function () { function P() { this.kind = 'p'; } P.prototype.inherited = 1; return new P(); })()", "data")]
    [InlineData("{kind: 'd', when: new Date(0)}", "text")]
    [InlineData("{kind: 't', v: {toJSON: function () { return 'custom'; }}}", "text")]
    [InlineData("{kind: 'g', get v() { return 5; }}", "text")]
    [InlineData("{kind: 'b', n: new Number(4), s: new String('s'), e: new Error('x')}", "text")]
    [InlineData("(function () { var a = [1]; a[3] = 2; return {kind: 's', a: a}; })()", "text")]
    [InlineData("{kind: 'i', beyond: 18014398509481984, big: 1e20}", "text")]
    public void AResultArrivesAsItsJsonTextWouldParse(string result, string way)
    {
        var direct = Run(result, textWay: false);
        var text = Run(result, textWay: true);

        Assert.Equal(way, direct.Way);
        Assert.Equal("text", text.Way);
        Assert.Equal(text.Message, direct.Message);
        // Two equal error messages would pass the comparison above, so success is checked on its
        // own.
        Assert.Equal("success", direct.Message["status"]);
    }

    /// <summary>
    /// The replacement adds seen to the object before serializing it, so the field shows that the
    /// script's own JSON.stringify was called and not bypassed by the data way.
    /// </summary>
    [Fact]
    public void ARuleScriptThatReplacesTheSerializerIsHeardThroughIt()
    {
        var runner = new JsRunner();
        runner.start(null, null);
        var target = new TwoWayDelegate();
        runner.setDelegate(target);
        runner.loadRules("""
            var plain = JSON.stringify;
            JSON.stringify = function (d) { d.seen = 'by the rules'; return plain(d); };
            var rules = { probe: function (e) { return {kind: 'x'}; } };
            function initFuncs() {}
            """);

        Assert.True(runner.runRule(new Dictionary<string, object?> { ["kind"] = "probe" }, "id-1", null));

        var (way, message) = Assert.Single(target.Messages);
        Assert.Equal(("text", "by the rules"), (way, message["seen"]));
    }

    [Fact]
    public void ACyclicResultFailsInTheRuleAsItsSerializationWould()
    {
        var (way, message) = Run("(function () { var o = {kind: 'c'}; o.self = o; return o; })()", textWay: false);

        Assert.Equal("text", way);
        Assert.Equal(("error", "jsException", "ruleExecution"), (message["status"], message["reason"], message["where"]));
    }

    [Fact]
    public void ScriptsDoNotSeeTheResultChannel()
    {
        using var host = new RuleHostFixture();

        // typeof gives "undefined" for an undeclared name where a plain read would throw and fail
        // the script.
        Assert.Equal("undefined", host.Evaluate("return typeof " + "zintraDeliverResult;"));
    }
}
