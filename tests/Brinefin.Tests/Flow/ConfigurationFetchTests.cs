/*
 * Covers the configuration fetch that the game scene sends when it starts, against a loopback
 * server or a closed port. Each test prepares the address and the stored settings, creates a
 * TestScene, steps until a log line or warning marks the end of the fetch, and then checks both
 * the live state and the cached document. The order matters: settings written after the scene's
 * start would come too late for it to read.
 */
using Brinefin.State;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.Tests.Flow;

public class ConfigurationFetchTests
{
    /// <summary>
    /// The numbers are JSON strings and have to be converted: "140" becomes the price 140, and
    /// noBounceMode "0" becomes noBounce false.
    /// </summary>
    private const string Document = """{"configurations": {"StoreData": {"turtlePrice": "140"}, "GameData": {"noBounceMode": "0"}}}""";

    private static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The answer arrives outside the game's frames, so the number of steps is not fixed; the log
    /// line tells when it has been handled.
    /// </summary>
    private static void StepUntilLogged(GameFixture game, string fragment) =>
        Assert.True(game.Host.StepUntil(() => Log.Contains(fragment), AnswerLimit), "no line " + fragment);

    private static int Warnings() => Log.Entries.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void AnArrivedDocumentIsCachedAppliedAndGovernsTheNextStart()
    {
        using var server = new LoopbackServer(_ => new Reply(200, Document));
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        // Creating the scene is enough; its start sends the request during the first steps.
        _ = new TestScene();

        StepUntilLogged(game, "JSON = ");

        var state = game.State;
        Assert.Equal(140, state.turtlePrice);
        Assert.False(state.noBounce);
        Assert.Equal(1, Settings.GetInt(PG_SettingsKeys.NewJsonDownloaded));
        Assert.Equal(Document, Settings.GetString(PG_SettingsKeys.JsonGameData));
        // Single also proves that the scene asked only once.
        string target = Assert.Single(server.Received).Target;
        string expectedStart = "/games/ws/loadGame?authToken=" + PG_GameSettings.DefaultBackendToken
            + "=&deviceId=" + state.deviceId + "&platform=Android&nocaching=";
        Assert.StartsWith(expectedStart, target);
        // Parsing the whole remainder fails if anything follows the number, so nocaching has to be
        // the last parameter.
        int nocaching = int.Parse(target[expectedStart.Length..]);
        Assert.InRange(nocaching, 0, 65534);
        Assert.Equal(1, GameFixture.LinesContaining("URL LOAD GAME API = " + server.BaseAddress + target));

        // Restart has only the stored settings to go by, so they are saved first; the price of 140
        // must then come from the cached document.
        Settings.Save();
        game.Restart();
        Assert.Equal(140, game.State.turtlePrice);
        Assert.False(game.State.noBounce);
    }

    [Fact]
    public void AFailedFetchKeepsTheValuesAndFallsBackToTheStoredCarrier()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_GameSettings.GameBackendAddress = LoopbackServer.ClosedAddress();
        Settings.SetString(PG_SettingsKeys.CarrierName, "Seanet");
        Settings.SetString(PG_SettingsKeys.CarrierId, "3");
        Settings.SetString(PG_SettingsKeys.Msisdn, "923001234567");
        Settings.SetString(PG_SettingsKeys.DeviceId, "registered-device");
        Settings.SetString(PG_SettingsKeys.JsonGameData, Document);
        // Together with the stored document this marks a configuration as present, so the price of
        // 140 asserted below comes from the cache and not from the failed fetch.
        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
        _ = new TestScene();

        StepUntilLogged(game, "LOAD GAME ERROR ");

        var state = game.State;
        Assert.Equal(140, state.turtlePrice);
        Assert.True(state.telcoUser);
        Assert.True(state.telcoBilling);
        // The device id too is taken from the settings, alongside the carrier's name, id and
        // number.
        Assert.Equal(("Seanet", "3", "923001234567", "registered-device"), (state.carrierName, state.carrierId, state.msisdn, state.deviceId));
        Assert.Equal(1, GameFixture.LinesContaining("Telco Data Found"));
        Assert.Equal(Document, Settings.GetString(PG_SettingsKeys.JsonGameData));
    }

    [Fact]
    public void AFailedFetchWithoutAStoredCarrierLeavesThePlayerUnidentified()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_GameSettings.GameBackendAddress = LoopbackServer.ClosedAddress();
        // Both flags start as true, so finding them false shows that the failed fetch cleared
        // them.
        game.State.telcoUser = game.State.telcoBilling = true;
        _ = new TestScene();

        StepUntilLogged(game, "LOAD GAME ERROR ");

        Assert.False(game.State.telcoUser);
        Assert.False(game.State.telcoBilling);
        Assert.Equal(1, GameFixture.LinesContaining("Telco Data Not Found"));
    }

    [Fact]
    public void AJsonErrorAnswerIsStoredAndAppliedLikeADocument()
    {
        // Valid JSON without a configurations part: it can be parsed, but holds no value to apply.
        const string errorAnswer = """{"status": "05", "message": "unknown token"}""";
        using var server = new LoopbackServer(_ => new Reply(500, errorAnswer));
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        Settings.SetString(PG_SettingsKeys.JsonGameData, Document);
        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
        _ = new TestScene();

        StepUntilLogged(game, "JSON = " + errorAnswer);

        // The price still comes from the document cached before the start, because the answer
        // names none, while the cache itself now holds the answer. Status 500 makes no difference
        // to this path.
        Assert.Equal(140, game.State.turtlePrice);
        Assert.Equal(errorAnswer, Settings.GetString(PG_SettingsKeys.JsonGameData));
        Assert.Equal(0, GameFixture.LinesContaining("LOAD GAME ERROR"));
    }

    [Fact]
    public void AnAnswerThatIsNotJsonDoesNotReplaceTheCachedDocument()
    {
        using var server = new LoopbackServer(_ => new Reply(502, "<html>Bad Gateway</html>"));
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_GameSettings.GameBackendAddress = server.BaseAddress;
        Settings.SetString(PG_SettingsKeys.JsonGameData, Document);
        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);
        _ = new TestScene();

        // The scene's start sends the fetch; its own warnings come with it, before any answer.
        game.Host.Step();
        var warnings = Warnings();
        // Compares with the count taken after the first step, so that only a warning raised by the
        // answer ends the wait.
        Assert.True(game.Host.StepUntil(() => Warnings() > warnings, AnswerLimit), "no warning that the answer was skipped");

        Assert.Equal(140, game.State.turtlePrice);
        Assert.Equal(Document, Settings.GetString(PG_SettingsKeys.JsonGameData));
        // The body is logged before it is rejected, so this line alone does not mean that a
        // document was accepted.
        Assert.Equal(1, GameFixture.LinesContaining("JSON = <html>Bad Gateway</html>"));
    }
}
