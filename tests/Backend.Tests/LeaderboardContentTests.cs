/*
 * Covers three kinds of content the backend makes up itself: demo players on the social and
 * carrier boards, PNG avatars drawn from a player id, and a phone number from the look-up address.
 * The demo test starts the backend twice on one data folder to show that seeding does not repeat.
 * The look-up test follows the address it gets from loadGame, as a client would.
 */
using System.Text.Json.Nodes;
using Backend.Content;

namespace Backend.Tests;

/// <summary>Seeded demo players, their drawn avatars, and the carrier number look-up.</summary>
public class LeaderboardContentTests
{
    private const string Token = "authToken=abcdefghijk%3D";

    [Fact]
    public async Task DemoPlayersFillEveryBoardAndASecondStartAddsNobody()
    {
        // The folder is named here and not left to the test backend, because both starts must find
        // the same data.
        var dataDir = Path.Combine(Path.GetTempPath(), "demo-players-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var start = 0; start < 2; start++)
            {
                // With deleteData false the data outlives the first backend, so the second start
                // meets players that are already there.
                await using var b = await TestBackend.StartAsync(o => { o.DemoPlayers = 12; o.DataDir = dataDir; }, deleteData: false);

                // Asking for 100 entries leaves room for duplicates to show: if the second start
                // seeded again, more than 12 could come back.
                var board = await b.PostAsync("/services/gamebackend/leaderboardData",
                    new JsonObject { ["leaderboardShortCode"] = "highScoreLeaderboard", ["entryCount"] = 100 });
                var entries = board["data"]!["entries"]!.AsArray();
                Assert.Equal(12, entries.Count);
                Assert.Equal("demo-0", (string?)entries[0]!["externalIds"]!["FB"]);
                var scores = entries.Select(e => (long)e!["score"]!).ToList();
                // Comparing the list with its own sorted copy checks the order without fixing the
                // scores.
                Assert.Equal(scores.OrderDescending(), scores);

                foreach (var carrier in new[] { "2", "3", "4" })
                {
                    var telco = await b.GetAsync("/games/ws/leaderBoard?" + Token + "&platform=Android&carrierId=" + carrier);
                    // Twelve players spread evenly over three carriers make four on each board.
                    Assert.Equal(4, telco["scores"]!.AsArray().Count);
                }
            }
        }
        finally
        {
            // On PostgreSQL the backend writes nothing to its data folder, so there may be none.
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    [Fact]
    public async Task APictureAddressAnswersASquareAvatarThatDiffersByPlayerAndRefusesOddIds()
    {
        await using var b = await TestBackend.StartAsync();

        var first = await b.Http.GetAsync("/graph/demo-1/picture?type=square");
        var again = await b.Http.GetByteArrayAsync("/graph/demo-1/picture?type=square");
        var other = await b.Http.GetByteArrayAsync("/graph/demo-2/picture?type=square");
        // Escaping turns the slashes into %2F, so the id reaches the server as one path segment.
        var odd = await b.Http.GetAsync("/graph/" + Uri.EscapeDataString("../../etc") + "/picture");
        // An id of 65 characters must be refused as too long.
        var tooLong = await b.Http.GetAsync("/graph/" + new string('a', 65) + "/picture");

        Assert.Equal("image/png", first.Content.Headers.ContentType!.MediaType);
        var png = await first.Content.ReadAsByteArrayAsync();
        // The width in a PNG header stands at bytes 16 to 19, highest byte first. BitConverter
        // reads the lowest byte first on common machines, so the four bytes are reversed.
        Assert.Equal(AvatarArt.Size, BitConverter.ToInt32(png.AsSpan(16, 4).ToArray().Reverse().ToArray()));
        // The same id must give the same bytes again, while another id must give different ones.
        Assert.Equal(png, again);
        Assert.NotEqual(png, other);
        Assert.Equal(404, (int)odd.StatusCode);
        Assert.Equal(404, (int)tooLong.StatusCode);
    }

    [Fact]
    public async Task ALookUpAddressGivenAsAPathIsServedAsThisBackendsOwnAndAnswersANumber()
    {
        var config = Path.Combine(Path.GetTempPath(), "telco-" + Guid.NewGuid().ToString("N") + ".json");
        // The look-up address is written as a bare path, so the backend has to put its own address
        // in front.
        File.WriteAllText(config, """{"configurations": {}, "networkInfo": {"carrierId": "3", "msisdnGetUrl": "/services/telco/msisdn"}}""");
        try
        {
            await using var b = await TestBackend.StartAsync(o => o.GameConfigFile = config);

            var document = await b.GetAsync("/games/ws/loadGame?" + Token + "&deviceId=d&platform=Android&nocaching=1");
            var lookUp = (string)document["networkInfo"]!["msisdnGetUrl"]!;
            var answer = JsonNode.Parse(await b.Http.GetStringAsync(lookUp))!;

            Assert.Equal(b.Address + "/services/telco/msisdn", lookUp);
            // The number is 9230 followed by eight digits, twelve in all; the digits themselves
            // are left open.
            Assert.Matches("^9230[0-9]{8}$", (string)answer["msisdn"]!);
        }
        finally
        {
            File.Delete(config);
        }
    }
}
