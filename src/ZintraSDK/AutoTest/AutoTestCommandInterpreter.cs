/*
 * Turns text received over the test connection into calls on the SDK's shared state in
 * ZintraContext. The text is parsed on the caller's thread, counted against a bound and queued for
 * the main thread, where a lookup by name picks the handler. Handlers that need arguments take
 * them from the command's dictionary, act, and mostly answer through Reply, which looks up the
 * connection at that moment. Clicks and value changes address items by their position in the last
 * capture, so "getInteractive" has to come before "click" and "setValue".
 */
namespace ZintraSDK;

/// <summary>
/// Runs the test server's commands on the main thread, one at a time in arrival order, and sends one reply
/// for each (none for "getInputs" and "exit"; "executeJs" answers when the rule host passes its result back).
/// </summary>
public sealed class AutoTestCommandInterpreter
{
    /// <summary>
    /// Keyed by the exact command name, compared ordinally: "appinfo" does not find "appInfo".
    /// </summary>
    private readonly Dictionary<string, Action<Dictionary<string, object?>>> handlers;
    private readonly int maxPendingCommands;
    private readonly PopupCapture capture = new();
    /// <summary>
    /// Commands queued but not yet started. Callers raise it on their own thread and the main
    /// thread lowers it, hence the Interlocked calls.
    /// </summary>
    private int pendingCommands;
    /// <summary>
    /// Set by the first dropped command and cleared when a queued one starts, so a flood is logged
    /// once rather than for each lost command.
    /// </summary>
    private bool dropping;

    public AutoTestCommandInterpreter(AutoTestGeneric owner, int maxPendingCommands = 256)
    {
        // The owner is kept rather than its connection, because AutoTestGeneric builds the
        // interpreter first and publishes serverConnection afterwards.
        autoTestGeneric = owner;
        this.maxPendingCommands = maxPendingCommands;
        handlers = new Dictionary<string, Action<Dictionary<string, object?>>>(StringComparer.Ordinal)
        {
            ["appInfo"] = appInfo,
            ["getSummary"] = getSummary,
            ["getUser"] = getUser,
            ["clearUser"] = clearUser,
            ["sendEvent"] = sendEvent,
            ["eventCount"] = eventCount,
            ["eventQueue"] = eventQueue,
            ["performAction"] = performAction,
            ["executeJs"] = executeJs,
            ["getInteractive"] = getInteractive,
            ["getInputs"] = getInputs,
            ["click"] = click,
            ["setValue"] = setValue,
            ["continueBootstrap"] = continueBootstrap,
            ["getBootstrapStatus"] = getBootstrapStatus,
            ["setBootstrapMode"] = setBootstrapMode,
            ["setGameId"] = setGameId,
            ["zintraMode"] = zintraMode,
            ["setServerTestMode"] = setServerTestMode,
            ["db"] = db,
            ["screenshot"] = screenshot,
            ["ls"] = ls,
            ["getFile"] = getFile,
            ["rm"] = rm,
            ["app"] = app,
            ["debugBuild"] = debugBuild,
            ["logLevel"] = logLevel,
            ["exit"] = exit,
        };
    }

    public AutoTestGeneric autoTestGeneric { get; }

    /// <summary>The clickables captured by the last "getInteractive", or null before one.</summary>
    public List<IClickable>? currentClickables => capture.Clickables;

    /// <summary>
    /// The inputs of that same capture; a position in this list is the "num" that "setValue"
    /// expects.
    /// </summary>
    public List<IInput>? currentInputs => capture.Inputs;

    /// <summary>One chunk from the connection's reader: decoded here, run on the main thread.</summary>
    public void executeCommand(string text)
    {
        Logger.debug("ATCI.executeCommand " + LogMask.MaskText(text));
        // Trailing NUL characters are cut off first, since they are not part of valid JSON.
        if (!ZintraJson.TryParse(text.TrimEnd('\0'), out var value))
        {
            Logger.info("ACTI.executeCommand. Got exception the text is not JSON");
            // Thrown on the caller's thread before anything is queued, so the pending count is
            // untouched.
            throw new FormatException("a command that is not JSON");
        }

        // Valid JSON that is not an object, such as a number or a list, is ignored without a
        // reply.
        if (value is Dictionary<string, object?> command)
        {
            executeCommand(command);
        }
    }

    /// <summary>Queues the command for the main thread and returns at once; a peer that floods loses what exceeds the bound.</summary>
    public void executeCommand(Dictionary<string, object?> command)
    {
        Logger.debug("ATCI.executeCommand (dict, Vexo)");
        // Incrementing first and testing the returned value keeps the bound exact when callers
        // overlap. With a bound of 256 and 256 commands waiting, the next one gets 257, takes its
        // count back and is dropped.
        if (Interlocked.Increment(ref pendingCommands) > maxPendingCommands)
        {
            Interlocked.Decrement(ref pendingCommands);
            if (!dropping)
            {
                dropping = true;
                Logger.info("ATCI.executeCommand: " + maxPendingCommands + " commands wait for the main thread; further ones are dropped until they ran");
            }

            return;
        }

        ZintraEngineBase.EnqueueOnMainThread(() =>
        {
            // Given back before the command runs, so a handler that throws still frees its place
            // in the queue.
            Interlocked.Decrement(ref pendingCommands);
            dropping = false;
            executeCommandInternal(command);
        });
    }

    /// <summary>
    /// Runs one command on the calling thread. False means only that the name is unknown; an
    /// exception from a handler passes through to the caller, and a handler that throws before its
    /// Reply sends none.
    /// </summary>
    public bool executeCommandInternal(Dictionary<string, object?> command)
    {
        Logger.debug("ATCI.executeCommandInternal");
        if (!command.TryGetValue("command", out var name))
        {
            // Without a "command" member there is nothing to run, and no reply is sent.
            return true;
        }

        // A name that is not a string is treated like an unknown one.
        if (name is string known && handlers.TryGetValue(known, out var handler))
        {
            handler(command);
            return true;
        }

        Logger.debug("ATCI.executeCommandInternal: No such command");
        // This answer is a bare string, not the "commandResult" dictionary that Reply builds.
        autoTestGeneric.serverConnection?.send("No such command");
        return false;
    }

    /// <summary>The "executeJs" reply, sent when the rule host passes back the wrapped script's result.</summary>
    public void jsCallResult(object? result)
    {
        Logger.debug("AutoTestGeneric.jsCallResult");
        Reply("executeJs", ("jres", result));
    }

    /// <summary>
    /// Sends a "commandResult" with the given members beside "kind" and "command". Without a
    /// connection the reply is dropped, but the caller's arguments have been evaluated by then, so
    /// their side effects still happen.
    /// </summary>
    private void Reply(string command, params (string Key, object? Value)[] members)
    {
        if (autoTestGeneric.serverConnection is not { } connection)
        {
            return;
        }

        var reply = new Dictionary<string, object?> { ["kind"] = "commandResult", ["command"] = command };
        foreach (var (key, value) in members)
        {
            reply[key] = value;
        }

        connection.send(reply);
    }

    private void appInfo(Dictionary<string, object?> command) => Reply("appInfo", ("res", new Dictionary<string, object?>
    {
        ["deviceUniqueIdentifier"] = ZintraContext.deviceUniqueIdentifier,
        ["vexoVersion"] = ZintraContext.vexoVersion,
        ["applicationVersion"] = ZintraContext.applicationVersion,
        ["applicationPlatform"] = ZintraContext.applicationPlatform,
        ["sdkVersion"] = ZintraVersion.version,
        ["sysInfo"] = autoTestGeneric.sysInfo,
    }));

    private void getSummary(Dictionary<string, object?> command) => Reply("getSummary", ("summary", new Dictionary<string, object?>
    {
        ["currentUser"] = ZintraContext.database?.userEng.getCurrentUser(),
        ["sdkVersion"] = ZintraVersion.version,
    }));

    // Masked as rules see it: the test connection is no place for a password.
    private void getUser(Dictionary<string, object?> command) =>
        Reply("getUser", ("userStatus", ZintraContext.userManager is { } users ? MaskedUserStatus.Of(users.getUserStatus()) : null));

    /// <summary>
    /// Resets only when the manager is a UserManager; with none the reply is sent all the same.
    /// </summary>
    private void clearUser(Dictionary<string, object?> command)
    {
        (ZintraContext.userManager as UserManager)?.resetStored();
        Reply("clearUser");
    }

    private void sendEvent(Dictionary<string, object?> command)
    {
        var dict = Required<Dictionary<string, object?>>(command, "event");
        var evt = ZintraEvent.FromResultDictionary(dict);
        // The member was sent but did not come through the conversion as a message. This is only
        // logged; the event still goes to the processor.
        if (dict.ContainsKey("msg") && evt.msg is null)
        {
            Logger.debug("AutoTest.sendEvent: pushResultEvent. Event has dict[msg], but msg=null");
        }

        Processor.sendEvent(evt, null);
        Reply("sendEvent");
    }

    /// <summary>
    /// Answers with its own kind, "eventCount", instead of "commandResult", so it bypasses Reply.
    /// </summary>
    private void eventCount(Dictionary<string, object?> command)
    {
        if (autoTestGeneric.serverConnection is { } connection)
        {
            connection.send(new Dictionary<string, object?> { ["kind"] = "eventCount", ["numEvents"] = (long)Processor.unprocessedEventsCount() });
        }
    }

    private void eventQueue(Dictionary<string, object?> command)
    {
        Logger.debug("executing command eventQueue");
        // Read once so that all members below describe the same processor; the events are masked
        // before they leave, as they can carry secrets.
        var processor = Processor;
        Reply("eventQueue",
            ("events", LogMask.MaskSecrets(processor.getUnprocessedEvents())),
            ("processorState", processor.processorState),
            ("currentlyProcessedEvent", processor.currentlyProcessedEvent?.dict is { } current ? LogMask.MaskSecrets(current) : null),
            ("pendingEventCount", (long)processor.pendingEventCount()),
            ("pendingInfoEventCount", (long)processor.pendingInfoEventCount()),
            ("pendingBlockedInfoEventCount", (long)processor.pendingBlockedInfoEventCount()));
    }

    private void performAction(Dictionary<string, object?> command)
    {
        Processor.performPopupAction(Required<Dictionary<string, object?>>(command, "action"));
        Reply("performAction");
    }

    /// <summary>
    /// Sends no reply itself. The result returns later through the processor's
    /// jsCallResultReceiver, which AutoTestGeneric.start sets, and ends in jsCallResult.
    /// </summary>
    private void executeJs(Dictionary<string, object?> command)
    {
        var code = Required<string>(command, "code");
        var runner = ZintraContext.jsRunner ?? throw new InvalidOperationException("no rule host");
        // The script hands back a value by assigning "res", which is declared outside the try: the
        // code "res = 1 + 2" reports 3. A script that assigns nothing reports null, and one that
        // throws reports the exception in the same member.
        runner.executeJs("var res=null; try { " + code + " ; sendMessage({kind: 'testExecuteJsResult', res:res });} catch (e) { ; sendMessage({kind: 'testExecuteJsResult', res:e }); }");
    }

    private void getInteractive(Dictionary<string, object?> command)
    {
        // Replaces the lists that "click" and "setValue" index, so positions from an earlier reply
        // no longer count.
        var (clickables, inputs) = capture.Capture(ZintraContext.popupManager);
        Reply("getInteractive", ("clickables", clickables), ("inputs", inputs));
    }

    /// <summary>
    /// Writes the inputs to the log only and leaves the capture as it was.
    /// </summary>
    private void getInputs(Dictionary<string, object?> command)
    {
        var inputs = ZintraContext.popupManager?.getInputs() ?? [];
        Logger.debug("ATCI.getInputs: " + string.Join(", ", inputs.Select(input => input.toString())));
    }

    /// <summary>Not a command: lists the popup's clickables in the log.</summary>
    public void getClickables()
    {
        var clickables = ZintraContext.popupManager?.getClickables() ?? [];
        Logger.debug("ATCI.getClickables: ");
        foreach (var clickable in clickables)
        {
            Logger.debug("Clickable " + clickable.toString());
        }
    }

    /// <summary>
    /// Clicks the captured item at "num", counted from 0. The status says whether a capture exists,
    /// not what the click achieved; a "num" outside the list throws before the reply.
    /// </summary>
    private void click(Dictionary<string, object?> command)
    {
        Logger.debug("ACTI.click");
        if (capture.Exists)
        {
            var num = Index(command);
            Logger.debug("ACTI.click " + num);
            capture.Clickables![num].click();
        }

        Reply("click", ("status", capture.Exists ? "success" : "fail"));
    }

    private void setValue(Dictionary<string, object?> command)
    {
        Logger.debug("ACTI.setValue");
        if (capture.Exists)
        {
            var num = Index(command);
            Logger.debug("ACTI.setValue " + num);
            // A missing "value" is passed on as null.
            capture.Inputs![num].setValue(command.GetValueOrDefault("value"));
        }

        Reply("setValue", ("status", capture.Exists ? "success" : "fail"));
    }

    private void continueBootstrap(Dictionary<string, object?> command)
    {
        (ZintraContext.bootstrap as ZintraBootstrap)?.continueInteractive();
        Reply("continueBootstrap");
    }

    private void getBootstrapStatus(Dictionary<string, object?> command) =>
        Reply("getBootstrapStatus", ("bsmode", ZintraContext.bootstrapMode), ("log", (ZintraContext.bootstrap as ZintraBootstrap)?.getStatusLog()));

    private void setBootstrapMode(Dictionary<string, object?> command)
    {
        ZintraContext.bootstrapMode = Required<string>(command, "mode");
        Reply("setBootstrapMode");
    }

    private void setGameId(Dictionary<string, object?> command)
    {
        ZintraContext.ZintraAppId = Required<string>(command, "gameId");
        Reply("setGameId");
    }

    /// <summary>
    /// Reads or sets: without a string "mode" the current mode stays, and the reply carries
    /// whichever mode holds afterwards.
    /// </summary>
    private void zintraMode(Dictionary<string, object?> command)
    {
        if (command.GetValueOrDefault("mode") is string mode)
        {
            ZintraContext.zintraMode = mode;
        }

        Reply("zintraMode", ("res", ZintraContext.zintraMode));
    }

    private void setServerTestMode(Dictionary<string, object?> command)
    {
        // With no server the whole call is skipped, the check for "mode" included, and the reply
        // is still sent.
        ZintraContext.server?.setServerTestMode(Required<string>(command, "mode"));
        Reply("setServerTestMode");
    }

    private void db(Dictionary<string, object?> command) => Reply("db", ("entries", (ZintraContext.database as Database)?.getAll()));

    private void screenshot(Dictionary<string, object?> command) => Reply("screenshot", ("path", DataFolderCommands.Screenshot(Required<string>(command, "name"))));

    private void ls(Dictionary<string, object?> command) => Reply("ls", ("files", DataFolderCommands.List(Required<string>(command, "path"))));

    private void getFile(Dictionary<string, object?> command)
    {
        var path = Required<string>(command, "path");
        // The file is read while the arguments are built, so a failing read throws before any
        // reply goes out.
        Reply("getFile", ("path", path), ("b64", DataFolderCommands.Read(path)));
    }

    private void rm(Dictionary<string, object?> command)
    {
        DataFolderCommands.Remove(Required<string>(command, "path"));
        Reply("rm");
    }

    private void app(Dictionary<string, object?> command)
    {
        var client = autoTestGeneric.appTestClient;
        // A missing "appCommand" reaches the client as null.
        Reply("app", ("res", client is null ? new Dictionary<string, object?> { ["msg"] = "No appTestClient" } : client.execute(command.GetValueOrDefault("appCommand"))));
    }

    private void debugBuild(Dictionary<string, object?> command)
    {
        // Exactly "off" turns the flag off; any other text, "OFF" too, turns it on.
        Logger.isDebugBuild = Required<string>(command, "setting") != "off";
        Reply("debugBuild", ("value", Logger.isDebugBuild));
    }

    private void logLevel(Dictionary<string, object?> command)
    {
        // Whole JSON numbers arrive as long; any other value leaves the level unchanged, which
        // makes the command usable as a query.
        if (command.GetValueOrDefault("value") is long level)
        {
            ZintraContext.logLevel = (int)level;
        }

        Reply("logLevel", ("value", ZintraContext.logLevel == (int)Logger.Priority.REMOTE ? "REMOTE" : Logger.prioToString(ZintraContext.logLevel)));
    }

    private void exit(Dictionary<string, object?> command)
    {
        var line = new string('#', 78);
        Logger.debug(line);
        Logger.debug("EXIT");
        Logger.debug(line);
        Engine.Device.Application.Quit();
    }

    private static EventProcessor Processor => ZintraContext.eventProcessor ?? throw new InvalidOperationException("no event processor");

    /// <summary>
    /// A member that is null or of another type counts as missing, so {"num": "3"} fails a request
    /// for a long just as {} does.
    /// </summary>
    private static T Required<T>(Dictionary<string, object?> command, string member) =>
        command.TryGetValue(member, out var value) && value is T typed ? typed : throw new ArgumentException("the command has no " + member);

    /// <summary>
    /// The checked cast throws on a number beyond int instead of wrapping: 4294967296 would
    /// otherwise become 0 and pick the first item.
    /// </summary>
    private static int Index(Dictionary<string, object?> command) => checked((int)Required<long>(command, "num"));
}
