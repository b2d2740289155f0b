using Brinefin.Catalogue;
using Brinefin.Play;
using Brinefin.Play.Pilot;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.Tests.Play.Pilot;

public class GameOverPilotTests
{
    private const int Frames = 3000;

    /// <summary>
    /// Play again starts the next run at once, from a scene whose menu shows only while that start is on
    /// its way (and is not pressed again); home opens the menu, whose play the pilot presses. Either way
    /// exactly one run starts and there is one fish.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(1f, 2)]
    public void ThePanelIsLeftByPlayingAgainOrByGoingHome(float homeChance, int menuPlays)
    {
        using var game = new PilotGame(settings: PilotGame.Installed(pearls: 0));
        game.Start(PilotGame.Plain with { HomeChance = homeChance });

        Assert.True(game.StepUntil(() => game.GamesPlayed == 11 && game.Stats.Screen == PG_PilotScreen.Run, Frames), string.Join(",", game.Screens));
        game.Host.Step(30);

        Assert.Equal(menuPlays, GameFixture.LinesContaining("In OnButtonPressed for Play"));
        Assert.Equal(2, GameFixture.LinesContaining("In PG_GameController::PlayPressed"));
        var fish = new List<PG_Player>();
        GameObject.FindObjectsOfType(fish);
        Assert.Single(fish);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>
    /// The fourth run's end brings the shields gift instead of the offer, so the panel comes with every
    /// pearl kept. The pilot taps the gift away, opens the shop, buys one thing the balance affords (its
    /// pick depends on the seed), goes back and plays again; what it counted is what the store holds.
    /// </summary>
    [Theory]
    [InlineData(1)] // a character
    [InlineData(5)] // the cool-down timer
    [InlineData(8)] // a shield
    public void InTheShopItBuysOneAffordableThingAndTheStoreHoldsIt(int seed)
    {
        const int pearls = 230;
        using var game = new PilotGame(seed, PilotGame.Installed(pearls, gamesPlayed: 3));
        game.Start(PilotGame.Plain with { ShopChance = 1f });

        Assert.True(game.StepUntil(() => game.GamesPlayed == 4 && game.Stats.Screen == PG_PilotScreen.Run, Frames), string.Join(",", game.Screens));

        var characters = Owned(PG_ShopKeys.BoughtNeedleFish) + Owned(PG_ShopKeys.BoughtTurtle) + Owned(PG_ShopKeys.BoughtDolphin);
        var timer = Owned(PG_ShopKeys.TimerPurchased);
        var shields = PilotGame.StoredShields - PilotGame.InstalledShields - YouGotShields.Gift;
        Assert.Equal(1, game.Stats.Purchases);
        Assert.Equal(1, characters + timer + shields);
        Assert.Equal(pearls - (shields == 1 ? game.State.shieldPrice : 200), PilotGame.StoredPearls);
        Assert.Equal(characters == 1, Settings.GetString(PG_SettingsKeys.Character, "") != PG_Catalogue.GoldFish.Key);
        Assert.Equal(
            [PG_PilotScreen.Loading, PG_PilotScreen.MainMenu, PG_PilotScreen.Run, PG_PilotScreen.ShieldsReward, PG_PilotScreen.GameOver,
                PG_PilotScreen.Shop, PG_PilotScreen.GameOver, PG_PilotScreen.MainMenu, PG_PilotScreen.Run],
            game.Screens);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    [Fact]
    public void WithNothingAffordableThePanelIsNotLeftForTheShop()
    {
        using var game = new PilotGame(settings: PilotGame.Installed(pearls: 24, gamesPlayed: 3));
        game.Start(PilotGame.Plain with { ShopChance = 1f });

        Assert.True(game.StepUntil(() => game.GamesPlayed == 4 && game.Stats.Screen == PG_PilotScreen.Run, Frames), string.Join(",", game.Screens));

        Assert.DoesNotContain(PG_PilotScreen.Shop, game.Screens);
        Assert.Equal(0, game.Stats.Purchases);
        Assert.Equal(24, PilotGame.StoredPearls);
    }

    private static int Owned(string key) => Settings.GetInt(key, 0);
}
