/*
 * Checks that rule scripts see a user's credentials with the secrets masked while the SDK's own
 * user record keeps them. The host is built with a prepared user, a rule returns that user by two
 * routes, and the resulting seen events bring both views back to the test. Each view is checked
 * field by field and then searched as JSON, and the rule runs twice so that a refilled view is
 * covered as well.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events;

/// <summary>The user status a rule reads carries the credentials' kinds and identities, never their secrets.</summary>
public class RuleUserSecretTests
{
    /// <summary>
    /// The user reaches scripts both as the currentUser variable and through
    /// user_eng.getCurrentUserStatus. The rule returns both, because each has to be masked.
    /// </summary>
    private const string Rules = """
        var rules = {
            whoAmI: function (e) {
                return {kind: 'seen', current: currentUser, status: user_eng.getCurrentUserStatus()};
            }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// Each row gives the credential type, the key under which that type holds its secret, the
    /// identity and the secret.
    /// </summary>
    public static TheoryData<string, string, string, string> CredentialKinds => new()
    {
        { Credentials.ExternalType, "secret", "ident-u-1", "s3cr3t-u-1" },
        { Credentials.EmailPasswordType, "password", "fin@example.com", "hunter2" },
    };

    [Theory]
    [MemberData(nameof(CredentialKinds))]
    public void RulesSeeTheCredentialsWithTheirSecretsMaskedInEveryRun(string type, string secretKey, string identity, string secret)
    {
        using var sdk = new SdkHost(rules: Rules, user: status =>
        {
            // The standard signed-in user is applied first and its credentials are then replaced,
            // so the order matters. The user id u-1 checked below comes from this step.
            TestUsers.Authenticated()(status);
            status.userCredentials = type == Credentials.ExternalType
                ? Credentials.External("zintra", identity, secret)
                : Credentials.EmailPassword(identity, secret);
            // An entry in the list of successful credentials has a secret of its own, so masking
            // userCredentials alone would not be enough.
            status.successfulCredentials.Add(new() { ["type"] = Credentials.ExternalType, ["authority"] = "facebook", ["identity"] = "fb-1", ["secret"] = "fb-secret" });
        });

        // Twice: the second run refills what the first one used.
        sdk.Send("whoAmI");
        sdk.Send("whoAmI");
        // Waiting for two seen events makes sure the loop below really covers both runs; with none
        // it would pass without checking anything.
        sdk.StepUntil(() => sdk.Game.HandledEvents.Count(e => e.kind == "seen") == 2, what: "both rule runs");

        foreach (var seen in sdk.Game.HandledEvents.Where(e => e.kind == "seen"))
        {
            foreach (var view in new[] { seen.dict!["current"], seen.dict["status"] })
            {
                var user = Assert.IsType<Dictionary<string, object?>>(view);
                Assert.Equal("u-1", user["userId"]);
                var credentials = Assert.IsType<Dictionary<string, object?>>(user["userCredentials"]);
                Assert.Equal((type, LogMask.Masked), (credentials["type"], credentials[secretKey]));
                // The identity is looked for among the values, so the check works for both types
                // whatever key holds it. It must stay readable.
                Assert.Contains(identity, credentials.Values);
                var facebook = Assert.IsType<Dictionary<string, object?>>(Assert.Single(Assert.IsType<List<object?>>(user["successfulCredentials"])));
                Assert.Equal(("facebook", "fb-1", LogMask.Masked), (facebook["authority"], facebook["identity"], facebook["secret"]));
                // Searching the whole serialised user also catches a secret that turns up under a
                // key not checked above.
                var json = ZintraJson.Serialize(user);
                Assert.DoesNotContain(secret, json, StringComparison.Ordinal);
                Assert.DoesNotContain("fb-secret", json, StringComparison.Ordinal);
            }
        }

        // The user manager's own record keeps the real secrets for its requests.
        Assert.Equal(secret, sdk.User.userCredentials!.secret);
        Assert.Equal("fb-secret", sdk.User.successfulCredentials[0]["secret"]);
    }
}
