/*
 * Drives the user manager's init through different outcomes and checks the result dictionary, the
 * status, the delegate's events, the static store and the backend's user count. Several tests use
 * one device folder twice: a first instance creates and stores a user and is disposed, and a
 * second then meets that stored state, sometimes after the test has altered it. The outcome
 * depends on the stored version, record and credentials and on the server's answer. Where no
 * request may be sent, a loopback server that records what it receives takes the backend's place.
 */
using System.Text.RegularExpressions;
using ZintraSDK.Tests.Bootstrap;

namespace ZintraSDK.Tests.Users;

/// <summary>The user manager's start-up against the reference backend: create, log in again, or discard the stored user.</summary>
public class UserStartTests
{
    /// <summary>
    /// Steps the SDK until init calls back and returns the result. A test that wants to inspect
    /// events must pass its own delegate, since the default one is not handed back.
    /// </summary>
    private static Dictionary<string, object?> Start(SdkStart sdk, UserDelegate? umd = null) =>
        sdk.Await(cb => sdk.Users.init(umd ?? new UserDelegate(), cb));

    /// <summary>Starts once on the device and answers the created user's id.</summary>
    private static string FirstStart(TestBackend backend, DeviceFolder device)
    {
        // Disposed on return, so the caller can open the same folder with a new instance that
        // knows the user only from the store.
        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        return (string)Start(sdk)["userId"]!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFirstStartCreatesExactlyOneAnonymousUserNamedByItsIdentity(bool gameSuppliesSettings)
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        var umd = new UserDelegate { Settings = gameSuppliesSettings ? new() { ["favouriteFish"] = "clown", ["preferredLanguage"] = "de" } : null };

        var result = Start(sdk, umd);

        var userId = (string)result["userId"]!;
        // The user name is null for a user just created, whereas a later login reports the
        // backend's name.
        Assert.Equal(UserResults.Started(userId, null, UserStatus.Anonymous), result);
        Assert.Equal(1, backend.UserCount());
        var credentials = sdk.Users.getCred()!;
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), credentials.identity);
        Assert.Matches(new Regex("^[0-9a-f]{32}$"), credentials.secret);
        Assert.NotEqual(credentials.identity, credentials.secret);
        Assert.Equal((Credentials.ExternalType, "zintra"), (credentials.type, credentials.authority));
        Assert.Equal(credentials.identity, backend.UserName(userId));
        Assert.Equal(gameSuppliesSettings ? 2 : 0, backend.Services.Settings.List(userId, SdkStart.AppId).Count);
        // A preferredLanguage setting from the game also becomes the context's language; without
        // settings it is "en".
        Assert.Equal(gameSuppliesSettings ? "de" : "en", ZintraContext.preferredLanguage);

        var status = sdk.Users.getUserStatus();
        Assert.Equal((UserStatus.Authenticated, UserStatus.Anonymous, userId), (status.status, status.userType, status.userId));
        Assert.Single(status.successfulCredentials);
        Assert.Contains("\"userCredentials\"", ZintraStowbox.GetString(UserManager.RecordKey));
        Assert.Equal(UserManager.currentVersion, ZintraStowbox.GetString(UserManager.VersionKey));
    }

    [Fact]
    public void ASecondStartLogsInWithTheStoredCredentialsAndCreatesNoUser()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        var userId = FirstStart(backend, device);

        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        var umd = new UserDelegate();
        var result = Start(sdk, umd);

        Assert.Equal(UserResults.Started(userId, backend.UserName(userId), UserStatus.Anonymous), result);
        Assert.Equal(1, backend.UserCount());
        var loggedIn = umd.Single("autoLoginSucceeded");
        Assert.Equal(UserEvent.LoggedIn, loggedIn.status);
        Assert.Equal(userId, loggedIn.dict!["user"]);
        Assert.True(sdk.Users.ready);
        Assert.True(SdkStart.Logged("UserManager.loginStored: login succeeded. type anonymous"));
    }

    /// <summary>
    /// The first two rows change only the version and leave the readable record alone; the last two
    /// supply a broken JSON text and a valid JSON array, which is not the object a record needs.
    /// </summary>
    [Theory]
    [InlineData("0.9.4", null)]
    [InlineData(null, null)]
    [InlineData("0.9.5", "{not json")]
    [InlineData("0.9.5", "[1, 2]")]
    public void AStoredRecordOfAnotherVersionOrUnreadableIsDiscardedAndANewUserCreated(string? version, string? record)
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        var firstId = FirstStart(backend, device);

        // The store is altered after SdkStart is built and before init runs, because the edits
        // must be in place when init reads it.
        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        if (version is null)
        {
            ZintraStowbox.DeleteKey(UserManager.VersionKey);
        }
        else
        {
            ZintraStowbox.SetString(UserManager.VersionKey, version);
        }

        if (record is not null)
        {
            ZintraStowbox.SetString(UserManager.RecordKey, record);
        }

        var result = Start(sdk);

        Assert.Equal("success", result["status"]);
        Assert.NotEqual(firstId, result["userId"]);
        // The discarded user is dropped on the device only; the backend keeps it beside the new
        // one, hence two.
        Assert.Equal(2, backend.UserCount());
    }

    [Fact]
    public void UserNotFoundMarksTheStartIrrecoverableAndLogsOutInMemoryOnly()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        var userId = FirstStart(backend, device);
        // With the credential rows gone, the stored login is refused although the device's record
        // is intact.
        backend.Execute("DELETE FROM credentials");

        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);
        var umd = new UserDelegate();
        var result = Start(sdk, umd);

        Assert.Equal(new Dictionary<string, object?> { ["status"] = "fail", ["reason"] = "User not found", ["irrecoverable"] = 1 }, result);
        var status = sdk.Users.getUserStatus();
        // Logging out clears the credentials but keeps the user id.
        Assert.Equal((UserStatus.LoggedOut, (Credentials?)null, userId), (status.status, status.userCredentials, status.userId));
        Assert.Equal(UserEvent.LoginFailed, umd.Single("loginFailed").status);
        Assert.Equal("User not found", umd.Single("loginFailed").dict!["reason"]);

        // The store keeps the previous record until the next write.
        Assert.Contains("\"userCredentials\"", ZintraStowbox.GetString(UserManager.RecordKey));
    }

    [Fact]
    public void ANetworkErrorOnTheStoredLoginChangesNothingAndSendsNoUserEvent()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        var userId = FirstStart(backend, device);

        // A closed address makes the login fail without an answer. Unlike a refusal, this leaves
        // the user authenticated with its credentials, so being offline does not cost the stored
        // account.
        using var sdk = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false);
        var umd = new UserDelegate();
        var result = Start(sdk, umd);

        Assert.Equal(UserResults.Failed("fail", Server.NetworkError), result);
        var status = sdk.Users.getUserStatus();
        Assert.Equal((UserStatus.Authenticated, userId), (status.status, status.userId));
        Assert.NotNull(status.userCredentials);
        Assert.Empty(umd.Events);
    }

    [Fact]
    public void ALoggedOutStartSendsNoRequestAndReportsAnAnonymousSuccess()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        // The inner block disposes the first instance before the second opens the folder, so the
        // logout can only be known from the store.
        using (var first = new SdkStart(backend.Address, device.Path, runBootstrap: false))
        {
            Start(first);
            first.Users.logout("r-1");
        }

        using var loopback = new LoopbackServer();
        using var sdk = new SdkStart(loopback.BaseAddress, device.Path, runBootstrap: false);
        var result = Start(sdk);
        // Keeps stepping after the callback, so a request sent late would also show up in
        // Received.
        sdk.Step(30);

        Assert.Equal(UserResults.Started(null, null, UserStatus.Anonymous), result);
        Assert.Empty(loopback.Received);
    }

    [Fact]
    public void AStoredTypeWithoutCredentialsStartsLoggedOutWithANotLoggedInEvent()
    {
        using var loopback = new LoopbackServer();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(loopback.BaseAddress, device.Path, runBootstrap: false);
        ZintraStowbox.SetString(UserManager.VersionKey, UserManager.currentVersion);
        // The record is readable and its version current, but it has no userCredentials. The
        // manager therefore cannot log in: the stored status "authenticated" becomes logged out,
        // and the result carries no user id despite "u-7".
        ZintraStowbox.SetString(UserManager.RecordKey, """{"userId":"u-7","userType":"identified","status":"authenticated"}""");
        var umd = new UserDelegate();

        var result = Start(sdk, umd);

        Assert.Equal(UserResults.Started(null, null, UserStatus.Anonymous), result);
        Assert.Equal(UserEvent.LoginFailed, umd.Single("notLoggedIn").status);
        Assert.Equal(UserStatus.LoggedOut, sdk.Users.getUserStatus().status);
        Assert.Empty(loopback.Received);
    }

    [Fact]
    public void AFailingGameDelegateIsReportedAndTheStartGoesOn()
    {
        using var backend = TestBackend.Start();
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(backend.Address, device.Path, runBootstrap: false);

        var result = Start(sdk, new UserDelegate { ThrowOnSettings = true });

        Assert.Equal("success", result["status"]);
        // The report is sent separately from the start, so it may reach the backend after init has
        // called back.
        sdk.StepUntil(() => backend.Services.Reports.Logs().Any(r => r.Label == "ClientException"), what: "the exception report");
        var report = backend.Services.Reports.Logs().Single(r => r.Label == "ClientException");
        Assert.Equal("delegate's getUserSettings threw exception", (string?)report.Body["reason"]);
    }
}
