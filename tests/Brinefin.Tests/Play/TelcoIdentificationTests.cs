/*
 * Drives the path from a carrier's data to a registered player, a posted score and a downloaded
 * ad, and checks it from both ends: the requests the server received, and the state and settings
 * the game kept. Tests of single answers use a LoopbackServer with a canned reply; they first let
 * the scene's own configuration fetch fail, then set the backend address and the carrier, then
 * call the check. Tests of the whole chain use a TestBackend whose address is given while the game
 * is being set up, so the scene's fetch itself brings the carrier. Progress is mostly followed
 * through log lines, because the answers arrive on other threads.
 */
using Brinefin.Play;
using Brinefin.State;
using Brinefin.Tests.Screens.Menu;
using Engine.SettingsStore;
using TestSupport.Backends;

namespace Brinefin.Tests.Play;

/// <summary>The carrier player's identification, registration and score posts against a loopback game backend.</summary>
public sealed class TelcoIdentificationTests
{
    // Answers come on wall-clock time from other threads: a frame count runs out early on a busy machine.
    private static readonly TimeSpan AnswerGuard = TimeSpan.FromSeconds(30);

    // The scene's configuration fetch (to a closed port) fails and reloads the stored registration; a test's own
    // carrier set before that answer came would be wiped by it, later on a busy machine.
    private static MenuGame MenuAfterItsConfigurationFetch()
    {
        var game = new MenuGame();
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("LOAD GAME ERROR") > 0, AnswerGuard));
        return game;
    }

    /// <summary>
    /// Puts the carrier data straight into the state, as if a configuration had brought it. The
    /// name is fixed, and the registration test expects exactly that name in the settings. Without
    /// a look-up address the number given here is the only one to register with.
    /// </summary>
    private static void Carrier(PG_GameState state, string carrierId, string msisdn, string lookUp = "")
    {
        state.carrierId = carrierId;
        state.carrierName = "Seanet";
        state.msisdn = msisdn;
        state.msisdnGetUrl = lookUp;
    }

    /// <summary>
    /// The answers 00 and 07 must be stored; 01 is a well-formed refusal, and garbage is turned
    /// into a body that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("00", true)]
    [InlineData("07", true)]
    [InlineData("01", false)]
    [InlineData("garbage", false)]
    public void ARegistrationAnswerOfNewOrAlreadyRegisteredIsStored(string status, bool stored)
    {
        using var server = new LoopbackServer(_ => Reply.Json(status == "garbage" ? "<html>" : "{\"status\":\"" + status + "\"}"));
        using var game = MenuAfterItsConfigurationFetch();
        // Set only after the scene's fetch has failed, so the server sees just the requests this
        // test causes.
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        Carrier(game.State, "3", "923001234567");

        game.Controller.Telco.CheckIfTelcoUser();
        // The status line has to appear for all four answers, the unreadable one included, or this
        // wait would run out.
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Register Status = ") > 0, AnswerGuard));

        var target = Assert.Single(server.To("/games/ws/registerUser")).Target;
        Assert.Contains("&deviceId=" + game.State.deviceId + "&platform=Android&carrierId=3&msisdn=923001234567", target);
        Assert.Equal(stored ? "Seanet" : "", Settings.GetString(PG_SettingsKeys.CarrierName, ""));
        Assert.Equal(stored ? "923001234567" : "", Settings.GetString(PG_SettingsKeys.Msisdn, ""));
        // Without a stored registration the fallback leaves the player unidentified.
        Assert.Equal(stored, game.State.telcoUser && game.State.telcoBilling);
    }

    /// <summary>
    /// A number and a look-up address are both supplied, so the carrier id alone, unknown or empty,
    /// has to turn the player away.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("")]
    public void AnUnknownOperatorIsNoTelcoPlayerEvenWithANumber(string carrierId)
    {
        using var server = new LoopbackServer();
        using var game = MenuAfterItsConfigurationFetch();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        Carrier(game.State, carrierId, "923001234567", server.Url("/msisdn"));
        // Starts as true so that the false expected below shows the check clearing the flag, not
        // merely leaving it unset.
        game.State.telcoUser = true;
        // The scene's own start may have logged this line already, so the test counts from here
        // and expects exactly one more.
        int notFound = GameFixture.LinesContaining("Telco Data Not Found");

        game.Controller.Telco.CheckIfTelcoUser();
        // There is no answer to wait for; the frames give a stray look-up or registration a chance
        // to reach the server before it is checked for requests.
        game.Host.Step(30);

        Assert.False(game.State.telcoUser);
        Assert.False(game.State.telcoBilling);
        Assert.Empty(server.Received);
        Assert.Equal(notFound + 1, GameFixture.LinesContaining("Telco Data Not Found"));
    }

    /// <summary>
    /// Four ways to miss the number: no JSON, a number where a string is expected, an array in
    /// place of an object, and an object without the field.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"msisdn\": 923001234567}")]
    [InlineData("[\"923001234567\"]")]
    [InlineData("{}")]
    public void ANumberLookUpAnsweringGarbageRegistersNothing(string answer)
    {
        using var server = new LoopbackServer(_ => Reply.Json(answer));
        using var game = MenuAfterItsConfigurationFetch();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        // An empty number together with a look-up address is what sends the game to the look-up
        // first.
        Carrier(game.State, "2", "", server.Url("/msisdn"));

        game.Controller.Telco.CheckIfTelcoUser();
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("JSON MSISDN = ") > 0, AnswerGuard));

        // The one request is the look-up itself; a registration attempt would make it two.
        Assert.Single(server.Received);
        Assert.Equal("", game.State.msisdn);
        Assert.False(game.State.telcoBilling);
        Assert.Equal(1, GameFixture.LinesContaining("something wrong, I haven't got msisdn from msisdnGetUrl"));
    }

    [Fact]
    public void ACarrierConfigurationRegistersThroughTheLookUpAndEveryRunIsPostedWithoutSpacesInTheName()
    {
        using var backend = TestBackend.Start(o => o.GameConfigFile = TelcoConfig());
        using var game = new MenuGame(() => PG_GameSettings.GameBackendAddress = backend.Address);
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Device Registered") > 0, AnswerGuard));
        // The configuration carries an empty number, so one starting with 9230 can only have come
        // through the look-up.
        Assert.StartsWith("9230", game.State.msisdn);
        Assert.Equal("3", Settings.GetString(PG_SettingsKeys.CarrierId, ""));
        // The double space matters: every space has to go, giving ReefRiderX, not just one per
        // gap.
        game.State.SaveUserName("Reef  Rider X");

        game.State.score = 321;
        game.Controller.RecordScores();
        // ScoresPosted is static, so this wait relies on it standing at zero when the run is
        // recorded.
        Assert.True(game.Host.StepUntil(() => PG_TelcoIdentification.ScoresPosted == 1, AnswerGuard));

        Assert.Equal(1, backend.Count("SELECT COUNT(*) FROM telco_scores WHERE name = 'ReefRiderX' AND score = 321 AND carrier_id = '3'"));
        Assert.Equal(1, GameFixture.LinesContaining("Score Posted Successfully"));
    }

    /// <summary>
    /// A player identified in this scene gets the own ad asked for and downloaded at once, so the first game over
    /// can show it; the scene's own request came before the identification and found no carrier player.
    /// </summary>
    [Fact]
    public void ARegistrationAsksForTheOwnAdWithoutWaitingForTheNextScene()
    {
        using var backend = TestBackend.Start(o => o.GameConfigFile = TelcoConfig());
        using var game = new MenuGame(() => PG_GameSettings.GameBackendAddress = backend.Address);
        Assert.True(game.Host.StepUntil(() => GameFixture.LinesContaining("Device Registered") > 0, AnswerGuard));
        // Taken after the registration; the same count at the end shows that the ad arrived
        // without the scene being loaded again.
        int scenesLoaded = GameFixture.LinesContaining("URL LOAD GAME API");

        Assert.True(game.Host.StepUntil(() => game.State.isAdImageDownloaded, AnswerGuard), "the ad is downloaded in this scene");
        Assert.True(game.State.isAdVideoDownloaded);
        Assert.Equal(1, GameFixture.LinesContaining("URL ADS GAME API"));
        Assert.Equal(scenesLoaded, GameFixture.LinesContaining("URL LOAD GAME API"));
    }

    [Fact]
    public void NoScoreIsPostedWithoutAStoredPlayerName()
    {
        using var server = new LoopbackServer();
        using var game = MenuAfterItsConfigurationFetch();
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        // Both flags are set by hand so the player counts as a billed carrier player and the
        // missing name is the only thing left to hold the post back.
        game.State.telcoUser = game.State.telcoBilling = true;

        game.Controller.RecordScores();
        game.Host.Step(30);

        Assert.Empty(server.To("/games/ws/postScore"));
    }

    /// <summary>The default configuration with a known operator and the backend's own number look-up.</summary>
    public static string TelcoConfig()
    {
        // A fresh name for each call keeps tests from overwriting each other's configuration. The
        // number is left empty and the look-up is a path without a host, so the game must ask the
        // backend that served the configuration.
        var path = Path.Combine(Path.GetTempPath(), "telco-config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, """
            {"configurations": {"GameData": {"noBounceMode": "1"}},
             "networkInfo": {"carrierId": "3", "carrierName": "Seanet", "msisdn": "", "msisdnGetUrl": "/services/telco/msisdn"}}
            """);
        return path;
    }
}
