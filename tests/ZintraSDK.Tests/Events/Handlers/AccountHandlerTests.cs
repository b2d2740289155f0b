/*
 * Runs account events through a BackendWorld, which offers the SDK host, the user manager and
 * access to the backend. A test sends an event, steps until the answering event or log line
 * appears, and then compares the answer with the user's status, id or credentials. The wait is
 * needed because the backend answers in a later frame. A world starts with an anonymous user, so a
 * test that needs an account to log in to calls Register first.
 */
using ZintraSDK.Tests.Core;
using ZintraSDK.Tests.Data.Db;

namespace ZintraSDK.Tests.Events.Handlers;

/// <summary>
/// The handlers that work on the account, with the real user manager against the reference backend:
/// points, supports, registration, log-in, log-out and adding an account.
/// </summary>
public class AccountHandlerTests
{
    private const string Password = "Coral-reef-1234";

    /// <summary>
    /// The login rule exists to be passed over: its ruleSawLogin would show up if the event went to
    /// the rule and not to the built-in handler. The bonus rule hands out points as a rule result.
    /// </summary>
    private const string Rules = """
        var rules = {
            login: function (e) { return {kind: 'ruleSawLogin'}; },
            bonus: function (e) { return {kind: 'kpEarned', kp: 3}; }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// Takes the latest event of the kind and throws if there is none, so wait for the event before
    /// calling it.
    /// </summary>
    private static ZintraEvent Handled(BackendWorld world, string kind) => world.Sdk.Game.HandledEvents.Last(e => e.kind == kind);

    private static void Register(BackendWorld world, string userName, string email)
    {
        world.Sdk.Send("register", ("userName", userName), ("email", email), ("password1", Password), ("password2", Password));
        // Waiting for either outcome lets a refused registration end the wait too; success is not
        // checked here. Handled keeps growing, so a second call in the same world would find the
        // first call's answer and not wait for its own.
        world.Sdk.StepUntil(() => world.Sdk.Game.Handled.Contains("registrationSucceeded") || world.Sdk.Game.Handled.Contains("registrationFailed"), what: "the registration");
        world.Sdk.StepUntilSettled();
    }

    [Theory]
    [InlineData(null, 5)]
    [InlineData("brinefin", 5)]
    [InlineData("other-game", 0)]
    public void PointsEarnedCountInGameOnlyWithoutAGameOrWithThisOne(string? gameId, int inGame)
    {
        using var world = new BackendWorld(Rules);
        var user = world.Users.getUserStatus();
        // The numbers are copied because the user object is live: the same object is read again
        // after the event.
        var (kps, kpsInGame) = (user.kps, user.kpsInGame);

        if (gameId is null)
        {
            // The key is left out here, not sent with a null value.
            world.Sdk.Send("kpEarned", ("kp", 5L));
        }
        else
        {
            world.Sdk.Send("kpEarned", ("kp", 5L), ("gameId", gameId));
        }

        world.Sdk.StepUntilSettled();
        // The 5 points are added to kps in each case. kpsInGame grows by 5 without a game or with
        // brinefin, and by 0 for another game.
        Assert.Equal((kps + 5, kpsInGame + inGame), (user.kps, user.kpsInGame));
    }

    [Fact]
    public void PointsARuleHandsOutReachTheUserAndAKpThatIsNoNumberIsIgnored()
    {
        using var world = new BackendWorld(Rules);
        var user = world.Users.getUserStatus();
        var kps = user.kps;

        world.Sdk.Send("bonus");
        // "lots" is no number, so only the rule's 3 points count, and the event leaves a warning
        // in the log.
        world.Sdk.Send("kpEarned", ("kp", "lots"));
        world.Sdk.StepUntilSettled();

        Assert.Equal(kps + 3, user.kps);
        Assert.True(SdkHost.Logged("EventProcessor.handleKpEarned: kpEarned 3"));
        Assert.True(SdkHost.LoggedAt("WARNING", "EventProcessor.handleKpEarned"));
    }

    [Fact]
    public void SupportForACauseIsRebuiltFromTheBackend()
    {
        using var world = new BackendWorld();
        var cause = world.Database.getAll("Cause")[0];
        var answers = 0;
        var path = "/user/user/" + world.UserId + "/kps";
        // The points go straight to the backend, past the event queue. The 4 for the cause are
        // posted in the callback of the first request, so the user has the 10 before giving some
        // away; only the second answer is counted.
        ZintraContext.server!.Post(path, new Dictionary<string, object?> { ["kp"] = 10L }, _ =>
            ZintraContext.server!.Post(path, new Dictionary<string, object?> { ["kp"] = 4L, ["causeId"] = cause["_key"] }, _ => answers++));
        world.Sdk.StepUntil(() => answers == 1, what: "the points given");
        // The local status knows nothing of these posts. The supportOrg event names no cause, so
        // what appears after it was fetched from the backend.
        Assert.Empty(world.Users.getUserStatus().supportedCauses);

        world.Sdk.Send("supportOrg");
        world.Sdk.StepUntil(() => world.Users.getUserStatus().supportedCauses.Count == 1, what: "the supported causes");

        var supported = world.Users.getUserStatus().supportedCauses[0];
        Assert.Equal((cause["_key"], cause["name"]), (supported["causeId"], supported["name"]));
    }

    [Fact]
    public void RegisteringTheAnonymousUserAnswersWithTheSameUserAndTheGivenName()
    {
        using var world = new BackendWorld();
        var anonymousId = world.UserId;

        var id = world.Sdk.Send("register", ("userName", "Ana"), ("email", "ana@localhost"), ("password1", Password), ("password2", Password));
        world.Sdk.StepUntil(() => world.Sdk.Game.Handled.Contains("registrationSucceeded"), what: "the registration");

        var answer = Handled(world, "registrationSucceeded");
        // The user id is the one from before the registration: the anonymous user was turned into
        // an identified one, not replaced.
        Assert.Equal((id, anonymousId, "Ana"), (answer.requestId, answer.dict!["user"], answer.dict["name"]));
        Assert.Equal(UserStatus.Identified, world.Users.getUserStatus().userType);
        // Asking the backend again shows that the name was stored there and not just set locally.
        Assert.Equal("Ana", Assert.IsType<Dictionary<string, object?>>(world.Get("/user/user/me")["data"])["userName"]);
        Assert.DoesNotContain(SdkHost.Lines, line => line.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void LoggingOutAndInAgainReturnsToTheSameUser()
    {
        using var world = new BackendWorld(Rules);
        Register(world, "Bea", "bea@localhost");
        // The id is noted after the registration and before the log-out, as the value the log-in
        // has to bring back.
        var userId = world.UserId;

        var logoutId = world.Sdk.Send("logout");
        world.Sdk.StepUntilSettled();
        Assert.Equal(logoutId, Handled(world, "loggedOut").dict!["requestId"]);
        Assert.Equal((UserStatus.LoggedOut, null), (world.Users.getUserStatus().status, world.Users.getCred()));

        var loginId = world.Sdk.Send("login", ("email", "bea@localhost"), ("password", Password));
        world.Sdk.StepUntil(() => world.Sdk.Game.Handled.Contains("loggedIn"), what: "the log-in");
        world.Sdk.StepUntilSettled();

        var loggedIn = Handled(world, "loggedIn");
        Assert.Equal((loginId, userId), (loggedIn.dict!["requestId"], loggedIn.dict["user"]));
        Assert.Equal((UserStatus.Authenticated, userId), (world.Users.getUserStatus().status, world.UserId));
        // A built-in handler goes before a rule of the same kind, so the login rule never ran.
        Assert.DoesNotContain("ruleSawLogin", world.Sdk.Game.Handled);
        Assert.True(SdkHost.Logged("EventProcessor.handleLogin: Received CB. {\"status\":\"success\""));
    }

    [Fact]
    public void ARefusedLoginReportsItsReasonTwiceAndKeepsTheUser()
    {
        using var world = new BackendWorld(Rules);
        // A copy of id, status and credentials from before the attempt; a refused log-in must
        // leave all three as they were.
        var before = (world.UserId, world.Users.getUserStatus().status, world.Users.getCred());

        world.Sdk.Send("login", ("email", "nobody@localhost"), ("password", "Wrong-pass-1"));
        world.Sdk.StepUntil(() => world.Sdk.Game.Handled.Contains("loginFailed"), what: "the refusal");
        world.Sdk.StepUntilSettled();

        var reason = Assert.IsType<string>(Handled(world, "loginFailed").dict!["reason"]);
        // The reason has to come from the backend; a network error would also end in loginFailed
        // and prove nothing about the refusal.
        Assert.NotEqual(Server.NetworkError, reason);
        Assert.True(SdkHost.Logged("EventProcessor.handleLogin: Received CB. {\"status\":\"fail\",\"reason\":\"" + reason + "\"}"));
        Assert.Equal(before, (world.UserId, world.Users.getUserStatus().status, world.Users.getCred()));
        Assert.Equal(["login", "loginFailed"], world.Sdk.Game.Handled);
        Assert.DoesNotContain(SdkHost.Lines, line => line.Contains("Wrong-pass-1", StringComparison.Ordinal));
    }

    [Fact]
    public void AddingAnAccountThatDoesNotExistEndsItsProcessingWithTheFailure()
    {
        using var world = new BackendWorld();

        var id = world.Sdk.Send("addAccount", ("email", "missing@localhost"), ("password", Password));
        world.Sdk.Send("afterwards");
        world.Sdk.StepUntil(() => world.Sdk.Game.Handled.Contains("afterwards"), what: "the next event");

        // Adding an account holds the processor until the backend has answered, so the failure
        // comes before the event queued behind it. A log-in does not wait like this.
        Assert.Equal(["addAccount", "addAccountFailed", "afterwards"], world.Sdk.Game.Handled);
        var failed = Handled(world, "addAccountFailed");
        Assert.Equal(id, failed.dict!["requestId"]);
        Assert.NotNull(failed.dict["reason"]);
    }

    [Fact]
    public void RegisteringWhileLoggedOutCreatesANewUser()
    {
        using var world = new BackendWorld();
        var anonymousId = world.UserId;
        // After the log-out there is no anonymous user left to turn into an account, so the
        // registration has to yield another id.
        world.Sdk.Send("logout");
        world.Sdk.StepUntilSettled();

        Register(world, "Cy", "cy@localhost");

        var answer = Handled(world, "registrationSucceeded");
        Assert.NotEqual(anonymousId, answer.dict!["user"]);
        Assert.Equal(("Cy", world.UserId), (answer.dict["name"], answer.dict["user"]));
        Assert.Equal(UserStatus.Authenticated, world.Users.getUserStatus().status);
    }

    [Fact]
    public void ALoginAnswerArrivingWhileAnotherEventIsProcessedWaitsInTheQueue()
    {
        using var world = new BackendWorld();

        world.Sdk.Send("login", ("email", "nobody@localhost"), ("password", "Wrong-pass-1"));
        // The log-in ends its own processing before the answer is there, so this message is shown
        // in the meantime and occupies the processor.
        world.Sdk.Send("info", ("msg", new Dictionary<string, object?> { ["title"] = "Hello" }));
        world.Sdk.StepUntil(() => SdkHost.Logged("EventProcessor.handleLogin: Received CB"), what: "the log-in answer");
        // Five more frames would let a loginFailed that did not wait its turn show up in the
        // handled list.
        world.Sdk.Step(5);

        // The game shows the message itself; its popup stays the event in processing.
        Assert.Equal(EventProcessor.ProcessingInfo, world.Sdk.Processor.processorState);
        Assert.Equal(["login", "info"], world.Sdk.Game.Handled);

        // Closing the popup ends the info event, and only then does the waiting loginFailed get
        // its turn.
        world.Sdk.Sdk.performPopupAction(new Dictionary<string, object?> { ["action"] = "closePopup" });
        world.Sdk.StepUntilSettled();
        Assert.Equal(["login", "info", "loginFailed"], world.Sdk.Game.Handled);
    }
}
