/*
 * Each test starts its own backend, sends real requests to it and judges the JSON answers, mostly
 * by their two-digit status. A success status alone does not prove much, so several tests also
 * look at the stored device row, the order of a leaderboard or the bytes of a served file. Options
 * passed to StartAsync select the token, the game configuration file and the ads file, and a file
 * that cannot be used must make the start itself throw. Token and Insert keep the authentication
 * parameter first in the query.
 */
using Backend.Content;

namespace Backend.Tests;

/// <summary>The game's own backend: GET "/games/ws/" + endpoint, token first, "status" "00" on success.</summary>
public class GameBackendTests
{
    /// <summary>
    /// The %3D at the end is an escaped equals sign and belongs to what the backend expects. Being
    /// a const, the text can be joined into other const addresses below.
    /// </summary>
    private const string Token = "authToken=abcdefghijk%3D";

    /// <summary>
    /// Each case is a request without its token, one for each of five endpoints, because the test
    /// adds a right, a wrong or no token itself.
    /// </summary>
    [Theory]
    [InlineData("loadGame?deviceId=d&platform=Android&nocaching=7")]
    [InlineData("registerUser?deviceId=d&platform=Android&carrierId=2&msisdn=923001234567")]
    [InlineData("getAds?deviceId=d&platform=Android&keyword=Warid&type=vdo")]
    [InlineData("postScore?deviceId=d&platform=Android&msisdn=9230&score=5&name=Fin")]
    [InlineData("leaderBoard?platform=Android&carrierId=2")]
    public async Task EveryEndpointRefusesAWrongOrMissingToken(string request)
    {
        // The option holds the token without the closing equals sign, yet requests must carry that
        // sign. The unterminated request below shows this: it sends exactly the option's text and
        // is refused.
        await using var b = await TestBackend.StartAsync(o => o.GameAuthToken = "abcdefghijk");

        var right = await b.GetAsync("/games/ws/" + Insert(request, Token));
        var wrong = await b.GetAsync("/games/ws/" + Insert(request, "authToken=zzzzzzzzzzz%3D"));
        var unterminated = await b.GetAsync("/games/ws/" + Insert(request, "authToken=abcdefghijk"));
        var missing = await b.GetAsync("/games/ws/" + request);

        // Only the token status is ruled out here, not success demanded. The postScore case, for
        // example, comes from a device that was not registered, so it can be refused for that
        // reason although its token is right.
        Assert.NotEqual("02", (string?)right["status"]);
        Assert.Equal(["02", "02", "02"], new[] { wrong, unterminated, missing }.Select(a => (string?)a["status"]));
    }

    [Fact]
    public async Task LoadGameAnswersTheConfigurationDocumentWithSuccessStatus()
    {
        await using var b = await TestBackend.StartAsync();

        var config = await b.GetAsync("/games/ws/loadGame?" + Token + "&deviceId=d&platform=Android&nocaching=65534");

        Assert.Equal("00", (string?)config["status"]);
        // Prices are compared as text because the configuration document carries its numbers as
        // JSON strings. Casting a JSON number to string would throw, so this line checks the type
        // as well as the value.
        Assert.Equal("25", (string?)config["configurations"]!["StoreData"]!["shieldPrice"]);
        Assert.Equal("", (string?)config["networkInfo"]!["carrierId"]);
    }

    [Fact]
    public async Task AGameConfigFileIsServedWithItsNumbersTurnedIntoStrings()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "level.json");
        // The document mixes fractions, a zero, a number that is already quoted, numbers inside an
        // array, an exponent and a null, so the conversion has to walk through nested objects and
        // arrays.
        await File.WriteAllTextAsync(file, """
            {"configurations": {"GameData": {"verticalSpaceFirst10": 2.25, "noBounceMode": 0, "tutorialNoBounceTurns": "4"},
             "list": [1, {"deep": 1e2}]}, "networkInfo": {"carrierId": 3, "carrierName": "Warid", "msisdn": null}}
            """);
        await using var b = await TestBackend.StartAsync(o => o.GameConfigFile = file);

        var config = await b.GetAsync("/games/ws/loadGame?" + Token + "&deviceId=d&platform=Android&nocaching=1");

        var data = config["configurations"]!["GameData"]!;
        Assert.Equal(("2.25", "0", "4"), ((string?)data["verticalSpaceFirst10"], (string?)data["noBounceMode"], (string?)data["tutorialNoBounceTurns"]));
        Assert.Equal("1", (string?)config["configurations"]!["list"]![0]);
        // The number keeps the spelling it had in the file: 1e2 becomes the string "1e2", not
        // "100".
        Assert.Equal("1e2", (string?)config["configurations"]!["list"]![1]!["deep"]);
        Assert.Equal("3", (string?)config["networkInfo"]!["carrierId"]);
        // A null must not become the string "null" or an empty string. The indexer also gives null
        // for an absent member, so this passes whether the member is kept or dropped.
        Assert.Null(config["networkInfo"]!["msisdn"]);
    }

    /// <summary>
    /// The first case is well-formed JSON with an array at the root, the second is an object cut
    /// off after its first name. Each needs its own reason in the message.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"configurations\": ", "not valid JSON")]
    public async Task AnUnusableGameConfigFileStopsTheStart(string content, string reason)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "level.json");
        await File.WriteAllTextAsync(file, content);

        // The exception has to come out of StartAsync, before any request is sent. No backend is
        // returned in that case, so there is none to dispose here.
        var error = await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => o.GameConfigFile = file));

        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public async Task ADeviceRegistersOnceAndIsThenAlreadyRegistered()
    {
        await using var b = await TestBackend.StartAsync();
        const string register = "/games/ws/registerUser?" + Token + "&deviceId=dev-1&platform=Android&carrierId=3&msisdn=923001234567";

        var first = await b.GetAsync(register);
        // The address is the same down to the last character, so only the row stored by the first
        // request can change the answer from 00 to 07.
        var second = await b.GetAsync(register);

        Assert.Equal("00", (string?)first["status"]);
        Assert.Equal("07", (string?)second["status"]);
    }

    [Fact]
    public async Task ASecondRegistrationCannotMoveADeviceToAnotherCarrierOrNumber()
    {
        await using var b = await TestBackend.StartAsync();
        const string register = "/games/ws/registerUser?" + Token + "&deviceId=dev-1&platform=Android";

        await b.GetAsync(register + "&carrierId=3&msisdn=923001234567");
        var second = await b.GetAsync(register + "&carrierId=2&msisdn=923009999999");

        Assert.Equal("07", (string?)second["status"]);
        // The answer to a registration does not show which carrier and number are stored, so the
        // row is read straight from the database.
        using var connection = b.Services.Db.Open();
        // Joining both columns into one text lets a single scalar check them together. Had the
        // second request won, the result would start with "2/" instead of "3/".
        Assert.Equal("3/923001234567", Storage.Database.Scalar(connection,
            "SELECT carrier_id || '/' || msisdn FROM devices WHERE device_id = 'dev-1'"));
    }

    /// <summary>
    /// The cases cover an empty device id, a missing number, an unregistered device, a score that
    /// is no number, a negative score, a missing carrier and a missing device id.
    /// </summary>
    [Theory]
    [InlineData("registerUser?deviceId=&platform=Android&carrierId=3&msisdn=9230")]
    [InlineData("registerUser?deviceId=d&platform=Android&carrierId=3")]
    [InlineData("postScore?deviceId=unregistered&platform=Android&msisdn=9230&score=5&name=Fin")]
    [InlineData("postScore?deviceId=dev-1&platform=Android&msisdn=9230&score=lots&name=Fin")]
    [InlineData("postScore?deviceId=dev-1&platform=Android&msisdn=9230&score=-4&name=Fin")]
    [InlineData("leaderBoard?platform=Android")]
    [InlineData("getAds?platform=Android&keyword=Warid&type=vdo")]
    public async Task MissingOrBadParametersAnswerStatus01(string request)
    {
        await using var b = await TestBackend.StartAsync();
        // Device dev-1 is registered with the number the score cases use, so "lots" and -4 are
        // refused for the score itself and not because the device is unknown.
        await b.GetAsync("/games/ws/registerUser?" + Token + "&deviceId=dev-1&platform=Android&carrierId=3&msisdn=9230");

        var answer = await b.GetAsync("/games/ws/" + Insert(request, Token));

        Assert.Equal("01", (string?)answer["status"]);
    }

    [Fact]
    public async Task AnUnknownEndpointAnswersStatus05()
    {
        await using var b = await TestBackend.StartAsync();

        // The token is right, so the answer cannot be the 02 of a refused token and must come from
        // the unknown name.
        var answer = await b.GetAsync("/games/ws/dropTables?" + Token);

        Assert.Equal("05", (string?)answer["status"]);
    }

    [Fact]
    public async Task TheLeaderboardHoldsEachPlayersBestOfTheCarrierTopTenBestFirst()
    {
        await using var b = await TestBackend.StartAsync();
        // Players 0 to 11 post 0, 10, 20 and so on up to 110. That is two more players than the
        // board holds, so the limit of ten is put to the test.
        for (var i = 0; i < 12; i++)
        {
            await b.GetAsync("/games/ws/registerUser?" + Token + "&deviceId=dev-" + i + "&platform=Android&carrierId=2&msisdn=92300" + i);
            await b.GetAsync("/games/ws/postScore?" + Token + "&deviceId=dev-" + i + "&platform=Android&msisdn=92300" + i
                + "&score=" + (i * 10) + "&name=Player" + i);
        }
        // A lower score does not replace a player's best; another carrier's scores stay on its own board.
        await b.GetAsync("/games/ws/postScore?" + Token + "&deviceId=dev-11&platform=Android&msisdn=9230011&score=3&name=Player11");
        // Carrier 4 gets a score of 999, which would lead the board of carrier 2 if the boards
        // were mixed.
        await b.GetAsync("/games/ws/registerUser?" + Token + "&deviceId=other&platform=Android&carrierId=4&msisdn=555");
        await b.GetAsync("/games/ws/postScore?" + Token + "&deviceId=other&platform=Android&msisdn=555&score=999&name=Elsewhere");

        var board = await b.GetAsync("/games/ws/leaderBoard?" + Token + "&platform=Android&carrierId=2");
        var empty = await b.GetAsync("/games/ws/leaderBoard?" + Token + "&platform=Android&carrierId=3");

        Assert.Equal("00", (string?)board["status"]);
        var scores = board["scores"]!.AsArray();
        // Range(2, 10) gives 2 to 11; reversed and multiplied by ten, that is 110 down to 20.
        // Players 0 and 1, with 0 and 10 points, have dropped off.
        Assert.Equal(Enumerable.Range(2, 10).Reverse().Select(i => i * 10), scores.Select(s => (int)s!["score"]!));
        // Player11 still leads with 110, although the last score posted for that device was 3.
        Assert.Equal("Player11", (string?)scores[0]!["name"]);
        // A carrier without scores is no error: the status is 00 and the scores array is present
        // but empty.
        Assert.Equal(("00", 0), ((string?)empty["status"], empty["scores"]!.AsArray().Count));
    }

    [Fact]
    public async Task WithoutAnAdsFileTheOwnAdIsAnsweredAndServedAsAPortraitVideoAndAPicture()
    {
        await using var b = await TestBackend.StartAsync();

        var answer = await b.GetAsync("/games/ws/getAds?" + Token + "&deviceId=d&platform=Android&keyword=Warid&type=vdo");

        Assert.Equal("00", (string?)answer["status"]);
        var ad = answer["advertisements"]!;
        // The answer carries full addresses, so the test can fetch both files exactly as given,
        // with a plain HttpClient that has no base address.
        Assert.Equal(b.Address + OwnAd.VideoPath, (string?)ad["ads"]);
        Assert.Equal(b.Address + OwnAd.ImagePath, (string?)ad["image"]);
        using var http = new HttpClient();
        var video = await http.GetByteArrayAsync((string)ad["ads"]!);
        // A RIFF file has its four-letter tag at byte 0, a length at byte 4 and the form type at
        // byte 8. For AVI that type ends in a space.
        Assert.Equal(("RIFF", "AVI "), (System.Text.Encoding.ASCII.GetString(video, 0, 4), System.Text.Encoding.ASCII.GetString(video, 8, 4)));
        // The RIFF length counts what follows the tag and the length field themselves, hence the 8
        // bytes less. A file cut short or padded would fail here.
        Assert.Equal(video.Length - 8, BitConverter.ToInt32(video, 4));
        // One and a half bytes per pixel: a 4 by 2 frame would take 12 bytes.
        var frameBytes = OwnAd.VideoWidth * OwnAd.VideoHeight * 3 / 2;
        var soundBytes = OwnAd.SoundRate * 2 * OwnAd.Seconds;
        // After all raw frames and sound are subtracted, only headers and index may remain,
        // between 1 byte and 64 KiB. A missing frame would make the rest too small, and extra data
        // would make it too large.
        Assert.InRange(video.Length - OwnAd.FramesPerSecond * OwnAd.Seconds * frameBytes - soundBytes, 1, 64 * 1024);
        var picture = await http.GetByteArrayAsync((string)ad["image"]!);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], picture[..4]);
    }

    [Fact]
    public async Task AnAdsFileAnswersTheOperatorsAdWithAddressesOnThisBackend()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "ads.json");
        // The first ad is tied to a keyword and uses paths without a host. The second has no
        // keyword and full addresses, so it can serve requests that match no other ad.
        await File.WriteAllTextAsync(file, """
            [{"adsId": "warid-1", "title": "Reef tours", "keyword": "Warid", "ads": "/assets/reef.mp4",
              "image": "/assets/reef.png", "redirectURL": "http://localhost/reef"},
             {"adsId": "any-1", "title": "Pearls", "ads": "http://localhost/p.mp4", "image": "http://localhost/p.png",
              "redirectURL": "http://localhost/p"}]
            """);
        await using var b = await TestBackend.StartAsync(o => o.AdsFile = file);

        var warid = await b.GetAsync("/games/ws/getAds?" + Token + "&deviceId=d&platform=Android&keyword=Warid&type=vdo");
        // No ad in the file names Zong, so this request must fall through to the ad without a
        // keyword.
        var zong = await b.GetAsync("/games/ws/getAds?" + Token + "&deviceId=d&platform=Android&keyword=Zong&type=vdo");

        Assert.Equal("00", (string?)warid["status"]);
        var ad = warid["advertisements"]!;
        Assert.Equal(("warid-1", "Reef tours"), ((string?)ad["adsId"], (string?)ad["title"]));
        // A path that starts with a slash gets this backend's address in front, while the redirect
        // address below, already complete, stays as it is.
        Assert.Equal(b.Handle.Address + "/assets/reef.mp4", (string?)ad["ads"]);
        Assert.Equal(b.Handle.Address + "/assets/reef.png", (string?)ad["image"]);
        Assert.Equal("http://localhost/reef", (string?)ad["redirectURL"]);
        Assert.Equal("any-1", (string?)zong["advertisements"]!["adsId"]);
    }

    /// <summary>
    /// The cases are a root that is no array, an ad without its addresses, and an array item that
    /// is no object.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[{\"adsId\": \"a\", \"title\": \"t\"}]")]
    [InlineData("[5]")]
    public async Task AnUnusableAdsFileStopsTheStart(string content)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "ads.json");
        await File.WriteAllTextAsync(file, content);

        await Assert.ThrowsAsync<InvalidDataException>(() => TestBackend.StartAsync(o => o.AdsFile = file));
    }

    /// <summary>
    /// Replace acts on each question mark, so a request must hold just one.
    /// "leaderBoard?platform=Android" becomes "leaderBoard?", the token, "&amp;platform=Android".
    /// </summary>
    private static string Insert(string request, string token) => request.Replace("?", "?" + token + "&");
}
