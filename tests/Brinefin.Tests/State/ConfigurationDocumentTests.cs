/*
 * Checks how the game state takes its settings from a JSON document through LoadJSONData. The
 * document has a "configurations" object with the sections StoreData, ProgressionData and
 * GameData, and a "networkInfo" object with carrier details; numbers are carried as strings. The
 * tests load a document into a fresh fixture's state, then compare fields and log entries. Values
 * that are absent or rejected leave the field as it was, and a rejected one adds a warning. A
 * document cached in the settings is applied when the state is created, provided its download flag
 * is set.
 */
using Brinefin.State;
using Engine.Logging;
using Engine.SettingsStore;

namespace Brinefin.Tests.State;

public class ConfigurationDocumentTests
{
    /// <summary>
    /// Names a value for each field asserted in the full-load test, mostly unlike the starting
    /// ones: turtlePrice is 175 here and starts at 200, unlockEel is 70 and starts at 80. A field
    /// that was not read would therefore keep a value the assertions reject.
    /// </summary>
    private const string FullDocument = """
        {
          "configurations": {
            "StoreData": {
              "needleFishPrice": "150", "turtlePrice": "175", "dolphinPrice": "300",
              "shieldPrice": "30", "shieldCoolDownTimerPrice": "250", "extraLifeSlotsPrice": "1800",
              "turtlePriceInDollars": "0.99"
            },
            "ProgressionData": {
              "unlockOctopus": "30", "unlockJellyFish": "15", "unlockUrchin": "100", "unlockBlowFish": "2",
              "unlockEel": "70", "unlockPiranha": "160", "unlockLobster": "50"
            },
            "GameData": {
              "pearlChanceOfAppearancePerObstacle": "45",
              "verticalSpaceFirst10": "3.25", "verticalSpaceLessThan30": "1.9", "verticalSpaceLessThan50": "1.2",
              "verticalSpaceLessThan70": "1.1", "verticalSpaceLessThan100": "0.9", "verticalSpaceLessThan150": "0.6",
              "verticalSpaceLessThan200": "0.35", "verticalSpacingAbove200": "0.25",
              "horizontalDistanceBetweenCaveCoralsLessThan50": "11.5",
              "horizontalDistanceBetweenCaveCoralsLessThan100": "10.5",
              "horizontalDistanceBetweenCaveCoralsAbove100": "9",
              "vexoAdsFrequency": "6", "verticalSpacingNoBounce10": "3.4", "verticalSpacingNoBounce30": "1.4",
              "tutorialNoBounceTurns": "7", "tutorialNoBounceHorizontalSpeedTime": "4000",
              "gameplayNoBounceHorizontalSpeedTime": "1500", "gameplayNoBounceVerticalSpeedTime": "3000",
              "noBounceMode": "1"
            }
          },
          "networkInfo": { "carrierId": "3", "carrierName": "Seanet", "msisdn": "923001234567", "msisdnGetUrl": "http://127.0.0.1/msisdn" }
        }
        """;

    [Fact]
    public void NumbersCarriedAsStringsSetEveryField()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;

        s.LoadJSONData(FullDocument);

        // The numbers follow the order of the fields in the array beneath, so a new price has to
        // be added at the same position in both.
        Assert.Equal([150, 175, 300, 30, 250, 1800],
            new[] { s.needleFishPrice, s.turtlePrice, s.dolphinPrice, s.shieldPrice, s.shieldCoolDownTimerPrice, s.extraLifeSlotsPrice });
        Assert.Equal([30, 15, 100, 2, 70, 160, 50],
            new[] { s.unlockOctopus, s.unlockJellyFish, s.unlockUrchin, s.unlockBlowFish, s.unlockEel, s.unlockPiranha, s.unlockLobster });
        Assert.Equal(45, s.pearlChanceOfAppearancePerObstacle);
        Assert.Equal([3.25f, 1.9f, 1.2f, 1.1f, 0.9f, 0.6f, 0.35f, 0.25f],
            new[]
            {
                s.verticalSpaceFirst10, s.verticalSpaceLessThan30, s.verticalSpaceLessThan50, s.verticalSpaceLessThan70,
                s.verticalSpaceLessThan100, s.verticalSpaceLessThan150, s.verticalSpaceLessThan200, s.verticalSpacingAbove200,
            });
        Assert.Equal([11.5f, 10.5f, 9f],
            new[]
            {
                s.horizontalDistanceBetweenCaveCoralsLessThan50, s.horizontalDistanceBetweenCaveCoralsLessThan100,
                s.horizontalDistanceBetweenCaveCoralsAbove100,
            });
        Assert.Equal(6, s.vexoAdsFrequency);
        Assert.Equal(3.4f, s.verticalSpacingNoBounce10);
        Assert.Equal(1.4f, s.verticalSpacingNoBounce30);
        Assert.Equal([7, 4000, 1500, 3000],
            new[] { s.tutorialNoBounceTurns, s.tutorialNoBounceHorizontalSpeedTime, s.gameplayNoBounceHorizontalSpeedTime, s.gameplayNoBounceVerticalSpeedTime });
        Assert.True(s.noBounce);
        Assert.Equal(("3", "Seanet", "923001234567", "http://127.0.0.1/msisdn"), (s.carrierId, s.carrierName, s.msisdn, s.msisdnGetUrl));
        // The phone number and its address are each logged exactly once when they are taken over;
        // other tests rely on these lines being absent when nothing was taken.
        Assert.Equal(1, GameFixture.LinesContaining("msisdn = 923001234567"));
        Assert.Equal(1, GameFixture.LinesContaining("msisdnGetUrl = http://127.0.0.1/msisdn"));
        // A well-formed document must load without a single warning or error, including the
        // turtlePriceInDollars entry, which no field assertion covers.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Columns are the document, the mode before loading and the mode after. Only "1" switches the
    /// mode on; "0" and "2" both switch it off. When the entry, its section or the whole
    /// configuration is missing or null, the mode stays as it was, shown from both starting values.
    /// </summary>
    [Theory]
    [InlineData("""{"configurations": {"GameData": {"noBounceMode": "0"}}}""", true, false)]
    [InlineData("""{"configurations": {"GameData": {"noBounceMode": "2"}}}""", true, false)]
    [InlineData("""{"configurations": {"GameData": {"noBounceMode": "1"}}}""", false, true)]
    [InlineData("""{"configurations": {"GameData": {"vexoAdsFrequency": "5"}}}""", true, true)]
    [InlineData("""{"configurations": {"GameData": {"vexoAdsFrequency": "5"}}}""", false, false)]
    [InlineData("""{"configurations": {"GameData": null}}""", false, false)]
    [InlineData("""{"configurations": null}""", true, true)]
    public void NoBounceModeIsOnlyForOne(string document, bool before, bool after)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        game.State.noBounce = before;

        game.State.LoadJSONData(document);

        Assert.Equal(after, game.State.noBounce);
    }

    /// <summary>
    /// With both telcoUser and telcoBilling set, the carrier details of the session win and the
    /// document's networkInfo is passed over as a whole, including msisdnGetUrl. The configurations
    /// part still applies, which the price of 150 at the end confirms.
    /// </summary>
    [Fact]
    public void ARegisteredCarrierUserKeepsTheCarrierOfThisSession()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;
        (s.telcoUser, s.telcoBilling, s.carrierId, s.carrierName, s.msisdn) = (true, true, "2", "Tidewave", "923339999999");

        s.LoadJSONData(FullDocument);

        Assert.Equal(("2", "Tidewave", "923339999999", ""), (s.carrierId, s.carrierName, s.msisdn, s.msisdnGetUrl));
        Assert.Equal(1, GameFixture.LinesContaining("Already a registered telco user in this session"));
        Assert.Equal(150, s.needleFishPrice);
    }

    /// <summary>
    /// Either flag alone is not enough to protect the carrier details; both rows must take the name
    /// from the document.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ACarrierUserWithoutBillingTakesTheNetworkInfo(bool telcoUser, bool telcoBilling)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;
        (s.telcoUser, s.telcoBilling) = (telcoUser, telcoBilling);

        s.LoadJSONData("""{"networkInfo": {"carrierName": "Seanet"}}""");

        Assert.Equal("Seanet", s.carrierName);
        Assert.Equal(0, GameFixture.LinesContaining("Already a registered telco user"));
        // The document carries no msisdn, so no line about it may be logged: absent entries are
        // passed over silently.
        Assert.Equal(0, GameFixture.LinesContaining("msisdn"));
    }

    [Fact]
    public void TheCachedDocumentGovernsTheNextCreation()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Both settings are written before the test first touches game.State, because the cached
        // document is read while the state is being created. Written later, they would not affect
        // this state.
        Settings.SetString(PG_SettingsKeys.JsonGameData, """{"configurations": {"StoreData": {"turtlePrice": "120"}}}""");
        Settings.SetInt(PG_SettingsKeys.NewJsonDownloaded, 1);

        Assert.Equal(120, game.State.turtlePrice);
        // The cached document does not mention dolphinPrice, so it keeps its starting value of
        // 200; a cached document overlays the defaults and does not replace them all.
        Assert.Equal(200, game.State.dolphinPrice);
    }

    /// <summary>
    /// The same cached document as in the test above, but without the flag, so turtlePrice stays at
    /// 200 and not 120.
    /// </summary>
    [Fact]
    public void ACachedDocumentWithoutTheDownloadFlagIsNotApplied()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        Settings.SetString(PG_SettingsKeys.JsonGameData, """{"configurations": {"StoreData": {"turtlePrice": "120"}}}""");

        Assert.Equal(200, game.State.turtlePrice);
    }

    /// <summary>
    /// Each row is a document with exactly one fault and a piece of the warning it must cause. The
    /// faults go from the outside in: broken JSON, wrong type at the root, in a section or in a
    /// value, text that is no number, and numbers out of range. Limits are tried closely: 101
    /// against a maximum of 100, 999 against a minimum of 1000. "99999999999" does not fit an int,
    /// which ends at 2147483647, and "1e50" is beyond the range of a float.
    /// </summary>
    public static TheoryData<string, string> BadDocuments => new()
    {
        { "not json at all", "Configuration document skipped: not JSON" },
        { "", "Configuration document skipped: not JSON" },
        { """{"configurations": {"StoreData": {"turtlePrice": "120"}""", "Configuration document skipped: not JSON" },
        { """[{"configurations": {}}]""", "Configuration document skipped: not a JSON object" },
        { "\"configurations\"", "Configuration document skipped: not a JSON object" },
        { """{"configurations": "StoreData"}""", "Configuration \"configurations\" skipped: not an object" },
        { """{"configurations": {"StoreData": [1, 2]}}""", "Configuration section StoreData skipped: not an object" },
        { """{"configurations": {"StoreData": {"turtlePrice": 120}}}""", "StoreData.turtlePrice skipped: 120 is not a decimal integer" },
        { """{"configurations": {"StoreData": {"turtlePrice": "cheap"}}}""", "StoreData.turtlePrice skipped: \"cheap\" is not a decimal integer" },
        { """{"configurations": {"StoreData": {"turtlePrice": "99999999999"}}}""", "StoreData.turtlePrice skipped" },
        { """{"configurations": {"StoreData": {"turtlePrice": "12.5"}}}""", "StoreData.turtlePrice skipped" },
        { """{"configurations": {"StoreData": {"turtlePrice": ""}}}""", "StoreData.turtlePrice skipped" },
        { """{"configurations": {"StoreData": {"turtlePrice": null}}}""", "StoreData.turtlePrice skipped: null" },
        { """{"configurations": {"GameData": {"verticalSpaceFirst10": "wide"}}}""", "GameData.verticalSpaceFirst10 skipped" },
        { """{"configurations": {"GameData": {"verticalSpaceFirst10": "1e50"}}}""", "GameData.verticalSpaceFirst10 skipped" },
        { """{"configurations": {"GameData": {"verticalSpaceFirst10": "NaN"}}}""", "GameData.verticalSpaceFirst10 skipped" },
        { """{"configurations": {"GameData": {"verticalSpaceFirst10": "3,5"}}}""", "GameData.verticalSpaceFirst10 skipped" },
        { """{"configurations": {"GameData": {"noBounceMode": "off"}}}""", "GameData.noBounceMode skipped" },
        { """{"configurations": {"StoreData": {"turtlePrice": "-5"}}}""", "StoreData.turtlePrice skipped: \"-5\" is out of range (at least 0)" },
        { """{"configurations": {"GameData": {"pearlChanceOfAppearancePerObstacle": "101"}}}""", "is out of range (0 to 100)" },
        { """{"configurations": {"GameData": {"verticalSpaceFirst10": "0"}}}""", "GameData.verticalSpaceFirst10 skipped: \"0\" is out of range (above 0)" },
        { """{"configurations": {"GameData": {"horizontalDistanceBetweenCaveCoralsAbove100": "-9.1"}}}""", "is out of range (above 0)" },
        { """{"configurations": {"GameData": {"tutorialNoBounceTurns": "0"}}}""", "GameData.tutorialNoBounceTurns skipped: \"0\" is out of range (at least 1)" },
        { """{"configurations": {"GameData": {"gameplayNoBounceVerticalSpeedTime": "999"}}}""", "is out of range (at least 1000)" },
        { """{"configurations": {"GameData": {"tutorialNoBounceHorizontalSpeedTime": "500"}}}""", "is out of range (at least 1000)" },
        { """{"networkInfo": ["Seanet"]}""", "Configuration \"networkInfo\" skipped: not an object" },
        { """{"networkInfo": {"carrierName": 7}}""", "networkInfo.carrierName skipped: 7 is not a string" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void BadInputIsSkippedWithOneLogLineAndTheValuesStay(string document, string logFragment)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;
        // Loads values that differ from the defaults first, such as 180 where turtlePrice starts
        // at 200. The bad document must then leave 180 in place; falling back to the default would
        // be noticed.
        s.LoadJSONData("""{"configurations": {"StoreData": {"turtlePrice": "180"}, "GameData": {"verticalSpaceFirst10": "3"}}, "networkInfo": {"carrierName": "Seanet"}}""");
        // Clears the log so that the single warning asserted below can only come from the bad
        // document.
        Log.Clear();

        s.LoadJSONData(document);

        Assert.Equal(180, s.turtlePrice);
        Assert.Equal(3f, s.verticalSpaceFirst10);
        // Neither the first document nor a correct skip touches this flag, so it must still have
        // its starting value, true. The row with noBounceMode "off" is the one that puts this to
        // the test.
        Assert.True(s.noBounce);
        Assert.Equal("Seanet", s.carrierName);
        // Exactly one warning is allowed, so a fault in an outer object must not lead to further
        // warnings about the entries it should have held.
        var warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(logFragment, warning.Message);
    }

    [Fact]
    public void ABadValueDoesNotStopTheGoodOnesAroundIt()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var s = game.State;

        // Three faults sit among good entries: the price "x", a ProgressionData section that is a
        // number, and -3 turns where at least 1 is required. The value 1000 is exactly the lower
        // limit and must be accepted.
        s.LoadJSONData("""{"configurations": {"StoreData": {"needleFishPrice": "x", "turtlePrice": "90"}, "ProgressionData": 5, "GameData": {"unlockEel": "1", "tutorialNoBounceTurns": "-3", "tutorialNoBounceHorizontalSpeedTime": "1000"}}}""");

        Assert.Equal(200, s.needleFishPrice);
        Assert.Equal(90, s.turtlePrice);
        Assert.Equal(9, s.tutorialNoBounceTurns);
        Assert.Equal(1000, s.tutorialNoBounceHorizontalSpeedTime);
        // The document gives unlockEel inside GameData, but it is read only from ProgressionData,
        // so it stays at 80 and the misplaced entry causes no warning.
        Assert.Equal(80, s.unlockEel);
        // One warning for each of the three faults: needleFishPrice, ProgressionData and
        // tutorialNoBounceTurns.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
