/*
 * Runs the shipped rules once against a temporary local backend and keeps the popup each chosen
 * event produces, plus the stylesheet. First use of Instance triggers MakeAsync, which starts the
 * backend, fetches a new player's rows through FreshPlayerAsync, loads the rules into a JsRunner
 * and sends it each entry of Shown. Probe is the runner's delegate: it collects the answers and
 * sent events, from which the messages and stylesheet are taken. The static ZintraContext fields
 * must be set before the rules run, and nothing here resets them.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Backend;
using Backend.Content;
using ZintraSDK;

namespace Bench.PopupWindow;

/// <summary>
/// The popups the reference backend's shipped rules make, got by running those rules in the SDK's rule host
/// over the world rows the backend hands a fresh player (its causes, game and experiment), so the benches
/// measure what players see and follow the rules as they change. Also the stylesheet the rules set at start.
/// </summary>
internal sealed class DefaultPopups
{
    private const string GameId = "brinefin";

    /// <summary>The events whose rules answer with a popup, with the fields the game or the backend sends.</summary>
    private static readonly (string Name, string Kind, Dictionary<string, object?> Fields, int Kps)[] Shown =
    [
        ("Welcome", "appActivated", new() { ["userScore"] = 0, ["balance"] = 0 }, 0),
        ("Reward", "gameOver", new() { ["score"] = 120, ["oldHighScore"] = 50 }, 0),
        ("Menu", "zintraMenu", [], 30),
        ("SignUp", "showSignUp", [], 0),
        ("LogIn", "showLogIn", [], 0),
        ("Notice", "registrationFailed", new() { ["reason"] = "That e-mail is taken." }, 0),
    ];

    /// <summary>
    /// Blocks the first caller until the backend run is over. Lazy also keeps an exception from the
    /// factory, so after a failure each later access throws it again without another try.
    /// </summary>
    private static readonly Lazy<DefaultPopups> Made = new(() => MakeAsync().GetAwaiter().GetResult());

    private DefaultPopups(IReadOnlyDictionary<string, ZintraMessage> messages, object? stylesheet)
    {
        Messages = messages;
        Stylesheet = stylesheet;
    }

    /// <summary>
    /// Reads only the table, so listing the names starts no backend.
    /// </summary>
    public static IEnumerable<string> Names => Shown.Select(s => s.Name);

    /// <summary>The popups by name; made once per process.</summary>
    public static DefaultPopups Instance => Made.Value;

    public IReadOnlyDictionary<string, ZintraMessage> Messages { get; }

    /// <summary>The prototype list of the "setStylesheet" event the rules send at start.</summary>
    public object? Stylesheet { get; }

    private static async Task<DefaultPopups> MakeAsync()
    {
        // A new directory per run, so the player and its rows never mix with those of an earlier
        // run.
        var dataDir = Path.Combine(Path.GetTempPath(), "brinefin-bench-popups-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port; the real one is read back from backend.Address.
        var backend = await BackendHost.StartAsync(new BackendOptions { Urls = "http://127.0.0.1:0", DataDir = dataDir });
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(backend.Address) };
            var (userId, world) = await FreshPlayerAsync(http);
            var probe = new Probe();
            ZintraContext.ZintraAppId = GameId;
            ZintraContext.database = world;
            var runner = new JsRunner();
            EngineRuleClasses.registerAll(runner.nativeClasses);
            // Set before start and loadRules, so that events sent while the rules load already
            // reach the probe.
            runner.setDelegate(probe);
            runner.start(null, null);
            runner.loadRules(Encoding.UTF8.GetString(ServedContent.Load(new BackendOptions()).Rules));
            var messages = new Dictionary<string, ZintraMessage>();
            foreach (var (name, kind, fields, kps) in Shown)
            {
                messages[name] = probe.PopupOf(runner, kind, fields, userId, kps);
            }
            // SentEvents is never cleared, so Single demands exactly one "setStylesheet" over the
            // loading and all the events above; none or two would throw.
            var stylesheet = probe.SentEvents.Single(e => e.kind == "setStylesheet").dict!["stylesheet"];
            return new DefaultPopups(messages, stylesheet);
        }
        finally
        {
            // The backend is stopped before its data directory is deleted, so it no longer works
            // on those files.
            await backend.DisposeAsync();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Creates an anonymous player and loads the world rows the backend hands it into a rule database.</summary>
    private static async Task<(string UserId, Database World)> FreshPlayerAsync(HttpClient http)
    {
        var identity = Guid.NewGuid().ToString("N");
        var secret = Guid.NewGuid().ToString("N");
        using var created = await http.PostAsJsonAsync("/user/user", new JsonObject
        {
            ["userName"] = identity,
            ["credentials"] = new JsonObject { ["type"] = "external", ["authority"] = "zintra", ["identity"] = identity, ["secret"] = secret },
            ["gameId"] = GameId,
            ["clientId"] = GameId,
            ["deviceId"] = "bench-device",
        });
        var userId = JsonNode.Parse(await created.Content.ReadAsStringAsync())?["data"]?.GetValue<string>()
            ?? throw new InvalidOperationException("The backend did not create the bench's player");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/user/user/" + userId + "/db");
        // Must repeat the authority, identity and secret the player was created with: identity
        // "ab" and secret "cd" give "*EXT*zintra/ab:cd" before the Base64 step.
        request.Headers.Authorization = new AuthenticationHeaderValue(
            "Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("*EXT*zintra/" + identity + ":" + secret)));
        request.Headers.Add("X-ZintraClientId", GameId);
        using var rows = await http.SendAsync(request);
        var world = new Database();
        foreach (var row in (List<object?>)ZintraJson.ParseObject(await rows.Content.ReadAsStringAsync())!["data"]!)
        {
            world.addObject((Dictionary<string, object?>)row!);
        }
        return (userId, world);
    }

    /// <summary>Stands in for the event processor on the rule host's channels, keeping what the rules answer.</summary>
    private sealed class Probe : JsRunnerDelegate
    {
        private readonly List<Dictionary<string, object?>> messages = [];

        public List<ZintraEvent> SentEvents { get; } = [];

        /// <summary>
        /// Runs one event and returns the popup it made. The answer is read as soon as runRule
        /// returns, so it must have arrived through handleCallbackFromJs by then.
        /// </summary>
        public ZintraMessage PopupOf(JsRunner runner, string kind, Dictionary<string, object?> fields, string userId, int kps)
        {
            // Drops the previous event's answer, so the count below covers this event alone.
            messages.Clear();
            // Copies the fields, leaving the shared Shown table unchanged; "Menu" has none, so its
            // event holds just kind, game and user.
            var evt = new Dictionary<string, object?>(fields) { ["kind"] = kind, ["game"] = GameId, ["user"] = userId };
            var status = new Dictionary<string, object?>
            {
                ["userId"] = userId,
                ["status"] = "authenticated",
                ["userType"] = "anonymous",
                ["kps"] = kps,
                ["kpsInGame"] = kps,
                ["supportedCauses"] = new List<object?>(),
            };
            if (!runner.runRule(evt, Guid.NewGuid().ToString("N"), status) || messages.Count != 1)
            {
                throw new InvalidOperationException("The rule for " + kind + " did not answer");
            }
            // The rules may answer with a list of events or a single one; both become a sequence,
            // and anything else an empty one, which ends in the "made no popup" exception.
            var events = messages[0]["events"] switch
            {
                List<object?> list => list.Cast<Dictionary<string, object?>>(),
                Dictionary<string, object?> single => [single],
                _ => [],
            };
            // Other kinds of event are ignored. Two "info" events make SingleOrDefault throw,
            // while none, or one without a message, gives the exception below with the whole
            // answer in its text.
            return events.Where(e => e["kind"] as string == "info").Select(e => ZintraEvent.FromResultDictionary(e).msg).SingleOrDefault()
                ?? throw new InvalidOperationException("The rule for " + kind + " made no popup: " + ZintraJson.Serialize(messages[0]));
        }

        public void handleCallbackFromJs(string? text)
        {
            var message = ZintraJson.ParseObject(text)!;
            // Internal callbacks are left out, as they would break the rule of exactly one message
            // per event. A message without "cbKind" counts as an answer.
            if (message.GetValueOrDefault("cbKind") as string != "internal")
            {
                messages.Add(message);
            }
        }

        /// <summary>
        /// Only records the event: nothing is processed and the callback is never called.
        /// </summary>
        public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
        {
            SentEvents.Add(evt);
            return evt.requestId ?? "";
        }
    }
}
