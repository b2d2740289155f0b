/*
 * Checks how values cross between the SDK and scripts, in both directions. HostAnswering registers
 * a native class named data, whose get hands a prepared value to the script and whose echo returns
 * the script's payload after recording the call. Scripts reach both through Zintra.call and report
 * back through the fixture's Evaluate. The last theory skips the native call and compares
 * ScriptValues.ToScript with serializing the value and parsing it inside the script.
 */
using Jint.Native;

namespace ZintraSDK.Tests.Events.Rules;

public class ValueConversionTests
{
    /// <summary>
    /// Each row holds a label, the SDK value, the typeof the script should see and its
    /// JSON.stringify text. NaN must already be null in the script, since a script NaN would have
    /// typeof "number". 0.1f must print as 0.1, though a plain widening to double gives
    /// 0.10000000149011612.
    /// </summary>
    public static TheoryData<string, object?, string, string> SdkValues => new()
    {
        { "int", 42, "number", "42" },
        { "long", 1L << 40, "number", "1099511627776" },
        { "double", -2.5, "number", "-2.5" },
        { "float", 0.1f, "number", "0.1" },
        { "not a number", double.NaN, "object", "null" },
        { "null", null, "object", "null" },
        { "boolean", true, "boolean", "true" },
        { "text", "h\u00e9llo \"q\"", "string", "\"h\u00e9llo \\\"q\\\"\"" },
        { "list", new List<object?> { 1L, "a", null, false }, "object", "[1,\"a\",null,false]" },
        {
            "nested", new Dictionary<string, object?>
            {
                ["a"] = new Dictionary<string, object?> { ["b"] = new List<object?> { new Dictionary<string, object?> { ["c"] = 1 } } },
                ["empty"] = new Dictionary<string, object?>(),
            },
            "object", "{\"a\":{\"b\":[{\"c\":1}]},\"empty\":{}}"
        },
    };

    /// <summary>
    /// The caller owns the returned host and must dispose it. Without a calls list, echo only
    /// returns its payload.
    /// </summary>
    private static RuleHostFixture HostAnswering(object? value, List<NativeArgs>? calls = null)
    {
        var host = new RuleHostFixture();
        host.Runner.nativeClasses.register("data", new NativeFunctionTable()
            .add("get", _ => value)
            .add("echo", args =>
            {
                calls?.Add(args);
                return args.Value("payload");
            }));
        return host;
    }

    [Theory]
    [MemberData(nameof(SdkValues))]
    public void SdkValuesBecomeTheScriptsOwnValues(string name, object? value, string type, string json)
    {
        using var host = HostAnswering(value);
        var seen = Assert.IsType<List<object?>>(host.Evaluate(
            "var d = Zintra.call({c: 'data', f: 'get'}).data; return [typeof d, JSON.stringify(d), Array.isArray(d)];"));
        // Assert.True is used for its message: the row's label appears when the type differs.
        Assert.True(type == (string?)seen[0], name);
        Assert.Equal(json, seen[1]);
        Assert.Equal(value is List<object?>, seen[2]);
    }

    [Fact]
    public void ScriptValuesArriveAsDictionariesListsRealsTextsBooleansAndNulls()
    {
        var calls = new List<NativeArgs>();
        using var host = HostAnswering(null, calls);
        host.Evaluate("""
            Zintra.call({c: 'data', f: 'echo', payload: {
                n: 1, r: 2.5, t: true, f: false, z: null, s: 'x',
                list: [1, [2], {k: 'v'}], nested: {deep: {deeper: -0.5}}}});
            """);

        // Looks at the arguments as the native function received them, before any conversion back
        // to the script.
        var payload = Assert.IsType<Dictionary<string, object?>>(calls.Single().Value("payload"));
        // Script numbers arrive as double even when whole, so the exact type is checked here as
        // well as the value.
        Assert.Equal(1.0, Assert.IsType<double>(payload["n"]));
        Assert.Equal(2.5, payload["r"]);
        Assert.Equal(true, payload["t"]);
        Assert.Equal(false, payload["f"]);
        Assert.Null(payload["z"]);
        Assert.Equal("x", payload["s"]);
        var list = Assert.IsType<List<object?>>(payload["list"]);
        Assert.Equal(1.0, list[0]);
        Assert.Equal(new List<object?> { 2.0 }, list[1]);
        Assert.Equal(new Dictionary<string, object?> { ["k"] = "v" }, list[2]);
        var deep = Assert.IsType<Dictionary<string, object?>>(Assert.IsType<Dictionary<string, object?>>(payload["nested"])["deep"]);
        Assert.Equal(-0.5, deep["deeper"]);
    }

    [Fact]
    public void AValueSurvivesTheRoundTripIntoTheSdkAndBack()
    {
        using var host = HostAnswering(null);
        // Comparing texts also checks key order, and that the 1, a double while in the SDK, is
        // written as 1 again and not as 1.0.
        Assert.Equal(true, host.Evaluate("""
            var p = {a: [1, 'two', {three: [true, null]}], b: {c: {d: 4.25}}, e: ''};
            return JSON.stringify(Zintra.call({c: 'data', f: 'echo', payload: p}).data) === JSON.stringify(p);
            """));
    }

    /// <summary>
    /// The cyclic object is caught by a limit on depth. The array has one element set but a length
    /// of 5000001, so it is refused for its size. Both come back as an error result and not as an
    /// exception, because Evaluate asserts that the script succeeded.
    /// </summary>
    [Theory]
    [InlineData("var p = {}; p.self = p;", "nests deeper")]
    [InlineData("var p = []; p[5000000] = 1;", "more than")]
    public void CyclicOrHugeScriptValuesAreRefusedWithAnErrorResult(string setup, string reasonPart)
    {
        using var host = HostAnswering(null);
        var result = Assert.IsType<Dictionary<string, object?>>(host.Evaluate(setup + "return Zintra.call({c: 'data', f: 'echo', payload: p});"));
        Assert.Equal("error", result["status"]);
        Assert.Contains(reasonPart, (string)result["reason"]!);
    }

    /// <summary>
    /// Rows mix what toDict returns with values that need a rule of their own: infinity,
    /// ulong.MaxValue, a decimal, an enum, a typed array and a UserStatus passed as an object.
    /// Scripts list the keys "2" and "10" first and in numeric order, wherever they were inserted.
    /// Setting __proto__ by plain assignment would change the prototype and lose the key, while
    /// JSON.parse keeps it as an ordinary property.
    /// </summary>
    public static TheoryData<object?> JsonShapedValues => new()
    {
        new UserStatus { userId = "u", status = "authenticated", kps = 3, settings = { ["debug"] = "1", ["f"] = 0.1f } }.toDict(),
        new Dictionary<string, object?> { ["nan"] = double.PositiveInfinity, ["big"] = ulong.MaxValue, ["m"] = 1.5m, ["day"] = DayOfWeek.Friday },
        new List<object?> { new List<object?>(), new Dictionary<string, object?> { ["x"] = new[] { 1, 2 } } },
        new UserStatus { userId = "record" },
        // Keys an object literal or a shared layout would treat apart from plain names.
        new Dictionary<string, object?> { ["__proto__"] = new Dictionary<string, object?> { ["x"] = 1 }, ["10"] = "ten", ["2"] = "two", ["constructor"] = 3, ["b"] = 4 },
        new List<object?>
        {
            new Dictionary<string, object?> { ["kind"] = "a", ["n"] = 1 },
            new Dictionary<string, object?> { ["kind"] = "b", ["n"] = 2 },
            Enumerable.Range(0, 300).ToDictionary(i => "k" + i, i => (object?)i),
        },
    };

    [Theory]
    [MemberData(nameof(JsonShapedValues))]
    public void DirectConversionEqualsWritingJsonAndParsingItInTheScript(object? value)
    {
        using var host = new RuleHostFixture();
        var engine = host.Runner.engine;
        engine.SetValue("direct", ScriptValues.ToScript(engine, value));
        // Passed as a plain string, so that the script's own JSON.parse builds the reference
        // value.
        engine.SetValue("text", JsString.Create(ZintraJson.Serialize(value)));
        // Both sides go through the same JSON.stringify, so a difference in keys, key order or
        // numbers comes from the conversion.
        Assert.Equal(true, host.Evaluate("return JSON.stringify(direct) === JSON.stringify(JSON.parse(text));"));
    }
}
