/*
 * Checks what UserManager keeps after a credential has authenticated, in memory and in the stored
 * record. The tests call successfulAuthentication directly, so no log-in has to take place, and
 * then read the status, the current credentials and the list of successful ones. The SDK is
 * started without its bootstrap on a temporary device folder; the restart test opens two SDKs on
 * the same folder, one after the other, and has the second call readStored itself.
 */
using ZintraSDK.Tests.Bootstrap;

namespace ZintraSDK.Tests.Users;

/// <summary>What the user manager remembers of credentials that authenticated, and how the record survives a restart.</summary>
public class AuthenticationBookkeepingTests
{
    /// <summary>
    /// Three authentications leave two entries. The second one for the same e-mail address updates
    /// the existing entry in place, so it is still at index 0 and now holds "second", which is also
    /// the current secret.
    /// </summary>
    [Fact]
    public void SuccessfulCredentialsKeepOneEntryPerIdentityWithTheLatestSecret()
    {
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false);
        var users = sdk.Users;

        users.successfulAuthentication(Credentials.EmailPassword("finn@example.com", "first"));
        users.successfulAuthentication(Credentials.External("zintra", "abc", "s-1"));
        users.successfulAuthentication(Credentials.EmailPassword("finn@example.com", "second"));

        var entries = users.getUserStatus().successfulCredentials;
        Assert.Equal(2, entries.Count);
        Assert.Equal(("emailPwd", "finn@example.com", "second"), ((string?)entries[0]["type"], (string?)entries[0]["identity"], (string?)entries[0]["secret"]));
        Assert.Equal(UserStatus.Authenticated, users.getUserStatus().status);
        Assert.Equal("second", users.currentCredentials!.secret);
    }

    /// <summary>
    /// A credential of the authority "facebook" goes into the list of successful ones but does not
    /// become the current one, so the earlier credential object stays in use.
    /// </summary>
    [Fact]
    public void AFacebookIdentityIsOnlyRemembered()
    {
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false);
        var users = sdk.Users;
        var anonymous = Credentials.External("zintra", "abc", "s-1");
        users.successfulAuthentication(anonymous);

        users.successfulAuthentication(Credentials.External("facebook", "app/42", "token"));

        Assert.Same(anonymous, users.getCred());
        Assert.Same(anonymous, users.currentCredentials);
        Assert.Contains(users.getUserStatus().successfulCredentials, e => Equals(e["authority"], "facebook") && Equals(e["identity"], "app/42"));
    }

    /// <summary>
    /// Secrets have to survive the restart in the record, yet stay out of the log and out of the
    /// status's ToString.
    /// </summary>
    [Fact]
    public void TheStoredRecordBringsBackIdentityGroupsSettingsAndCredentialsButNotSecretsInTheLog()
    {
        using var device = new DeviceFolder();
        // The block disposes the first SDK before the second opens the same device folder, so what
        // is read back comes from the store and not from a living manager.
        using (var first = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false))
        {
            var status = first.Users.getUserStatus();
            status.userId = "u-1";
            status.userType = UserStatus.Identified;
            status.settings["volume"] = 3L;
            first.Users.setExpGroup("exp-1", "eg-2");
            first.Users.successfulAuthentication(Credentials.EmailPassword("finn@example.com", "pa55word"));
        }

        using var second = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false);
        ZintraStowbox.EnableEncryption(true);
        // With the bootstrap switched off the test loads the record itself, and the assertions
        // depend on this call.
        second.Users.readStored();

        var restored = second.Users.getUserStatus();
        Assert.Equal(("u-1", UserStatus.Identified, UserStatus.Authenticated), (restored.userId, restored.userType, restored.status));
        Assert.Equal(("emailPwd", "finn@example.com", "pa55word"), (restored.userCredentials!.type, restored.userCredentials.identity, restored.userCredentials.secret));
        Assert.Equal(3L, restored.settings["volume"]);
        Assert.Equal("eg-2", second.Users.getExpGroup("exp-1"));
        Assert.Equal("client", second.Users.getExpGroupData("exp-1")!["source"]);
        Assert.DoesNotContain("pa55word", restored.ToString());
        Assert.DoesNotContain(Engine.Logging.Log.Lines, line => line.Contains("pa55word", StringComparison.Ordinal));
    }

    [Fact]
    public void ResetForgetsTheUserAndTheStore()
    {
        using var device = new DeviceFolder();
        using var sdk = new SdkStart(LoopbackServer.ClosedAddress(), device.Path, runBootstrap: false);
        var before = sdk.Users.getUserStatus();
        sdk.Users.successfulAuthentication(Credentials.External("zintra", "abc", "s-1"));

        sdk.Users.reset();

        // Reset puts a new status object in place of the old one, so a reference fetched earlier
        // no longer shows the current user and has to be fetched again.
        Assert.NotSame(before, sdk.Users.getUserStatus());
        Assert.Null(sdk.Users.getUserStatus().status);
        Assert.Null(sdk.Users.currentCredentials);
        // Both the record and its version key must be gone, or a later start would find remains of
        // the forgotten user.
        Assert.False(ZintraStowbox.HasKey(UserManager.RecordKey));
        Assert.False(ZintraStowbox.HasKey(UserManager.VersionKey));
    }
}
