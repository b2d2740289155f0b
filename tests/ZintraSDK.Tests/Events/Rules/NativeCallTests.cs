/*
 * Checks how rule scripts call native code: Zintra.call takes a request whose c names a class and
 * f a function, and the dispatcher answers with a result dictionary. Tests register small function
 * tables on the fixture's runner, evaluate a script and inspect the result or the recorded
 * arguments. The preamble's wrappers, such as cause_eng.getCause, sit on top of this and reduce
 * the result to its data or null. The last test calls the dispatcher directly, without a script.
 */
namespace ZintraSDK.Tests.Events.Rules;

public class NativeCallTests
{
    /// <summary>A small catalogue: causes by text id, and an echo that hands its arguments back.</summary>
    private static NativeFunctionTable Catalogue(List<NativeArgs> calls) => new NativeFunctionTable()
        .add("getCause", args =>
        {
            calls.Add(args);
            // An unknown id returns null, which is a valid answer and not a failure. An id that
            // isn't text never gets this far, because args.Text ends the call with an error
            // result.
            return args.Text("causeId") == "c1" ? new Dictionary<string, object?> { ["_key"] = "c1", ["name"] = "Reefs" } : null;
        })
        .add("search", args => new List<object?> { args.Object("query") })
        .add("echo", args =>
        {
            calls.Add(args);
            return args.Value("payload");
        })
        .addResult("refuse", _ => NativeCallResult.Fail("not today"));

    /// <summary>
    /// The caller's list collects the arguments of getCause and echo, so a test can see what
    /// arrived. A test that doesn't need them passes an empty list.
    /// </summary>
    private static RuleHostFixture HostWithCatalogue(List<NativeArgs> calls)
    {
        var host = new RuleHostFixture();
        host.Runner.nativeClasses.register("catalogue", Catalogue(calls));
        return host;
    }

    private static Dictionary<string, object?> Call(RuleHostFixture host, string request) =>
        Assert.IsType<Dictionary<string, object?>>(host.Evaluate("return Zintra.call(" + request + ");"));

    /// <summary>
    /// The status tells the cases apart: error for an argument of the wrong type, fail for a
    /// refusal or an unknown name. When c or f is missing or not text, as with c: 7, the reason is
    /// the general one and names no class or function.
    /// </summary>
    [Theory]
    [InlineData("{c: 'catalogue', f: 'getCause', causeId: 'c1'}", "success", null)]
    [InlineData("{c: 'catalogue', f: 'getCause', causeId: 42}", "error", "must be a text")]
    [InlineData("{c: 'catalogue', f: 'search', query: 'not an object'}", "error", "must be an object")]
    [InlineData("{c: 'catalogue', f: 'refuse'}", "fail", "not today")]
    [InlineData("{c: 'catalogue', f: 'nope'}", "fail", "Method not found: nope")]
    [InlineData("{c: 'nowhere', f: 'getCause'}", "fail", "Class not found: nowhere")]
    [InlineData("{c: 'catalogue'}", "fail", "Method not found")]
    [InlineData("{f: 'getCause'}", "fail", "Method not found")]
    [InlineData("{c: 7, f: 'getCause'}", "fail", "Method not found")]
    public void EveryCallOutcomeIsAResultDictionary(string request, string status, string? reasonPart)
    {
        using var host = HostWithCatalogue([]);
        var result = Call(host, request);
        Assert.Equal(status, result["status"]);
        // A null reasonPart marks the row that succeeds, where the data is checked instead of a
        // reason.
        if (reasonPart is null)
        {
            Assert.Equal("Reefs", Assert.IsType<Dictionary<string, object?>>(result["data"])["name"]);
        }
        else
        {
            Assert.Contains(reasonPart, (string)result["reason"]!);
        }
    }

    [Fact]
    public void ATextIdThatNamesNothingAnswersSuccessWithNullData()
    {
        using var host = HostWithCatalogue([]);
        var result = Call(host, "{c: 'catalogue', f: 'getCause', causeId: 'zz'}");
        Assert.Equal("success", result["status"]);
        // The key is checked separately, because a script has to be able to tell null data from a
        // result without data.
        Assert.True(result.ContainsKey("data"));
        Assert.Null(result["data"]);
    }

    [Fact]
    public void AnUnknownFunctionOfTheExperimentsClassAnswersAnEmptyResult()
    {
        using var host = new RuleHostFixture();
        host.Runner.nativeClasses.register("exp_eng", new NativeFunctionTable());
        // The name exp_eng is treated differently: an unknown function gives an empty dictionary,
        // with neither status nor reason.
        Assert.Empty(Call(host, "{c: 'exp_eng', f: 'nope'}"));
    }

    /// <summary>
    /// The last case wraps a valid request in an array, which still doesn't count as an object.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("undefined")]
    [InlineData("'c=user_eng'")]
    [InlineData("[{c: 'system_eng', f: 'getSdkVersion'}]")]
    public void ARequestThatIsNotAnObjectAnswersNull(string request)
    {
        using var host = new RuleHostFixture();
        Assert.Null(host.Evaluate("return Zintra.call(" + request + ");"));
    }

    [Fact]
    public void ThePreambleWrappersReturnDataOnSuccessAndNullOtherwise()
    {
        var calls = new List<NativeArgs>();
        using var host = HostWithCatalogue(calls);
        // The wrapper object cause_eng sends its own name as c, so the table has to be registered
        // under exactly that name.
        host.Runner.nativeClasses.register("cause_eng", Catalogue(calls));

        Assert.Equal("Reefs", host.Evaluate("return cause_eng.getCause('c1').name;"));
        Assert.Equal("c1", calls[^1].Text("causeId"));
        // The number 5 is not text, so the call gives an error result, and the wrapper hides it as
        // null. The next line gets null because the table has no getCauses.
        Assert.Null(host.Evaluate("return cause_eng.getCause(5);"));
        Assert.Null(host.Evaluate("return cause_eng.getCauses();"));
        Assert.Null(host.Evaluate("return user_eng.getUserCredentials('u1');"));
        Assert.Null(host.Evaluate("return system_eng.rlog('hello');"));
        Assert.Null(host.Evaluate("return system_eng.getApplicationVersion();"));
        Assert.Equal("3.0.2.67", host.Evaluate("return system_eng.getSdkVersion();"));
        Assert.Equal("Log OK", host.Evaluate("return log({any: 'thing'});"));
    }

    [Fact]
    public void AWrapperSendsItsArgumentsUnderTheirParameterNames()
    {
        var calls = new List<NativeArgs>();
        using var host = new RuleHostFixture();
        host.Runner.nativeClasses.register("user_eng", new NativeFunctionTable().add("getUserSetting", args =>
        {
            calls.Add(args);
            return "blue";
        }));

        Assert.Equal("blue", host.Evaluate("return user_eng.getUserSetting('u1', 'g1', 'colour');"));
        var request = calls.Single().Request;
        // Keys and values are compared in order: class and function first, then the wrapper's
        // arguments. Swapped parameters would show up as a colour under gameId, for example.
        Assert.Equal(["c", "f", "userId", "gameId", "name"], request.Keys);
        Assert.Equal(["user_eng", "getUserSetting", "u1", "g1", "colour"], request.Values);
    }

    [Fact]
    public void RulesSendEventsThroughTheDelegate()
    {
        using var host = new RuleHostFixture();
        Assert.Null(host.Evaluate("return system_eng.sendEvent({kind: 'kpEarned', kp: 5, msg: {title: 'Well done', priority: 7}});"));

        var evt = Assert.Single(host.Delegate.Events);
        Assert.Equal("kpEarned", evt.kind);
        // A script number in the event's dictionary arrives as a double, hence 5.0, while the
        // typed message holds its priority as an integer.
        Assert.Equal(5.0, evt.dict!["kp"]);
        Assert.Equal(7, evt.msg?.priority);
    }

    [Fact]
    public void SendingAnEventWithoutADelegateOrWithoutAnEventFails()
    {
        using var host = new RuleHostFixture();
        // Here the delegate is present and the event is missing; further down the event is valid
        // and the delegate has been removed.
        Assert.Equal("fail", Call(host, "{c: 'system_eng', f: 'sendEvent'}")["status"]);
        host.Runner.setDelegate(null);
        var result = Call(host, "{c: 'system_eng', f: 'sendEvent', evt: {kind: 'x'}}");
        Assert.Equal("fail", result["status"]);
        // The missing delegate raises an exception that is caught and turned into a fail result,
        // so the script doesn't see it thrown.
        Assert.StartsWith("Exception ", (string)result["reason"]!);
    }

    [Fact]
    public void TheDispatcherAnswersRequestsFromOutsideScriptsToo()
    {
        // The runner is never started: the dispatcher works without the interpreter.
        var runner = new JsRunner();
        // A null request from native code gives an error dictionary, whereas a script that passes
        // null to Zintra.call gets null.
        Assert.Equal(new Dictionary<string, object?> { ["status"] = "error", ["reason"] = "No input" }, runner.callNativeFunction(null));
        var answer = runner.callNativeFunction(new Dictionary<string, object?> { ["c"] = "system_eng", ["f"] = "getSdkVersion" });
        Assert.Equal("3.0.2.67", answer["data"]);
    }
}
