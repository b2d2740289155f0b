namespace ZintraSDK;

/// <summary>
/// The SDK's test delegate: finds a test server on a background thread, connects to it, reports what the
/// SDK does and lets the server's commands drive it. Reports made before a connection exists are dropped.
/// </summary>
public sealed class AutoTestGeneric : ZintraSDKDelegate
{
    private readonly AutoTestSettings settings;
    private ServerDiscovery? discovery;
    private volatile bool stopped;
    private volatile ServerConnection? connection;

    public AutoTestGeneric(AutoTestSettings? settings = null) => this.settings = settings ?? new AutoTestSettings();

    public ServerConnection? serverConnection => connection;

    public AutoTestCommandInterpreter? autoTestCommandInterpreter { get; private set; }

    public IAppTestClient? appTestClient { get; private set; }

    public Dictionary<string, object?> sysInfo { get; private set; } = new();

    /// <summary>The server's "server" member from the discovery reply.</summary>
    public string? server { get; private set; }

    /// <summary>Set when the search ended, with or without a connection.</summary>
    public bool searchEnded { get; private set; }

    public void start()
    {
        sysInfo = Device.getSystemInfoDict();
        var announcement = DiscoveryAnnouncement.Encode(DiscoveryAnnouncement.Of(sysInfo));
        discovery = new ServerDiscovery(settings, announcement, () => stopped);
        if (ZintraContext.eventProcessor is { } processor)
        {
            processor.jsCallResultReceiver = jsCallResult;
        }

        new Thread(run) { IsBackground = true, Name = "test-server discovery" }.Start();
    }

    /// <summary>Ends the search and the connection; the SDK goes on without the test automation.</summary>
    public void stop()
    {
        stopped = true;
        discovery?.Stop();
        connection?.close();
    }

    public void run()
    {
        var line = new string('#', 74);
        Logger.debug(line);
        Logger.debug("ATG");
        Logger.debug(line);
        findServer(reply =>
        {
            Logger.debug("AutoTest.Start.findServer cb: serverData " + ZintraJson.Serialize(reply));
            if (reply.GetValueOrDefault("server") is string name)
            {
                server = name;
            }

            Logger.debug("Setting server = " + server);
        });
    }

    public void findServer(Action<Dictionary<string, object?>> callback)
    {
        try
        {
            if (discovery!.Find() is not var (reply, sender) || stopped)
            {
                return;
            }

            if (!TryPort(reply.GetValueOrDefault("serverPort"), out var port))
            {
                Logger.info("AutoTestGeneric.findServer: the reply names no usable serverPort; the search ends");
                return;
            }

            // The connection goes to the sender; the reply's "serverIp" is not trusted.
            var interpreter = new AutoTestCommandInterpreter(this, settings.MaxPendingCommands);
            var opened = new ServerConnection(sender.ToString(), port, interpreter.executeCommand);
            autoTestCommandInterpreter = interpreter;
            connection = opened;
            opened.start();
            callback(reply);
        }
        catch (Exception exception)
        {
            // The test automation must never take the game down.
            Logger.info("AutoTestGeneric.findServer: the search failed: " + exception.Message);
        }
        finally
        {
            searchEnded = true;
        }
    }

    public void ZintraReady() => Report("ZintraReady");

    public void ZintraPopupOpened() => Report("ZintraPopupOpened");

    public void ZintraPopupClosed() => Report("ZintraPopupClosed");

    public void EventReceived(ZintraEvent evt) => Report("EventReceived", evt, withEvent: true);

    public bool MessageReceived(ZintraEvent evt)
    {
        Report("MessageReceived", evt, withEvent: true);
        return true;
    }

    public Dictionary<string, object?>? GetUserSettings()
    {
        Logger.debug("AutoTestGeneric.GetUserSettings");
        return new Dictionary<string, object?>();
    }

    /// <summary>What the game wants the test server to see.</summary>
    public void send(object? appObject) =>
        connection?.send(new Dictionary<string, object?> { ["kind"] = "appSend", ["appObject"] = appObject });

    public void jsCallResult(object? result) => autoTestCommandInterpreter?.jsCallResult(result);

    public void setAppTestClient(IAppTestClient? client) => appTestClient = client;

    private void Report(string status, ZintraEvent? evt = null, bool withEvent = false)
    {
        Logger.debug("AutoTestGeneric." + status);
        if (connection is not { } open)
        {
            return;
        }

        var report = new Dictionary<string, object?> { ["kind"] = "sdkDelegateStatus", ["sdkStatus"] = status };
        if (withEvent)
        {
            // A sign-up's event carries the typed password; the test server gets it masked.
            report["event"] = evt?.dict is { } dict ? LogMask.MaskSecrets(dict) : null;
        }

        open.send(report);
    }

    private static bool TryPort(object? value, out int port)
    {
        port = value switch
        {
            long l when l is > 0 and <= 65535 => (int)l,
            int i when i is > 0 and <= 65535 => i,
            double d when d is > 0 and <= 65535 && d == Math.Floor(d) => (int)d,
            _ => 0,
        };
        return port != 0;
    }
}
