/*
 * Checks how the game state takes its starting values from the settings store, what a reset clears
 * or keeps, and what the end of a run writes back. The state comes into being at the first read of
 * game.State, so tests about starting values write their settings before that read. A test that
 * needs a second start saves the settings, calls Restart on the fixture and reads game.State
 * again. Each test builds its own fixture with no game scene and disposes of it at the end.
 */
using Brinefin.State;
using Engine.Device;
using Engine.SettingsStore;

namespace Brinefin.Tests.State;

public class GameStateLifecycleTests
{
    [Fact]
    public void FreshInstallStartsWithTheGoldFishOneShieldAndOneLife()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var state = game.State;

        Assert.Equal("fish", state.currentCharacter);
        Assert.Equal(1, state.totalShields);
        Assert.Equal(0, state.gems);
        Assert.Equal(0, state.highScore);
        Assert.Equal(1, state.lives);
        Assert.True(state.noBounce);
        Assert.True(state.showChildTutorial);
        // The test never writes this flag, so creating the state has to store it.
        Assert.Equal(1, Settings.GetInt(PG_SettingsKeys.FirstRun));
        Assert.Equal("Android", state.platform);
        Assert.Equal(Application.DeviceUniqueIdentifier, state.deviceId);
        Assert.Equal(PG_GameSettings.BackendToken, state.authToken);
    }

    [Fact]
    public void TheFirstRunShieldIsGrantedOnlyOnceAcrossStarts()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // This read creates the state, so the first start and its shield are over before the
        // stored count is set to 0. Without it, the start after Restart would be the first one and
        // would grant the shield then.
        _ = game.State;
        Settings.SetInt(PG_SettingsKeys.TotalShields, 0);
        Settings.SetString(PG_SettingsKeys.Character, "turtle");

        Settings.Save();
        game.Restart();

        Assert.Equal(0, game.State.totalShields);
        Assert.Equal("turtle", game.State.currentCharacter);
    }

    /// <summary>
    /// Only a stored 1 gives the second life. A missing key, 0 and also 2 give one life, so the
    /// value works as an owned flag and not as a number of lives to add.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void EveryResetGivesTwoLivesOnlyWithTheExtraSlotsOwned(int? livesPurchased, int expectedLives)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        if (livesPurchased is int owned)
        {
            Settings.SetInt(PG_SettingsKeys.LivesPurchased, owned);
        }

        var state = game.State;
        Assert.Equal(expectedLives, state.lives);

        // Lives go to 0 first, so the expected count can only come from Reset working it out again
        // from the setting.
        state.lives = 0;
        state.Reset();

        Assert.Equal(expectedLives, state.lives);
    }

    /// <summary>
    /// The last-score line counts as already displayed when both stored scores are equal, as with
    /// 12 and 12. It is still to come when they differ in either direction, as with 12 and 5 or 3
    /// and 9. The high-score line is wanted in the rows with a high score above 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(12, 12, true, true)]
    [InlineData(12, 5, false, true)]
    [InlineData(3, 9, false, true)]
    public void ScoreLinesFollowTheStoredScores(int high, int last, bool lastLineDone, bool highLineWanted)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Both scores have to be stored before game.State is read, because the line flags are
        // settled when the state is created.
        Settings.SetInt(PG_Constants.HIGH_SCORE, high);
        Settings.SetInt(PG_Constants.LAST_SCORE, last);

        var state = game.State;

        Assert.Equal(lastLineDone, state.displayedLastScore);
        Assert.Equal(highLineWanted, state.shouldShowHighScoreLine);
        Assert.Equal(high, state.oldHighScore);
    }

    [Fact]
    public void ResetClearsTheRunAndKeepsWhatOutlivesIt()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var state = game.State;
        // Each field gets a value that differs from what a reset leaves, so a field that Reset
        // skipped would show.
        state.gameStarted = true;
        state.gameEnded = true;
        state.gamePaused = true;
        state.score = 40;
        state.pearlsCollected = 8;
        state.gameSpeed = 6f;
        state.showingShopScreen = true;
        state.gameEnvironment = PG_GameState.Environment.k_Green;
        state.bestScoreToday = 40;
        state.isGameRestarted = true;
        state.hasShownVideoThisRun = true;
        state.turtlePrice = 999;
        // The gems go into the settings and not into the state, so finding 77 afterwards proves
        // that Reset loads the count from the store again.
        Settings.SetInt(PG_Constants.GEMS, 77);

        state.Reset();

        Assert.False(state.gameStarted);
        Assert.False(state.gameEnded);
        Assert.False(state.gamePaused);
        Assert.Equal(0, state.score);
        Assert.Equal(0, state.pearlsCollected);
        Assert.Equal(0f, state.gameSpeed);
        Assert.False(state.showingShopScreen);
        Assert.Equal(PG_GameState.Environment.k_Blue, state.gameEnvironment);
        Assert.Equal(77, state.gems);
        // From here on the values must outlive a run: the day's best score, the restart and video
        // flags, and a price changed while the game was running.
        Assert.Equal(40, state.bestScoreToday);
        Assert.True(state.isGameRestarted);
        Assert.True(state.hasShownVideoThisRun);
        Assert.Equal(999, state.turtlePrice);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, PG_Constants.NORMAL_VELOCITY)]
    public void StartGameLeavesTheRampToNoBounceMode(bool noBounce, float expectedSpeed)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var state = game.State;
        // Set after the state exists, because a fresh start turns noBounce on by itself and would
        // hide the other case.
        state.noBounce = noBounce;

        state.StartGame();

        Assert.True(state.gameStarted);
        Assert.Equal(expectedSpeed, state.gameSpeed);
    }

    [Fact]
    public void GameOverStopsTheRunAndStoresTheScores()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var state = game.State;
        state.StartGame();
        // StartGame leaves the speed at 0 in no-bounce mode, the default here, so a speed is set
        // by hand to make the stop visible.
        state.gameSpeed = 6f;
        state.score = 9;

        state.GameOver();

        Assert.Equal(0f, state.gameSpeed);
        Assert.False(state.gameStarted);
        Assert.True(state.gameEnded);
        Assert.Equal(0, state.lives);
        // The score of 9 beats the 0 of a fresh install, so it becomes the high score in the state
        // and in the settings, and the last score as well.
        Assert.Equal(9, state.highScore);
        Assert.Equal(9, Settings.GetInt(PG_Constants.HIGH_SCORE));
        Assert.Equal(9, Settings.GetInt(PG_Constants.LAST_SCORE));
    }

    [Fact]
    public void ALowerScoreIsStoredAsLastScoreOnly()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Stored before the state is created, so the state starts with a high score of 20 that the
        // score of 7 doesn't reach.
        Settings.SetInt(PG_Constants.HIGH_SCORE, 20);
        var state = game.State;
        state.score = 7;

        state.UpdateHighScore();

        Assert.Equal(20, state.highScore);
        Assert.Equal(20, Settings.GetInt(PG_Constants.HIGH_SCORE));
        Assert.Equal(7, Settings.GetInt(PG_Constants.LAST_SCORE));
    }

    /// <summary>
    /// Any name other than the three special ones falls back to Gold Fish, whether it is the
    /// default fish, empty or unknown.
    /// </summary>
    [Theory]
    [InlineData("needle", "Needle Fish")]
    [InlineData("dolphin", "Dolphin")]
    [InlineData("turtle", "Turtle")]
    [InlineData("fish", "Gold Fish")]
    [InlineData("", "Gold Fish")]
    [InlineData("shark", "Gold Fish")]
    public void CharacterDisplayNames(string character, string expected)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        game.State.currentCharacter = character;

        Assert.Equal(expected, game.State.CurrentCharacterName());
    }

    [Fact]
    public void TheSocialUserNameSurvivesARestart()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        Assert.Equal("", game.State.GetUserName());

        game.State.SaveUserName("Reef Rider");
        Settings.Save();
        game.Restart();

        Assert.Equal("Reef Rider", game.State.GetUserName());
        // SaveUserName does log such a line, so a count of 0 shows that lines from before the
        // restart are not counted and that loading the stored name logs none.
        Assert.Equal(0, GameFixture.LinesContaining("Saving User Name"));
    }

    [Fact]
    public void SavingTheUserNameLogsIt()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);

        game.State.SaveUserName("Reef Rider");

        Assert.Equal(1, GameFixture.LinesContaining("Saving User Name = Reef Rider"));
    }

    /// <summary>
    /// One name that resolves is set against three kinds of bad host: empty, blank and, for the
    /// null row, an overlong name built in the body. The bad ones must come back as false and not
    /// as an exception.
    /// </summary>
    [Theory]
    [InlineData("localhost", true)]
    [InlineData("", false)]
    [InlineData("  ", false)]
    [InlineData(null, false)]
    public void HasConnectionTurnsEveryLookupFailureIntoFalse(string? host, bool expected)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // A name too long to be valid fails before any lookup leaves the machine.
        PG_GameSettings.ConnectionCheckHost = host ?? new string('a', 300);

        Assert.Equal(expected, game.State.HasConnection());
    }

    [Fact]
    public void StatsReadTheStateWithoutCreatingIt()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // With no state the numbers are all 0, lives included, although a created state would
        // start with one life. Both sound switches read as on because nothing is stored for them
        // yet.
        Assert.Equal(new PG_GameStats(false, 0, 0, 0, 0, 0f, true, true), PG_GameStats.Current());
        // Without a state the switches are the ones the next start will restore.
        Settings.SetInt(PG_SettingsKeys.GameMusicEnabled, 0);
        Assert.Equal(new PG_GameStats(false, 0, 0, 0, 0, 0f, false, true), PG_GameStats.Current());
        // Reading the stats twice must not have created the state, or asking for them would start
        // the game state as a side effect.
        Assert.False(PG_GameState.Exists);

        var state = game.State;
        state.StartGame();
        state.score = 3;
        state.gems = 14;
        state.gameSoundEnabled = false;

        // The values now come from the live state: 14 gems were never stored, the music is off
        // through the setting loaded at creation, and the sound is off through the field alone.
        // The speed is 0 because no-bounce mode is on.
        Assert.Equal(new PG_GameStats(true, 3, 0, 14, 1, 0f, false, false), PG_GameStats.Current());
    }
}
