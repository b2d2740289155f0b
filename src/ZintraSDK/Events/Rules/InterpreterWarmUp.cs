using Jint.Native;
using Jint.Runtime.Interop;
using JsEngine = Jint.Engine;

namespace ZintraSDK;

/// <summary>
/// Runs a typical rule workload once per process on a throwaway interpreter, so that the first real rule
/// does not pay for compiling the interpreter's code paths and does not trip the time limit doing so.
/// The rule host's worker runs it, off the main thread, before it makes the rule host's interpreter.
/// </summary>
internal static class InterpreterWarmUp
{
    private const string WarmRules = """
        var rules = {
            warm: function (evt) {
                var n = 0;
                for (var i = 0; i < 64; i++) { n += i * evt.count; }
                var found = user_eng.getUser('warm') || {};
                var copy = JSON.parse(JSON.stringify({ found: found, user: currentUser, env: environment }));
                return [{ kind: 'info', n: n, text: 'x' + n, copy: copy, list: [1, 2.5, true, null] }];
            },
            fails: function (evt) { throw new Error('warm ' + evt.kind); }
        };
        function initFuncs() {}
        """;

    private static readonly Lock Gate = new();
    private static bool done;

    /// <summary>Warms once per process; a caller that comes while another warms waits until it is done.</summary>
    public static void Run(RuleSandboxOptions sandbox)
    {
        lock (Gate)
        {
            if (done)
            {
                return;
            }

            done = true;
            WarmUp(sandbox);
        }
    }

    private static void WarmUp(RuleSandboxOptions sandbox)
    {
        var unhurried = new RuleSandboxOptions
        {
            MaxStatements = sandbox.MaxStatements,
            MemoryLimitBytes = sandbox.MemoryLimitBytes,
            MaxRecursionDepth = sandbox.MaxRecursionDepth,
            TimeLimit = TimeSpan.FromSeconds(30),
        };
        var engine = new JsEngine(unhurried.ApplyTo);
        engine.SetValue("zintraCallback", new ClrFunction(engine, "zintraCallback", static (_, _) => JsValue.Undefined, 1));
        var zintra = new JsObject(engine);
        zintra.Set("call", new ClrFunction(engine, "call", (_, arguments) =>
        {
            var request = ScriptValues.FromScript(arguments[0]);
            return ScriptValues.ToScript(engine, new Dictionary<string, object?> { ["status"] = "success", ["data"] = request });
        }, 1));
        engine.SetValue("Zintra", zintra);
        engine.SetValue(RuleScripts.ResultChannel, new ClrFunction(engine, RuleScripts.ResultChannel, static (_, arguments) =>
        {
            ScriptValues.TryFromScriptAsJson(arguments[0], out object? _);
            return JsValue.Undefined;
        }, 1));
        engine.Execute(RuleScripts.SendMessage);
        engine.Execute(RuleScripts.Preamble);
        engine.Execute(RuleScripts.WrapFragment(WarmRules));

        // The fixed scripts the start-up runs once the rules are loaded; cold, the first held a frame for 50 ms.
        engine.Execute(RuleScripts.InitFuncs);
        engine.Execute(RuleScripts.SupportedEventKinds);

        var user = new Dictionary<string, object?> { ["userId"] = "warm", ["kps"] = 3, ["settings"] = new Dictionary<string, object?>() };
        var dispatch = engine.GetValue(RuleScripts.EventDispatch);
        foreach (var kind in new[] { "warm", "fails", "missing", "warm" })
        {
            engine.SetValue("currentUser", ScriptValues.ToScript(engine, user));
            engine.SetValue("environment", ScriptValues.ToScript(engine, new Dictionary<string, object?> { ["sdkVersion"] = ZintraVersion.shortVersion }));
            var evt = new Dictionary<string, object?> { ["kind"] = kind, ["count"] = 2L };
            engine.Call(dispatch, JsValue.Undefined, [ScriptValues.ToScript(engine, evt), JsString.Create("warm")]);
        }
    }
}
