/*
 * Two anonymous accounts are created, and one of them sends requests that name the other's id in
 * the path, the query or the body. The intruder logs in with valid credentials, so a refusal must
 * come from the ownership check and not from the login. Afterwards the owner reads back the
 * setting and the points to show that nothing changed.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests;

public class IsolationTests
{
    /// <summary>
    /// The mark {other} is replaced by the owner's id before sending. The last two entries have no
    /// mark, because there the id travels in the body.
    /// </summary>
    public static TheoryData<string, string> ForeignRequests => new()
    {
        { "GET", "/user/user/{other}" },
        { "GET", "/user/user/{other}/db" },
        { "GET", "/user/user/{other}/settings?gameId=brinefin" },
        { "GET", "/user/user/{other}/support?gameId=brinefin" },
        { "GET", "/user/user/kps?userId={other}&gameId=brinefin" },
        { "GET", "/exp/user/{other}" },
        { "POST", "/user/user/{other}/settings" },
        { "POST", "/user/user/{other}/kps" },
        { "POST", "/exp/user" },
        { "POST", "/ke/api/event" },
    };

    [Theory]
    [MemberData(nameof(ForeignRequests))]
    public async Task AUserCannotReadOrChangeAnotherUsersRows(string method, string template)
    {
        await using var b = await TestBackend.StartAsync();
        var owner = await b.CreateAnonymousAsync();
        var intruder = await b.CreateAnonymousAsync();
        // This gives the owner a value worth protecting, so an overwrite would be visible later.
        await b.PostAsync("/user/user/me/settings", Settings("secretNote", "mine"), owner.User, owner.Secret);
        var path = template.Replace("{other}", owner.Id);

        // One body serves all POST cases by holding the members of each, so the foreign id is
        // present whichever name an endpoint reads. DeepClone is needed because a JsonNode can
        // have only one parent.
        var answer = method == "GET"
            ? await b.GetAsync(path, intruder.User, intruder.Secret)
            : await b.PostAsync(path, new JsonObject
            {
                ["settings"] = Settings("secretNote", "stolen")["settings"]!.DeepClone(),
                ["kp"] = 5,
                ["userId"] = owner.Id,
                ["expId"] = "exp-welcome",
                ["egId"] = "eg-welcome-long",
                ["kind"] = "pearlCollected",
                ["user"] = owner.Id,
            }, intruder.User, intruder.Secret);

        Assert.Equal("fail", (string?)answer["status"]);
        Assert.Equal("Not allowed for this user", (string?)answer["reason"]);
        var ownSettings = await b.GetAsync("/user/user/" + owner.Id + "/settings?gameId=brinefin", owner.User, owner.Secret);
        Assert.Equal("mine", (string?)ownSettings["data"]![0]!["value"]);
        var ownUser = await b.GetAsync("/user/user/me", owner.User, owner.Secret);
        // The intruder tried to add 5 points; a balance of 0 shows that none arrived.
        Assert.Equal(0, (int)ownUser["data"]!["kp"]!);
    }

    /// <summary>
    /// Builds the body the settings endpoint takes: an array, here with a single setting.
    /// </summary>
    internal static JsonObject Settings(string name, string value) => new()
    {
        ["settings"] = new JsonArray(new JsonObject { ["gameId"] = "brinefin", ["name"] = name, ["value"] = value }),
    };
}
