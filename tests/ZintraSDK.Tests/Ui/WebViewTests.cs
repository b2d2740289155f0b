/*
 * Exercises the joints between managed and native code: LocalServer with ZintraHttpServer,
 * ZintraWebView, and SystemBrowser. Nothing native runs; the tests call the entry points meant for
 * native code (notifyFromNative1, rpcFromNative1, CallFromJS) with JSON or plain text and look at
 * the resulting port, answer or messages. RecordingPlugin stands for the platform's web view and
 * keeps the calls in order, and a small shell script stands for the system browser. A LoggerScope
 * or SdkHost is opened before any component is created, and an http component is bound to its
 * LocalServer by startWebServer before it gets a notice.
 */
using Engine.SceneObjects;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>The bridges to native code: the local server's port and remote calls, the web view and its desktop stand-in.</summary>
public class WebViewTests
{
    /// <summary>
    /// Starting does not wait for native code: the callback runs inside start, when the port is
    /// still 0, and the real port comes later with the notice. The initial -1 tells "never called
    /// back" from "called back with 0".
    /// </summary>
    [Fact]
    public void TheLocalServerIsReadyAtOnceWithPortZeroUntilTheNativeServerReportsOne()
    {
        using var log = new LoggerScope();
        var server = new LocalServer();
        var readyPort = -1;
        server.start(null, () => readyPort = server.port);
        var http = new GameObject("http").AddComponent<ZintraHttpServer>();
        http.startWebServer(server, null);

        Assert.Equal(0, readyPort);
        Assert.Same(http, ZintraHttpServer.self);
        http.notifyFromNative1("""{"kind": "nativeWebServerStarted", "port": 8123}""");
        Assert.Equal(8123, server.port);
    }

    /// <summary>
    /// A notice counts only when its kind matches and its port is a number in range: "9000" as a
    /// string and 99999, above the highest port 65535, are refused just like another kind. The port
    /// set beforehand, 7000, has to survive.
    /// </summary>
    [Theory]
    [InlineData("""{"kind": "somethingElse", "port": 9000}""", "Cannot interpret dictionary")]
    [InlineData("""{"kind": "nativeWebServerStarted", "port": "9000"}""", "Cannot interpret dictionary")]
    [InlineData("""{"kind": "nativeWebServerStarted", "port": 99999}""", "Cannot interpret dictionary")]
    [InlineData("not json", "Failed to parse string")]
    public void ANoticeOfAnotherKindOrNotJsonChangesNothingAndIsLogged(string notice, string logged)
    {
        using var log = new LoggerScope();
        var server = new LocalServer();
        server.setNativePortNumber(7000);
        var http = new GameObject("http").AddComponent<ZintraHttpServer>();
        http.startWebServer(server, null);

        http.notifyFromNative1(notice);

        Assert.Equal(7000, server.port);
        Assert.Contains(Engine.Logging.Log.Lines, line => line.Contains(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// The call names its target by "c" and its function by "f". With an SDK running the dispatcher
    /// answers with a status; without one the caller still gets a string holding "msg" rather than
    /// an exception.
    /// </summary>
    [Fact]
    public void ARemoteCallReachesTheRuleHostsDispatcherAndAFailingOneAnswersTheMsgText()
    {
        // The block ends the SDK before the second half, which needs a state without a rule host.
        using (var sdk = new SdkHost())
        {
            var http = new GameObject("http").AddComponent<ZintraHttpServer>();
            http.startWebServer(ZintraContext.localServer!, null);

            var answer = ZintraJson.ParseObject(http.rpcFromNative1("""{"c": "system_eng", "f": "getSdkVersion"}"""));

            Assert.Equal("success", answer!["status"]);
        }

        using var bare = new LoggerScope();
        var noRuleHost = new GameObject("http").AddComponent<ZintraHttpServer>();
        noRuleHost.startWebServer(new LocalServer(), null);

        var failed = noRuleHost.rpcFromNative1("""{"c": "system_eng", "f": "getSdkVersion"}""");

        Assert.StartsWith(" { ", failed, StringComparison.Ordinal);
        Assert.Contains("\"msg\"", failed, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls before Init are dropped, not queued: the "early" address never reaches the plugin, not
    /// even after Init. An empty page message is swallowed, so only "hello" arrives.
    /// </summary>
    [Fact]
    public void TheWebViewSkipsEveryCallUntilInitThenForwardsThemAndPassesOnlyNonEmptyPageMessages()
    {
        using var log = new LoggerScope();
        var plugin = new RecordingPlugin();
        var view = new GameObject("ZintraWebView").AddComponent<ZintraWebView>();
        // The factory has to be in place before Init, whose call is the first one the plugin
        // records.
        view.pluginFactory = () => plugin;
        var messages = new List<string>();

        view.LoadURL("http://127.0.0.1:9/early");
        view.Init(messages.Add);
        view.LoadURL("http://127.0.0.1:9/page");
        view.SetMargins(1, 2, 3, 4);
        view.SetVisibility(true);
        view.CallFromJS("");
        view.CallFromJS("hello");
        view.SetKeyboardVisible("true");
        // The step after Destroy lets the host carry out the removal, in which the component
        // passes Destroy on to its plugin.
        GameObject.Destroy(view.GameObject);
        log.Host.Step();

        Assert.Equal(["Init ZintraWebView", "LoadURL http://127.0.0.1:9/page", "SetMargins 1 2 3 4", "SetVisibility True", "Destroy"], plugin.Calls);
        Assert.Equal(["hello"], messages);
        Assert.True(view.IsKeyboardVisible);
    }

    /// <summary>
    /// The opener writes its arguments with a bar after each, so a single trailing bar proves that
    /// the address came as one argument. Addresses of another scheme, or a text shaped like a
    /// command-line option, must return false.
    /// </summary>
    [Fact]
    public void TheSystemBrowserGetsTheAddressAsOneArgumentAndRefusesOtherSchemes()
    {
        using var log = new LoggerScope();
        var folder = Directory.CreateTempSubdirectory("browser-").FullName;
        try
        {
            var received = Path.Combine(folder, "received");
            var opener = Path.Combine(folder, "opener");
            File.WriteAllText(opener, "#!/bin/sh\nprintf '%s|' \"$@\" > '" + received + "'\n");
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            var browser = new SystemBrowser(_ => opener);
            // The characters &, $( ) and ; mean something to a shell; if one took part in the
            // launch, the address would be split or partly run instead of arriving whole.
            var url = "http://127.0.0.1:9/a?b=1&c=$(touch%20x);d";

            Assert.True(browser.Open(url));
            Assert.False(browser.Open("file:///etc/passwd"));
            Assert.False(browser.Open("--help"));

            // The opener is a process of its own and may finish after Open returns, so its file is
            // awaited for up to 30 seconds.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(received) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }

            // The shell creates the file for the redirection before printf writes to it, so the
            // file can exist while still empty; the pause covers that gap.
            Thread.Sleep(100);
            Assert.Equal(new Uri(url).AbsoluteUri + "|", File.ReadAllText(received));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A lookup that gives null stands for a machine without a browser: Open returns false and logs
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void WithoutASystemBrowserOpeningAPageIsALogLine()
    {
        using var log = new LoggerScope();

        Assert.False(new SystemBrowser(_ => null).Open("http://127.0.0.1:9/page"));
        Assert.Contains(log.Lines, line => line.Contains("no system browser", StringComparison.Ordinal));
    }

    /// <summary>The platform's web view as the component sees it: every call, in order.</summary>
    private sealed class RecordingPlugin : IWebViewPlugin
    {
        /// <summary>
        /// One list for all methods keeps the order between different calls, which the test
        /// compares as a whole. Booleans are written the .NET way, as "True".
        /// </summary>
        public List<string> Calls { get; } = [];

        public void Init(string objectName) => Calls.Add("Init " + objectName);

        public void LoadURL(string url) => Calls.Add("LoadURL " + url);

        public void EvaluateJS(string js) => Calls.Add("EvaluateJS " + js);

        public void SetMargins(int left, int top, int right, int bottom) => Calls.Add($"SetMargins {left} {top} {right} {bottom}");

        public void SetVisibility(bool visible) => Calls.Add("SetVisibility " + visible);

        public void Destroy() => Calls.Add("Destroy");
    }
}
