/*
 * Holds and builds the JavaScript that surrounds the downloaded rules. Preamble is assembled once
 * from LogAndDispatch, the wrappers generated from Engines and a closing Database part. For each
 * event RuleRun looks up the function named by EventDispatch, which picks the rule by evt.kind and
 * answers through deliverResult or, on failure, sendMessage. Order matters: ResultChannel captures
 * sendMessage when it is made, the preamble reads the zintraDeliverResult global while it runs,
 * and InitFuncs needs the preamble's log.
 */
using System.Text;

namespace ZintraSDK;

/// <summary>
/// The scripts the rule host runs itself: the self-test, the message channel, the preamble that gives
/// rules their engines and the event dispatch, and the scripts around loading and querying the rules.
/// </summary>
internal static class RuleScripts
{
    /// <summary>
    /// Uses nothing but the built-in JSON object, so it needs none of the host's globals.
    /// </summary>
    public const string SelfTest = "var a = JSON.stringify({x:12, y:14})";

    /// <summary>
    /// JSON and zintraCallback are looked up at each call, so a script that replaces either changes
    /// what is sent; ResultChannel checks for just that before it skips this function.
    /// </summary>
    public const string SendMessage = "function sendMessage(d) {   var m = JSON.stringify(d);   zintraCallback(m);}";

    /// <summary>
    /// The keys of rules are the event kinds. The cbKind 'internal' makes RuleBridge.Handle append
    /// them to its list, so a second run would add them again.
    /// </summary>
    public const string SupportedEventKinds =
        "var supportedEventKinds = [];for (rix in rules) supportedEventKinds.push(rix);"
        + "sendMessage({cbKind:'internal', supportedEventKinds: supportedEventKinds});";

    /// <summary>
    /// A missing initFuncs raises a ReferenceError inside the try, so it is reported like any
    /// exception the function throws.
    /// </summary>
    public const string InitFuncs =
        "log('Calling initFuncs');try {    initFuncs();} catch (exc) {"
        + "    sendMessage({kind: 'jsException', where: 'initFuncs', errorMessage: exc.message });"
        + "    log('Exception when loading rules: ' + exc.message);}";

    public const string FragmentMarker = "/*CUT*/";

    /// <summary>Name of the preamble function that runs the rule for one event.</summary>
    public const string EventDispatch = "handleEventWithIdLocal";

    /// <summary>
    /// The host function the preamble's dispatch keeps to send a rule's result: it hands the result over
    /// as data when that equals what sendMessage's text would carry, else calls sendMessage. Only the
    /// dispatch holds it; the global is gone once the preamble ran.
    /// </summary>
    public const string ResultChannel = "zintraDeliverResult";

    /// <summary>
    /// The try catches what the fragment throws while running, but not a syntax error, which stops
    /// the whole text from parsing. Inside the block, var declarations still become globals, while
    /// let, const and class stay local to the fragment.
    /// </summary>
    public static string WrapFragment(string fragment) =>
        "try {" + fragment + "} catch (exc) {"
        + "    sendMessage({kind: 'jsException', where: 'loadRules', errorMessage: exc.message });"
        + "    log('Exception when loading rules: ' + exc.message);}";

    /// <summary>
    /// The outer function receives zintraDeliverResult as a parameter, so the dispatch keeps it
    /// after the global is removed. An unknown kind sends 'ruleNotFound', whose errorEvent
    /// RuleBridge has processed instead. A rule that returns nothing fails at result.requestId and
    /// is reported as 'jsException'; an empty array is a success without events. log catches its
    /// own failures, so logging does not abort a rule.
    /// </summary>
    private const string LogAndDispatch = """
        function log(obj) {
            try {
                Zintra.call({'c': 'system_eng', 'f': 'log', data: obj});
                return 'Log OK';
            } catch (exc) {
                return 'log: ' + exc;
            }
        }
        var handleEventWithIdLocal = (function (deliverResult) { return function (evt, requestId) {
            try {
                var rule = rules[evt.kind];
                if (rule === undefined) {
                    sendMessage({status: 'error', reason: 'ruleNotFound', event: evt, requestId: requestId,
                        errorEvent: {kind: 'ruleNotFound', evt: evt, requestId: requestId}});
                    return;
                }
                var result = rule(evt);
                if (Array.isArray(result)) {
                    for (var i = 0; i < result.length; i++) {
                        result[i].requestId = requestId;
                    }
                } else {
                    result.requestId = requestId;
                }
                deliverResult({kind: 'ruleResult', status: 'success', requestId: requestId, events: result});
            } catch (exc) {
                sendMessage({status: 'error', reason: 'jsException', where: 'ruleExecution',
                    errorMessage: exc.message, stack: exc.stack, requestId: requestId, evt: evt});
                return 'jsException ' + exc.message;
            }
            return 'OK';
        }; })(zintraDeliverResult);

        """;

    /// <summary>
    /// Must stay above Preamble: static fields are initialized in textual order, and BuildPreamble
    /// reads this table. Argument names serve both as script parameters, in this order, and as the
    /// request keys the native function reads, so renaming one changes the native contract.
    /// </summary>
    private static readonly EngineWrapper[] Engines =
    [
        new("UserEng", "user_eng",
        [
            new("getCurrentUser"),
            new("getCurrentUserStatus"),
            new("getUser", "userId"),
            new("getUserCollection", "userId", "collId"),
            new("getUserAchievement", "userId"),
            new("getUserFriends", "userId"),
            new("getSupports", "query"),
            new("getUserSettings", "userId", "query"),
            new("getUserSetting", "userId", "gameId", "name"),
            new("setUserSetting", "userId", "gameId", "name", "value") { Before = "log('UserEng.setUserSetting ' + userId + ' ' + name);" },
            new("getUserExpGroups", "userId"),
            new("getUserCredentials", "userId"),
        ]),
        new("ExpEng", "exp_eng",
        [
            new("getUserExpGroups", "userId"),
            new("getUserExpGroup", "userId", "expId"),
            new("searchUserExpGroup", "query"),
        ]),
        new("CauseEng", "cause_eng",
        [
            new("getCause", "causeId"),
            new("searchCause", "query"),
            new("getCauses"),
        ]),
        new("GameEng", "game_eng", [new("getGame", "gameId")]),
        new("SystemEng", "system_eng",
        [
            new("getSdkVersion"),
            new("getVexoVersion"),
            new("getApplicationVersion"),
            new("getApplicationPlatform"),
            new("sendEvent", "evt"),
            new("rlog", "msg"),
        ]),
    ];

    /// <summary>
    /// Defines, in this order, <c>log</c>, <c>handleEventWithIdLocal</c>, one constructor per engine whose
    /// methods make the native call and return its data on success (else null), <c>Database</c>, and the
    /// globals <c>database</c>, <c>user_eng</c>, <c>cause_eng</c>, <c>game_eng</c>, <c>exp_eng</c>, <c>system_eng</c>.
    /// </summary>
    public static readonly string Preamble = BuildPreamble();

    /// <summary>
    /// For getGame the loop writes this.getGame = function (gameId), whose body calls
    /// Zintra.call({'c': 'game_eng', 'f': 'getGame', 'gameId': gameId}).
    /// </summary>
    private static string BuildPreamble()
    {
        var script = new StringBuilder(LogAndDispatch);
        foreach (var engine in Engines)
        {
            script.Append("function ").Append(engine.Constructor).Append("() {\n");
            foreach (var method in engine.Methods)
            {
                var parameters = string.Join(", ", method.Args);
                script.Append("    this.").Append(method.Name).Append(" = function (").Append(parameters).Append(") {\n");
                // Runs inside the generated function, so it can use the parameters; it is copied
                // as it stands and has to bring its own semicolon.
                if (method.Before is not null)
                {
                    script.Append("        ").Append(method.Before).Append('\n');
                }

                script.Append("        var res = Zintra.call({'c': '").Append(engine.ClassName)
                    .Append("', 'f': '").Append(method.Name).Append('\'');
                // These keys follow 'c' and 'f' in one object literal, where a later duplicate
                // wins, so no argument may be named c or f.
                foreach (var arg in method.Args)
                {
                    script.Append(", '").Append(arg).Append("': ").Append(arg);
                }

                // Rules see null for every failure and cannot tell it from a success whose data is
                // null. The empty result that NativeCallDispatcher gives for unknown exp_eng
                // functions has no status and ends up as null too.
                script.Append("});\n")
                    .Append("        return (res != null && res.status === 'success') ? res.data : null;\n")
                    .Append("    };\n");
            }

            script.Append("}\n");
        }

        // The short globals are the same instances that database holds, not second copies.
        // getObject is written by hand because its native class is 'database', which has no entry
        // in Engines.
        script.Append("""
            function Database() {
                this.user_eng = new UserEng();
                this.cause_eng = new CauseEng();
                this.game_eng = new GameEng();
                this.exp_eng = new ExpEng();
                this.system_eng = new SystemEng();
                this.getObject = function (key) {
                    var res = Zintra.call({'c': 'database', 'f': 'getObject', 'key': key});
                    return (res != null && res.status === 'success') ? res.data : null;
                };
            }
            var database = new Database();
            var user_eng = database.user_eng;
            var cause_eng = database.cause_eng;
            var game_eng = database.game_eng;
            var exp_eng = database.exp_eng;
            var system_eng = database.system_eng;

            """);
        return script.ToString();
    }

    /// <summary>
    /// Constructor is the name of the generated script function; ClassName is sent as "c" and has
    /// to match the name the native class is registered under, case included.
    /// </summary>
    private sealed record EngineWrapper(string Constructor, string ClassName, WrapperMethod[] Methods);

    /// <summary>
    /// Without arguments Args is an empty array, so the generated function has an empty parameter
    /// list and its request holds just 'c' and 'f'.
    /// </summary>
    private sealed record WrapperMethod(string Name, params string[] Args)
    {
        /// <summary>A statement the method runs before its call.</summary>
        public string? Before { get; init; }
    }
}
