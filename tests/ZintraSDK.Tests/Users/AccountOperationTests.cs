/*
 * Runs the account operations of UserManager against a local TestBackend and compares three views
 * of each outcome: the callback's result, the events the UserDelegate collected, and the user
 * record, with the backend's own data where it matters. The constructor starts an SDK on a fresh
 * device folder, lets init log in an anonymous user and clears the events, so a test begins with
 * one known user and an empty event list. Register and sdk.Await step the SDK until the callback
 * comes. Tests about a second device dispose the first SDK, then start another on a new folder
 * against the same backend.
 */
using ZintraSDK.Tests.Bootstrap;

namespace ZintraSDK.Tests.Users;

/// <summary>Log-in, registration, identities, renaming and log-out against the reference backend.</summary>
public sealed class AccountOperationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, which needs the backend's address and
    /// the device's path to build the SDK.
    /// </summary>
    private readonly TestBackend backend = TestBackend.Start();
    private readonly DeviceFolder device = new();
    private readonly UserDelegate umd = new();
    private readonly SdkStart sdk;
    private readonly string anonymousId;

    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each one. The id that init
    /// returns is kept, because most tests ask whether an operation stayed with this user or moved
    /// to another.
    /// </summary>
    public AccountOperationTests()
    {
        sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        anonymousId = (string)sdk.Await(cb => Users.init(umd, cb))["userId"]!;
        // Init leaves events of its own, which would upset the checks for an empty list or a
        // single event.
        umd.Events.Clear();
    }

    private UserManager Users => sdk.Users;

    /// <summary>
    /// Read anew at each use, so assertions see the state after an operation and not an earlier
    /// one.
    /// </summary>
    private UserStatus Status => Users.getUserStatus();

    /// <summary>
    /// Returns only when the callback has delivered its result. The request id comes back in that
    /// result, which lets a test tell two registrations apart.
    /// </summary>
    private Dictionary<string, object?> Register(string name, string email, string password, string requestId = "r-reg") =>
        sdk.Await(cb => Users.registerUser(name, email, password, requestId, cb));

    /// <summary>
    /// The anonymous user is upgraded, not replaced: the backend still counts one user and the id
    /// is unchanged. Two credentials are remembered, the anonymous one and the e-mail. Success is
    /// reported through the callback alone, without a user event.
    /// </summary>
    [Fact]
    public void RegisteringAnAuthenticatedUserAddsTheEmailToTheSameUserAndNamesIt()
    {
        var result = Register("Finn", "finn@example.com", "pa55word");

        Assert.Equal(UserResults.Succeeded("registrationSucceeded", "r-reg", anonymousId, "Finn"), result);
        Assert.Equal(1, backend.UserCount());
        Assert.Equal("Finn", backend.UserName(anonymousId));
        Assert.Equal((UserStatus.Identified, "Finn", Credentials.EmailPasswordType), (Status.userType, Status.userName, Status.userCredentials!.type));
        Assert.Equal(2, Status.successfulCredentials.Count);
        Assert.Empty(umd.Events);
    }

    /// <summary>
    /// The first registration upgrades the anonymous user; after the log-out there is no one to
    /// upgrade, so the second creates a new id and the count goes from 1 to 2. The third, with
    /// Marlin's address, is refused and leaves the count at 2.
    /// </summary>
    [Fact]
    public void RegisteringWhileLoggedOutCreatesOneIdentifiedUserAndATakenEmailIsRefused()
    {
        Register("Finn", "finn@example.com", "pa55word");
        Users.logout("r-out");

        var created = Register("Marlin", "marlin@example.com", "n3mo", "r-2");

        var newId = (string)created["user"]!;
        Assert.NotEqual(anonymousId, newId);
        Assert.Equal(UserResults.Succeeded("registrationSucceeded", "r-2", newId, "Marlin"), created);
        Assert.Equal(2, backend.UserCount());
        Assert.Equal((UserStatus.Authenticated, UserStatus.Identified, newId), (Status.status, Status.userType, Status.userId));

        Users.logout("r-out-2");
        var taken = Register("Dory", "marlin@example.com", "forgot", "r-3");
        Assert.Equal(UserResults.Refused("registrationFailed", "r-3", "Identity already in use"), taken);
        Assert.Equal(2, backend.UserCount());
    }

    [Fact]
    public void RegisteringARecordThatNeverAuthenticatedDoesNothing()
    {
        // The new SDK uses the same device folder, so the first one has to be closed beforehand.
        sdk.Dispose();
        using var loopback = new LoopbackServer();
        using var fresh = new SdkStart(loopback.BaseAddress, device.Path, runBootstrap: false);
        // Reset leaves a record without a status, the state in which registerUser does nothing.
        fresh.Users.reset();
        var called = false;

        fresh.Users.registerUser("Finn", "finn@example.com", "pa55word", "r-1", _ => called = true);
        // Something that must not happen can only be checked by giving it time: 30 steps without a
        // callback or a request.
        fresh.Step(30);

        Assert.False(called);
        Assert.Empty(loopback.Received);
    }

    [Fact]
    public void AFailedEmailLoginReportsItsReasonTwiceAndKeepsThePreviousUser()
    {
        Register("Finn", "finn@example.com", "pa55word");
        // Copied into a tuple, because the status object itself can change during the log-in.
        var before = (Status.userId, Status.status, Status.userCredentials);

        var result = sdk.Await(cb => Users.loginUserWithEmailAndPassword("finn@example.com", "wrong", "r-login", cb));

        // The reason goes out twice in different shapes: the callback gets a plain failure without
        // a request id, and the delegate gets a "loginFailed" event that carries "r-login".
        Assert.Equal(UserResults.Failed("fail", "Invalid credentials"), result);
        var failed = umd.Single("loginFailed");
        Assert.Equal(UserEvent.LoginFailed, failed.status);
        Assert.Equal(UserResults.Refused("loginFailed", "r-login", "Invalid credentials"), failed.dict);
        Assert.Equal(before, (Status.userId, Status.status, Status.userCredentials));
    }

    /// <summary>
    /// The other device has its own folder and so begins as a different anonymous user; the log-in
    /// must move it to the id first registered here.
    /// </summary>
    [Fact]
    public void AnEmailLoginOnAnotherDeviceSwitchesToThatUser()
    {
        Register("Finn", "finn@example.com", "pa55word");
        sdk.Dispose();
        using var otherDevice = new DeviceFolder();
        using var other = new SdkStart(backend.Address, otherDevice.Path, runBootstrap: false);
        var otherDelegate = new UserDelegate();
        other.Await(cb => other.Users.init(otherDelegate, cb));

        var result = other.Await(cb => other.Users.loginUserWithEmailAndPassword("finn@example.com", "pa55word", "r-login", cb));

        // The callback gets only the status and the user id; the name and the request id travel in
        // the "loggedIn" event.
        Assert.Equal(new Dictionary<string, object?> { ["status"] = "success", ["userId"] = anonymousId }, result);
        var loggedIn = otherDelegate.Single("loggedIn");
        Assert.Equal(UserEvent.LoggedIn, loggedIn.status);
        Assert.Equal(UserResults.Succeeded("loggedIn", "r-login", anonymousId, "Finn"), loggedIn.dict);
        var status = other.Users.getUserStatus();
        Assert.Equal((anonymousId, UserStatus.Identified, "Finn"), (status.userId, status.userType, status.userName));
    }

    /// <summary>
    /// Unlike a log-in, this reports through the callback alone. The unknown address is tried
    /// first, so the test also shows that a refusal does not stand in the way of the next attempt.
    /// </summary>
    [Fact]
    public void AddingAnExistingAccountSwitchesToItWithoutUserEvents()
    {
        Register("Finn", "finn@example.com", "pa55word");
        sdk.Dispose();
        using var otherDevice = new DeviceFolder();
        using var other = new SdkStart(backend.Address, otherDevice.Path, runBootstrap: false);
        var otherDelegate = new UserDelegate();
        other.Await(cb => other.Users.init(otherDelegate, cb));
        otherDelegate.Events.Clear();

        var unknown = other.Await(cb => other.Users.addEmailAndPassword("nobody@example.com", "x", true, "r-1", cb));
        var known = other.Await(cb => other.Users.addEmailAndPassword("finn@example.com", "pa55word", true, "r-2", cb));

        Assert.Equal(UserResults.Refused("addAccountFailed", "r-1", "User not found"), unknown);
        Assert.Equal(UserResults.Succeeded("addAccountSucceeded", "r-2", anonymousId, "Finn"), known);
        Assert.Equal(UserStatus.Identified, other.Users.getUserStatus().userType);
        Assert.Empty(otherDelegate.Events);
    }

    /// <summary>
    /// Adding the identity makes it the current credential, while the user stays anonymous and
    /// keeps its id.
    /// </summary>
    [Fact]
    public void AnExternalIdentityJoinsTheUserAndKeepsItsType()
    {
        var called = false;
        Users.addOauthIdentity("player-9", "gamehub", "brinefin-app", "tok", "r-oauth", _ => called = true);
        sdk.StepUntil(() => called, what: "the identity to be added");

        var added = umd.Single("addOauthIdentitySucceeded");
        Assert.Equal(UserEvent.LoggedIn, added.status);
        Assert.Equal(UserResults.Succeeded("addOauthIdentitySucceeded", "r-oauth", anonymousId, backend.UserName(anonymousId)), added.dict);
        Assert.Equal(UserStatus.Anonymous, Status.userType);
        // The identity is put together as app, slash, player: "brinefin-app" and "player-9" give
        // "brinefin-app/player-9".
        Assert.Equal(("gamehub", "brinefin-app/player-9"), (Status.userCredentials!.authority, Status.userCredentials.identity));
    }

    [Fact]
    public void AnExternalIdentityWithoutItsAppIsSentEmptyAndRefused()
    {
        var called = false;
        Users.addOauthIdentity("player-9", "gamehub", null, "tok", "r-oauth", _ => called = true);
        // On a refusal the callback is not called, so the test waits for the event instead. The
        // ten further steps would reveal a callback that came late.
        sdk.StepUntil(() => umd.Events.Count > 0, what: "the refusal");
        sdk.Step(10);

        var refused = umd.Single("addOauthIdentityFailed");
        Assert.Equal(UserEvent.LoginFailed, refused.status);
        Assert.Equal("Missing authority, identity or secret", refused.dict!["reason"]);
        Assert.False(called);
        // The credentials from the anonymous log-in are still the current ones, so a refused
        // identity costs the user nothing.
        Assert.Equal(Credentials.ExternalType, Status.userCredentials!.type);
        Assert.Equal("zintra", Status.userCredentials.authority);
    }

    [Fact]
    public void RenamingReachesTheBackendAndTheRecord()
    {
        sdk.AwaitCall(cb => Users.setUserName("Nemo", cb));

        Assert.Equal("Nemo", Status.userName);
        Assert.Equal("Nemo", backend.UserName(anonymousId));
    }

    /// <summary>
    /// Logging out takes effect within the call, as no step follows it. The user id stays while the
    /// credentials go; the delegate gets one event without a status and no user change, and the
    /// stored record already says "loggedOut".
    /// </summary>
    [Fact]
    public void LoggingOutForgetsTheCredentialsKeepsTheUserAndTellsTheRules()
    {
        var changesBefore = umd.UserChanges;

        Users.logout("r-out");

        Assert.Equal((UserStatus.LoggedOut, (Credentials?)null, anonymousId), (Status.status, Status.userCredentials, Status.userId));
        var loggedOut = Assert.Single(umd.Events);
        Assert.Null(loggedOut.status);
        Assert.Equal(new Dictionary<string, object?> { ["kind"] = "loggedOut", ["requestId"] = "r-out" }, loggedOut.dict);
        Assert.Equal(changesBefore, umd.UserChanges);
        Assert.Contains("\"status\":\"loggedOut\"", ZintraStowbox.GetString(UserManager.RecordKey));
    }

    /// <summary>
    /// The SDK goes first because it works on both the folder and the backend. Tests that already
    /// disposed it reach this too, so its Dispose has to bear a second call.
    /// </summary>
    public void Dispose()
    {
        sdk.Dispose();
        device.Dispose();
        backend.Dispose();
    }
}
