/*
 * Runs the rules script that the backend serves inside the SDK's rule host and checks the events
 * and popups that come back. InitializeAsync starts a backend with an anonymous player, fetches
 * the script, fills the database and loads the rules. A test then calls Run, which hands one event
 * to the runner and reads the single answer recorded by the probe; Popup examines an "info"
 * result, and SendToBackendAsync posts a result on to the backend. The script and the database
 * remember things between Run calls, so the order of calls inside a test matters. xUnit makes a
 * new instance for each test, so nothing carries over to the next one.
 */
using System.Text.Json.Nodes;
using Engine.Hosts;
using ZintraSDK;

namespace EndToEnd.Tests;

/// <summary>
/// The shipped rules script, fetched through the schedule, loaded into the SDK's own rule host with its
/// engines over a database filled from this backend's world rows: the popups it makes and the point
/// events that it sends back to the backend.
/// </summary>
public sealed class DefaultRulesTests : IAsyncLifetime
{
    // The element classes of the popup document format; a misspelt "type" would silently show nothing.
    private static readonly HashSet<string> ElementTypes =
    [
        "RootElement", "TextElement", "ImageElement", "VboxElement", "HboxElement", "ScrollboxElement", "FillElement",
        "ButtonElement", "TextInputElement", "CheckboxElement", "ImageList", "BeginScroll", "EndScroll", "ItemList", "InputElement",
    ];

    /// <summary>
    /// Kinds that the rules must not list as supported; the load test checks that the two lists
    /// share nothing.
    /// </summary>
    private static readonly string[] BuiltInKinds =
    [
        "kpEarned", "supportOrg", "login", "logout", "addAccount", "register", "setStylesheet", "setVar", "log", "jsException",
        "openUrl", "throwException",
    ];

    private readonly RuleHostProbe probe = new();

    // Made with the test class, so the SDK context the rules use goes with it and the test's flow sees it.
    private readonly HeadlessHost host = new(new HostOptions { LogToConsole = false });
    /// <summary>
    /// These fields are filled by InitializeAsync, which xUnit awaits before the test method runs,
    /// so tests can use them without null checks.
    /// </summary>
    private TestBackend backendUnderTest = null!;
    private JsRunner runner = null!;
    private Database worldDatabase = null!;
    private (string Id, string User, string Secret) player;

    public async Task InitializeAsync()
    {
        backendUnderTest = await TestBackend.StartAsync();
        player = await backendUnderTest.CreateAnonymousAsync();
        var schedule = await backendUnderTest.GetAsync(
            "/content/getScheduleForApp?deviceId=dsaf&appKey=brinefin&platform=iPad&language=en&sdkVersion=3.0.2.67");
        // The script's address is taken from the schedule's first asset entry and not written out
        // here, so a schedule that points to the wrong place fails every test.
        var rules = await backendUnderTest.Http.GetStringAsync((string)schedule["data"]!["content"]!["zintraAssets"]![0]!["location"]! + "/assets/rules");

        // The rules reach the app id and the database through ZintraContext, so both are set, and
        // the world rows loaded, before the script runs.
        ZintraContext.ZintraAppId = "brinefin";
        worldDatabase = new Database();
        ZintraContext.database = worldDatabase;
        await LoadWorldAsync(worldDatabase);
        runner = new JsRunner();
        EngineRuleClasses.registerAll(runner.nativeClasses);
        // The probe is attached before the start, so that it also records what the script sends
        // while it loads, such as the stylesheet.
        runner.setDelegate(probe);
        runner.start(null, null);
        runner.loadRules(rules);
        // The answer arrives at the probe as an "internal" message and fills SupportedKinds.
        runner.requestSupportedEventKinds();
    }

    public async Task DisposeAsync()
    {
        host.Dispose();
        await backendUnderTest.DisposeAsync();
    }

    [Fact]
    public void TheScriptLoadsWholeSetsTheStylesheetAndLeavesTheBuiltInKindsAlone()
    {
        // Script errors are looked for among the recorded messages. Those from loading are still
        // there because this test never calls Run, which clears them.
        Assert.DoesNotContain(probe.Messages, m => m.GetValueOrDefault("kind") as string == "jsException");
        var stylesheet = Assert.Single(probe.SentEvents, e => e.kind == "setStylesheet");
        Assert.Equal("2", stylesheet.dict!["version"]);
        var prototypes = Assert.IsType<List<object?>>(stylesheet.dict["stylesheet"]);
        Assert.All(prototypes, p => Assert.Contains((string)((Dictionary<string, object?>)p!)["type"]!, ElementTypes));
        // Assert.Subset takes the larger set first, so the script may support more kinds than
        // these but must support all of them.
        Assert.Subset(probe.SupportedKinds.ToHashSet(),
            new HashSet<string> { "appActivated", "gameOver", "zintraMenu", "showSignUp", "showLogIn", "giveToCause", "causeSupported", "loginFailed" });
        Assert.Empty(probe.SupportedKinds.Intersect(BuiltInKinds));
        // These two kinds are results that the rules produce for the backend, so they must not
        // appear among the events the rules take in.
        Assert.DoesNotContain("zintPointsEarned", probe.SupportedKinds);
        Assert.DoesNotContain("zintPointsGiven", probe.SupportedKinds);
    }

    [Fact]
    public void TheWelcomeShowsOnceAndRemembersItInTheUsersSettings()
    {
        var first = Run("appActivated", new() { ["userScore"] = 0, ["balance"] = 0 });
        // The same event again with the same fields, so only what the first call stored can make
        // the answer empty.
        var second = Run("appActivated", new() { ["userScore"] = 0, ["balance"] = 0 });

        // The stylesheet comes first: the one the rules send at start queues behind this event.
        Assert.Equal(["setStylesheet", "info"], first.Select(e => e["kind"]));
        Assert.Equal("2", first[0]["version"]);
        Assert.Equal("Welcome", Popup(first[1]).Title);
        Assert.Empty(second);
        // This row is the rules' memory of the welcome. Its value is the text "1", not a number,
        // and it is tied to the game id.
        var setting = Assert.Single(worldDatabase.getAll("UserSetting"), r => (string?)r["name"] == "welcomeShown");
        Assert.Equal(("1", "brinefin"), (setting["value"], setting["gameId"]));
    }

    [Fact]
    public async Task AFinishedRunEarnsPointsThatTheBackendKeeps()
    {
        Run("gameStarted", new() { ["creatureName"] = "Gold Fish" });
        // The script adds up the pearls over separate Run calls; gameOver gets no pearl count in
        // its fields.
        for (var i = 0; i < 10; i++)
        {
            Run("pearlCollected", []);
        }

        var events = Run("gameOver", new() { ["score"] = 120, ["oldHighScore"] = 50 });

        // 120 / 10, 10 pearls / 5, and 5 for the new best.
        Assert.Equal(["kpEarned", "zintPointsEarned", "info"], events.Select(e => e["kind"]));
        Assert.Equal(19, Convert.ToInt32(events[0]["kp"]));
        Assert.Equal("retry", events[1]["onError"]);
        Assert.Equal("Reward", Popup(events[2]).Title);
        // Only the second event is posted. The player began with no points, so the backend's
        // change record and the later read of the user must both say 19.
        var answer = await SendToBackendAsync(events[1]);
        Assert.Equal(19, (int)answer["dbdiff"]![0]!["obj"]!["kp"]!);
        Assert.Equal(19, (int)(await backendUnderTest.GetAsync("/user/user/me", player.User, player.Secret))["data"]!["kp"]!);
        // A score of 0 earns nothing and 0 does not beat 50. The ten earlier pearls would still be
        // worth 2 points, so the empty result also shows that the previous gameOver used them up.
        Assert.Empty(Run("gameOver", new() { ["score"] = 0, ["oldHighScore"] = 50 }));
    }

    [Fact]
    public void TheMenuShowsThePointsAndEveryCauseWithAGiftButtonWhenThereAreEnoughPoints()
    {
        // The rules take the point balance from the status argument, so a rich and a poor player
        // need no change in the database or at the backend.
        var rich = Popup(Assert.Single(Run("zintraMenu", [], Status(kps: 30))));
        var poor = Popup(Assert.Single(Run("zintraMenu", [], Status(kps: 3))));

        Assert.Equal("Zintra", rich.Title);
        Assert.Contains("Zint points: 30", rich.Texts);
        var gifts = rich.OfType("ButtonElement");
        // With 30 points there is one button for each cause, in this order, and each button
        // carries its cause id in the event that it sends.
        Assert.Equal(["cause-reefs", "cause-turtles", "cause-cleanup"], gifts.Select(g => (string?)g["onClick"]!["evt"]!["causeId"]));
        Assert.All(gifts, g => Assert.Equal(("sendEvent", "giveToCause"), ((string?)g["onClick"]!["action"], (string?)g["onClick"]!["evt"]!["kind"])));
        Assert.Contains("Reef Rescue", rich.Texts);
        Assert.Empty(poor.OfType("ButtonElement"));
        // Status makes the user anonymous by default, so the menu offers signing up and logging
        // in.
        Assert.Equal(["showSignUp", "showLogIn"], rich.SentKinds);
        Assert.Contains(rich.Actions, a => (string?)a!["label"] == "$closeButton");
    }

    [Fact]
    public async Task EveryPictureThePopupsNameIsServedHereAsAPictureWeCanShow()
    {
        // Gathers the popups of seven events. The filter on "info" drops the other results, such
        // as the stylesheet and the earned points, which Popup would reject.
        var popups = new[]
        {
            Run("appActivated", []), Run("gameOver", new() { ["score"] = 120, ["oldHighScore"] = 50 }),
            Run("zintraMenu", [], Status(kps: 30)), Run("showSignUp", []), Run("showLogIn", []),
            Run("registrationFailed", new() { ["reason"] = "No luck" }), Run("causeSupported", new() { ["kp"] = 10.0, ["name"] = "Reef Rescue" }),
        }.SelectMany(events => events).Where(e => e["kind"] as string == "info").Select(Popup).ToList();
        var urls = popups.SelectMany(p => p.OfType("ImageElement")).Select(e => (string)e["url"]!).Distinct().ToList();

        Assert.Equal(3, urls.Count);
        foreach (var url in urls)
        {
            // The picture addresses must be absolute and lead to this test's own backend, whose
            // address the script has to have been given.
            Assert.StartsWith(backendUnderTest.Handle.Address + "/", url);
            using var answer = await backendUnderTest.Http.GetAsync(url);
            Assert.True(answer.IsSuccessStatusCode, url + " answered " + answer.StatusCode);
            // A successful status is not enough: the bytes must also decode, within the default
            // limits, to a picture of 128 by 128.
            var picture = PictureDecoder.TryDecode(await answer.Content.ReadAsByteArrayAsync(), url, PictureLimits.Default, out var reason);
            Assert.True(picture is { Width: 128, Height: 128 }, url + ": " + reason);
        }
    }

    [Fact]
    public void AnIdentifiedUserSeesItsNameAndCanLogOut()
    {
        // The name and user type reach the rules only through the status; the player at the
        // backend is still anonymous.
        var menu = Popup(Assert.Single(Run("zintraMenu", [], Status(kps: 0, userType: "identified", userName: "Marina"))));

        Assert.Contains("Swimming as Marina", menu.Texts);
        Assert.Equal(["logout"], menu.SentKinds);
    }

    [Fact]
    public async Task AGiftGoesToTheBackendWhichAnswersWhatTheRulesThankFor()
    {
        // The backend needs the points on its own record, because the Status passed to Run below
        // reaches only the rules.
        await backendUnderTest.PostAsync("/user/user/" + player.Id + "/kps", new JsonObject { ["kp"] = 30, ["gameId"] = "brinefin" },
            player.User, player.Secret);

        var gift = Assert.Single(Run("giveToCause", new() { ["causeId"] = "cause-turtles", ["kp"] = 10.0 }, Status(kps: 30)));
        var answer = await SendToBackendAsync(gift);
        var answered = answer["data"]!["events"]!.AsArray();
        var supported = answered.Single(e => (string?)e!["kind"] == "causeSupported")!;
        // Closes the loop: the backend's own causeSupported event goes back into the rules, parsed
        // with the SDK's JSON reader so that its values have the types the rule host expects.
        var thanks = Popup(Assert.Single(Run("causeSupported", ZintraJson.ParseObject(supported.ToJsonString())!)));
        // Ten points are asked for with only 4 in the status. The single result is a popup, so no
        // gift event leaves the rules.
        var refused = Popup(Assert.Single(Run("giveToCause", new() { ["causeId"] = "cause-turtles", ["kp"] = 10.0 }, Status(kps: 4))));

        Assert.Equal(("zintPointsGiven", "report"), (gift["kind"], gift["onError"]));
        Assert.Equal(["supportOrg", "kpEarned", "causeSupported"], answered.Select(e => (string?)e!["kind"]));
        Assert.Equal("Thank you", thanks.Title);
        Assert.Contains("You gave 10 Zint points to Turtle Beaches.", thanks.Texts);
        Assert.Equal("Not enough points", refused.Title);
    }

    [Fact]
    public void TheFormsCarryTheInputsTheAccountHandlersRead()
    {
        var signUp = Popup(Assert.Single(Run("showSignUp", [])));
        var logIn = Popup(Assert.Single(Run("showLogIn", [])));

        var signUpInputs = signUp.OfType("TextInputElement");
        Assert.Equal(["userName", "email", "password1", "password2"], signUpInputs.Select(e => (string?)e["id"]));
        // The user name is plain text with no content type, while both password fields must be
        // marked as passwords.
        Assert.Equal([null, "email", "password", "password"], signUpInputs.Select(e => (string?)e["contentType"]));
        Assert.Equal("register", signUp.SentKinds[0]);
        Assert.Equal(["email", "password"], logIn.OfType("TextInputElement").Select(e => (string?)e["id"]));
        Assert.Equal("login", logIn.SentKinds[0]);
    }

    [Fact]
    public void ALoginFailureIsToldOnceAndOnlyAfterTheLogInForm()
    {
        // No log-in form has been shown yet, so the rules must stay silent about this failure.
        var unasked = Run("loginFailed", new() { ["reason"] = "Invalid credentials" });
        // The popup itself is not needed; the call makes the rules expect a log-in answer. The
        // next failure is told and uses that up, so the one after it is silent again.
        Run("showLogIn", []);
        var told = Run("loginFailed", new() { ["reason"] = "Invalid credentials" });
        var again = Run("loginFailed", new() { ["reason"] = "Invalid credentials" });

        Assert.Empty(unasked);
        Assert.Contains("Invalid credentials", Popup(Assert.Single(told)).Texts);
        Assert.Empty(again);
    }

    [Fact]
    public void MismatchingPasswordsOfferTheFormAgainWithWhatWasTyped()
    {
        var notice = Popup(Assert.Single(Run("registrationMismatchingPasswords",
            new() { ["userName"] = "Finn", ["email"] = "finn@example.com" })));

        // Single requires exactly one button that sends an event. That event reopens the sign-up
        // form and carries the typed name and address along.
        var retry = notice.Actions.Single(a => (string?)a!["action"] == "sendEvent")!["evt"]!;
        Assert.Equal(("showSignUp", "Finn", "finn@example.com"), ((string?)retry["kind"], (string?)retry["userName"], (string?)retry["email"]));
    }

    private async Task LoadWorldAsync(Database database)
    {
        var text = await backendUnderTest.Http.SendAsync(Authorized(HttpMethod.Get, "/user/user/" + player.Id + "/db"));
        // The SDK's parser yields plain dictionaries and lists, the form in which addObject takes
        // a row; JsonNode values would not fit the casts below.
        var answer = ZintraJson.ParseObject(await text.Content.ReadAsStringAsync())!;
        foreach (var row in (List<object?>)answer["data"]!)
        {
            database.addObject((Dictionary<string, object?>)row!);
        }
    }

    /// <summary>Runs the rule for one event the way the event processor does; returns the rule's result events.</summary>
    private List<Dictionary<string, object?>> Run(string kind, Dictionary<string, object?> fields, Dictionary<string, object?>? status = null)
    {
        // The fixed entries are set after the copy, so they win over entries of the same name in
        // the given fields, for instance in an event that came from the backend.
        var evt = new Dictionary<string, object?>(fields) { ["kind"] = kind, ["game"] = "brinefin", ["user"] = player.Id };
        var requestId = Guid.NewGuid().ToString("N");
        // Cleared so that the single message expected below is this rule's answer. The answer must
        // be recorded before runRule returns, as nothing here waits for it.
        probe.Messages.Clear();
        Assert.True(runner.runRule(evt, requestId, status ?? Status(kps: 0)));
        var result = Assert.Single(probe.Messages);
        Assert.True((string?)result.GetValueOrDefault("status") == "success", "rule " + kind + " answered " + ZintraJson.Serialize(result));
        // A rule may answer with a list of events or with one bare event, and both become a list.
        // Anything else, null included, stops the test with the rule's name.
        var events = result["events"] switch
        {
            List<object?> list => list.Cast<Dictionary<string, object?>>().ToList(),
            Dictionary<string, object?> single => [single],
            var other => throw new InvalidOperationException("rule " + kind + " gave " + other),
        };
        // The request id has to come back on each event, which ties the results to the event that
        // caused them.
        Assert.All(events, e => Assert.Equal(requestId, e["requestId"]));
        return events;
    }

    private Dictionary<string, object?> Status(int kps, string userType = "anonymous", string? userName = null) => new()
    {
        ["userId"] = player.Id,
        ["status"] = "authenticated",
        ["userName"] = userName,
        ["userType"] = userType,
        ["kps"] = kps,
        ["kpsInGame"] = kps,
        ["supportedCauses"] = new List<object?>(),
    };

    /// <summary>Posts a rule's event to "/ke/api/event" stamped as the SDK stamps what it sends.</summary>
    private async Task<JsonObject> SendToBackendAsync(Dictionary<string, object?> evt)
    {
        // Going through text makes a separate copy, so the stamps below don't alter the event that
        // the test goes on to check.
        var body = JsonNode.Parse(ZintraJson.Serialize(evt))!.AsObject();
        body["user"] = player.Id;
        body["game"] = "brinefin";
        body["origin"] = "client";
        return await backendUnderTest.PostAsync("/ke/api/event", body, player.User, player.Secret);
    }

    private HttpRequestMessage Authorized(HttpMethod method, string path)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", TestBackend.Basic(player.User, player.Secret));
        return request;
    }

    /// <summary>
    /// The popup of an "info" event. The SDK's deserializer must read it as a message; its elements are
    /// looked at as the rules wrote them, and every element's type must be a class of the document format.
    /// </summary>
    private static Shown Popup(Dictionary<string, object?> evt)
    {
        Assert.Equal("info", evt["kind"]);
        var message = ZintraEvent.FromResultDictionary(evt).msg;
        Assert.NotNull(message);
        var raw = JsonNode.Parse(ZintraJson.Serialize(evt["msg"]))!.AsObject();
        var shown = new Shown((string?)raw["title"], message.priority, raw["actions"]!.AsArray(), Flatten(raw["content"]!.AsArray()));
        Assert.Equal(shown.Title, message.title);
        // Equal counts show that the SDK's reader dropped none of the actions the rules wrote.
        Assert.Equal(shown.Actions.Count, message.actions!.Count);
        Assert.All(shown.Elements, e => Assert.Contains((string?)e["type"] ?? "", ElementTypes));
        return shown;
    }

    /// <summary>Every element of a content list, nested ones included, in document order.</summary>
    private static List<JsonObject> Flatten(JsonArray content)
    {
        var all = new List<JsonObject>();
        foreach (var node in content)
        {
            if (node is JsonObject element)
            {
                all.Add(element);
                // A parent is added before its children. An element without a children array
                // recurses into an empty list, which ends the descent.
                all.AddRange(Flatten(element["children"] as JsonArray ?? []));
            }
        }
        return all;
    }

    private sealed record Shown(string? Title, int Priority, JsonArray Actions, List<JsonObject> Elements)
    {
        /// <summary>
        /// Elements is already flattened, so texts nested inside boxes are found too.
        /// </summary>
        public List<string> Texts => Elements.Where(e => (string?)e["type"] == "TextElement").Select(e => (string)e["text"]!).ToList();

        public List<JsonObject> OfType(string type) => Elements.Where(e => (string?)e["type"] == type).ToList();

        /// <summary>The kinds of the events the button area's actions send, in order.</summary>
        public List<string?> SentKinds => Actions.Where(a => (string?)a!["action"] == "sendEvent")
            .Select(a => (string?)a!["evt"]!["kind"]).ToList();
    }

    /// <summary>Stands in for the event processor on the rule host's two channels, recording what arrives.</summary>
    private sealed class RuleHostProbe : JsRunnerDelegate
    {
        public List<Dictionary<string, object?>> Messages { get; } = [];
        public List<ZintraEvent> SentEvents { get; } = [];
        public List<string> SupportedKinds { get; } = [];

        public void handleCallbackFromJs(string? text)
        {
            var message = ZintraJson.ParseObject(text)!;
            // The list of supported kinds is kept apart from the rule answers, because Run expects
            // exactly one entry in Messages.
            if (message.GetValueOrDefault("cbKind") as string == "internal")
            {
                SupportedKinds.AddRange(((List<object?>)message["supportedEventKinds"]!).Cast<string>());
                return;
            }
            Messages.Add(message);
        }

        /// <summary>
        /// The event is only recorded and the callback is never called, so the script gets no reply
        /// to what it sends here. The return value is the event's request id, or an empty string if
        /// it has none.
        /// </summary>
        public string sendEvent(ZintraEvent evt, Func<ZintraMessage, bool>? callback)
        {
            SentEvents.Add(evt);
            return evt.requestId ?? "";
        }
    }
}
