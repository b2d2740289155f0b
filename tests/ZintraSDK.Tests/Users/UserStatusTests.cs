/*
 * Checks a status object on its own, without the manager: its defaults and its three output forms.
 * The dictionary lists a fixed set of members even when they are unset, and the JSON form keeps
 * the secret, so credentials can be read back from it. The text form drops it. Adding or moving a
 * member affects the key list and the line indexes used here.
 */
namespace ZintraSDK.Tests.Users;

public class UserStatusTests
{
    [Fact]
    public void ANewStatusHasEmptyContainersAndNothingElseSet()
    {
        var status = new UserStatus();

        Assert.Empty(status.supportedCauses);
        Assert.Empty(status.expGroups);
        Assert.Empty(status.settings);
        Assert.Empty(status.successfulCredentials);
        Assert.Null(status.userId);
        Assert.Null(status.status);
        Assert.Null(status.userCredentials);
    }

    [Fact]
    public void TheDictionaryHasTheMembersInOrderAndNullCredentialsWhenLoggedOut()
    {
        // Only three members are set, yet the full key list must appear; a logged-out user has
        // "userCredentials" present with a null value, not missing.
        var dict = new UserStatus { userId = "u1", status = UserStatus.LoggedOut, kps = 12 }.toDict();

        Assert.Equal(["userId", "status", "userName", "userType", "userCredentials", "kps", "kpsInGame",
            "supportedCauses", "settings", "expGroups", "successfulCredentials"], dict.Keys);
        Assert.True(dict.ContainsKey("userCredentials"));
        Assert.Null(dict["userCredentials"]);
        Assert.Equal(12, dict["kps"]);
    }

    [Fact]
    public void TheJsonCarriesTheCredentialsDictionary()
    {
        var status = new UserStatus { userId = "u1", userCredentials = Credentials.External("zintra", "id", "sec") };

        var json = (Dictionary<string, object?>)ZintraJson.Parse(status.toJson())!;

        Assert.Equal("u1", json["userId"]);
        Assert.Equal("sec", ((Dictionary<string, object?>)json["userCredentials"]!)["secret"]);
    }

    [Fact]
    public void TheTextFormHasOneLinePerFieldAndLeavesSecretsOut()
    {
        var status = new UserStatus
        {
            userId = "u1",
            status = UserStatus.Authenticated,
            userType = UserStatus.Identified,
            userCredentials = Credentials.EmailPassword("a@b.c", "hunter2"),
            kps = 5,
            supportedCauses = [new() { ["causeId"] = "c1", ["name"] = "Reefs" }],
            settings = { ["debug"] = "1" },
            successfulCredentials = [new() { ["type"] = "external", ["authority"] = "zintra", ["identity"] = "x", ["secret"] = "s3cr3t" }],
        };

        var lines = status.ToString().Split('\n');

        // The text ends with a line break, so splitting leaves an empty last element.
        Assert.Equal("", lines[^1]);
        Assert.Equal("userId: u1", lines[0]);
        // The unset userName still takes its line, which puts the credentials at index 4. The
        // password is left out entirely, not masked as in the text form of Credentials.
        Assert.Equal("userCredentials: {\"type\":\"emailPwd\",\"email\":\"a@b.c\"}", lines[4]);
        Assert.Contains("settings debug = 1", lines);
        Assert.Contains("successfulCredentials: {\"type\":\"external\",\"authority\":\"zintra\",\"identity\":\"x\"}", lines);
        Assert.DoesNotContain("hunter2", status.ToString());
        Assert.DoesNotContain("s3cr3t", status.ToString());
    }
}
