/*
 * Plays through the pearl shop, from the menu button to buying, being refused and going back.
 * OpenShop stores the pearls before the scene loads, opens the shop and waits for it to settle;
 * MoveTo then walks the carousel to the wanted element, and a tap on "ShopElement" buys or selects
 * it. Purchases are checked in the game state, the stored settings, the labels and the SDK's event
 * queue, which have to agree. The price cue, a short movement and colour change of the price
 * label, has tests of its own, and the last two tests hold idle and cue frames to zero allocation.
 */
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Screens.Shop;
using Brinefin.State;
using Engine.Device;
using Engine.SettingsStore;
using static Brinefin.Screens.Shop.PG_Shop.ShopElements;

namespace Brinefin.Tests.Screens.Menu;

[Collection(AllocationCounts.Name)]
public sealed class ShopTests
{
    /// <summary>
    /// The extra settings run after the pearls are stored, so they could override them. The caller
    /// owns the returned game and must dispose it.
    /// </summary>
    private static MenuGame OpenShop(int pearls, Action? more = null)
    {
        var game = new MenuGame(() =>
        {
            Settings.SetInt(PG_Constants.GEMS, pearls);
            more?.Invoke();
        });
        game.TapTagged("PearlShop");
        game.Host.Step(60);
        return game;
    }

    /// <summary>
    /// Walks rightward only: an element at or left of the current index is left alone without a
    /// tap. If the right arrow hides before the target is reached, looking it up by tag throws,
    /// which ends the loop.
    /// </summary>
    private static void MoveTo(MenuGame game, PG_Shop.ShopElements element)
    {
        while (game.Shop.index < (int)element)
        {
            game.TapTagged("RightArrow");
        }
    }

    /// <summary>
    /// Reads the queue afresh on each call. The SDK is never ready in these tests, so earlier
    /// purchases stay in the list and counts add up over a test.
    /// </summary>
    private static List<Dictionary<string, object?>> Purchases() =>
        MenuGame.SdkEvents().Where(e => (string)e["kind"]! == "shopPurchaseNonMonetary").ToList();

    [Fact]
    public void TheShopOpensOverTheMainMenuAndItsBackButtonBringsTheMenuBack()
    {
        using var game = OpenShop(pearls: 40);

        Assert.True(game.State.showingShopScreen);
        Assert.True(game.Shop.GameObject.ActiveSelf);
        Assert.False(game.Menu.mainMenu!.ActiveSelf);
        Assert.Contains("visitScreen", MenuGame.SdkKinds());
        Assert.True(game.Host.Drawing.TextsContaining("SHOP").Count > 0);

        game.TapTagged("BackButton");
        game.Host.Step(60);

        Assert.False(game.State.showingShopScreen);
        Assert.False(game.Shop.GameObject.ActiveSelf);
        Assert.True(game.Menu.mainMenu.ActiveSelf);
        Assert.True(game.CanvasMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheArrowsPassOverTheLifeSlotsBothWaysAndHideAtTheEnds()
    {
        using var game = OpenShop(pearls: 0);
        var shop = game.Shop;
        Assert.False(shop.leftArrow!.ActiveSelf);

        var rightward = new List<int>();
        // Six rounds for five moves: 1, 2, 3, 4, then 6, as slot 5 is passed over. In the last
        // round the arrow is hidden, so the index stays at 6; without the check, looking up the
        // hidden arrow would throw.
        for (var i = 0; i < 6; i++)
        {
            if (shop.rightArrow!.ActiveSelf)
            {
                game.TapTagged("RightArrow");
            }

            rightward.Add(shop.index);
        }
        Assert.Equal([1, 2, 3, 4, 6, 6], rightward);
        Assert.False(shop.rightArrow!.ActiveSelf);
        Assert.True(shop.timerS!.ActiveSelf);

        game.TapTagged("LeftArrow");
        Assert.Equal((int)k_Shield, shop.index);
        Assert.True(shop.rightArrow.ActiveSelf);
        while (shop.leftArrow.ActiveSelf)
        {
            game.TapTagged("LeftArrow");
        }

        Assert.Equal(0, shop.index);
        Assert.True(shop.ch1!.ActiveSelf);
    }

    [Fact]
    public void BuyingTheNeedleFishWithExactlyItsPriceLeavesNothingAndSelectsItAndASecondTapOnlySelects()
    {
        // Exactly the price, 200 - 200 = 0, so a purchase that asked for more pearls than the
        // price would fail here.
        using var game = OpenShop(pearls: 200);
        MoveTo(game, k_NeedleFish);
        Assert.True(game.Shop.ch2S!.ActiveSelf);
        Assert.Equal("200", game.Shop.priceText!.Text);

        game.TapTagged("ShopElement");

        var shop = game.Shop;
        Assert.Equal(0, game.State.gems);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Settings.GetInt(PG_Constants.GEMS, -1));
        Assert.Equal(1, Settings.GetInt(PG_ShopKeys.BoughtNeedleFish));
        Assert.Equal("needle", Settings.GetString(PG_SettingsKeys.Character));
        Assert.Equal("needle", game.State.currentCharacter);
        Assert.True(shop.selected!.ActiveSelf && shop.ch2!.ActiveSelf);
        Assert.False(shop.ch2S.ActiveSelf || shop.pearlBlock!.ActiveSelf);
        Assert.Equal("0", shop.totalPearlsText!.Text);
        Assert.Equal("0", game.Menu.totalPearlsText!.Text);
        var purchase = Assert.Single(Purchases());
        Assert.Equal("Needle Fish", purchase["itemName"]);
        Assert.Equal("200", purchase["priceAmount"]);

        // Puts another character back in both the settings and the state, so that the second tap
        // has something to change. Otherwise the needle fish would still be current and the check
        // would prove nothing.
        Settings.SetString(PG_SettingsKeys.Character, "fish");
        game.State.SetCurrentCharacter();
        game.TapTagged("ShopElement");

        Assert.Equal("needle", game.State.currentCharacter);
        Assert.Equal(0, game.State.gems);
        Assert.Single(Purchases());
    }

    [Fact]
    public void ShieldsStackThreePurchasesAddThreeAndCostSeventyFive()
    {
        // 80 pearls pay for three shields at 25 and leave 5, while the stored count goes from 1 to
        // 4. The fourth tap finds 5 pearls against a price of 25 and changes nothing.
        using var game = OpenShop(pearls: 80, () => Settings.SetInt(PG_SettingsKeys.TotalShields, 1));
        MoveTo(game, k_Shield);

        for (var i = 0; i < 3; i++)
        {
            game.TapTagged("ShopElement");
        }

        Assert.Equal(5, game.State.gems);
        Assert.Equal(4, game.State.totalShields);
        Assert.Equal(4, Settings.GetInt(PG_SettingsKeys.TotalShields));
        Assert.Equal("4", game.Shop.totalShields!.Text);
        Assert.Equal(3, Purchases().Count);
        Assert.All(Purchases(), p => Assert.Equal(("Shield", "25"), (p["itemName"], p["priceAmount"])));

        game.TapTagged("ShopElement");
        Assert.Equal(4, game.State.totalShields);
        Assert.Equal(5, game.State.gems);
    }

    /// <summary>
    /// The amounts sit just under the price: 24 against 25 for the shield and 199 against 200 for
    /// the timer.
    /// </summary>
    [Theory]
    [InlineData(k_Dolphin, 199)]
    [InlineData(k_Timer, 199)]
    [InlineData(k_Shield, 24)]
    public void TooFewPearlsBuyNothingAndGiveTheShortNotEnoughCue(PG_Shop.ShopElements element, int pearls)
    {
        using var game = OpenShop(pearls);
        MoveTo(game, element);
        var shop = game.Shop;
        var label = shop.priceText!;
        var rest = label.Transform.LocalPosition;
        // Moving to the element has already made clicks, so only sounds after this count are
        // compared.
        int soundsBefore = game.Sounds.Count;

        game.TapTagged("ShopElement");

        Assert.Equal(pearls, game.State.gems);
        Assert.Equal(pearls, Settings.GetInt(PG_Constants.GEMS, -1));
        Assert.Empty(Purchases());
        Assert.Equal(0, Settings.GetInt(PG_ShopKeys.BoughtDolphin) + Settings.GetInt(PG_ShopKeys.TimerPurchased));
        Assert.Equal(["Click", "NotEnoughPearls"], game.Sounds.Skip(soundsBefore));
        Assert.True(shop.priceCue!.Playing);
        // Three frames in, the label must have left its place and its usual colour, which shows
        // the cue is visible and not just flagged as playing.
        game.Host.Step(3);
        Assert.NotEqual(rest, label.Transform.LocalPosition);
        Assert.NotEqual(SeaPalette.Pearl, label.Color);

        // The cue blocks nothing: the next tap, mid-cue, moves the carousel.
        var at = shop.index;
        // The timer is the last element, where the right arrow is hidden and can't be tapped, so
        // that case goes left.
        game.TapTagged(element == k_Timer ? "LeftArrow" : "RightArrow");
        Assert.NotEqual(at, shop.index);

        game.Host.Step(60);
        Assert.False(shop.priceCue.Playing);
        Assert.Equal(rest, label.Transform.LocalPosition);
        Assert.Equal(SeaPalette.Pearl, label.Color);
        Assert.Equal(pearls, game.State.gems);
    }

    [Fact]
    public void TapsDuringTheCueStartItAgainFromTheLabelRestingPlace()
    {
        using var game = OpenShop(pearls: 10);
        MoveTo(game, k_NeedleFish);
        var label = game.Shop.priceText!;
        // Taken before the first cue. A cue that took the label's shifted position as its start
        // would drift a little with each tap and end away from this place.
        var rest = label.Transform.LocalPosition;

        for (var i = 0; i < 4; i++)
        {
            game.TapTagged("ShopElement");
            // Two frames leave the cue unfinished, so each later tap lands in the middle of one.
            game.Host.Step(2);
        }

        Assert.Equal(4, game.Sounds.Count(s => s == "NotEnoughPearls"));
        game.Host.Step(60);
        Assert.Equal(rest, label.Transform.LocalPosition);
        Assert.Equal(SeaPalette.Pearl, label.Color);
        Assert.Equal(10, game.State.gems);
    }

    /// <summary>
    /// With the timer owned, the tap ends early and 500 pearls stay; without it, the purchase takes
    /// 200, leaves 300 and flushes the store.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TappingTheOwnedTimerReturnsBeforeTheStoreIsFlushed(bool owned, bool flushed)
    {
        using var game = OpenShop(pearls: 500, () => Settings.SetInt(PG_ShopKeys.TimerPurchased, owned ? 1 : 0));
        MoveTo(game, k_Timer);
        var file = Path.Combine(Application.DataPath, Settings.FileName);
        // Set in memory without a flush, so it reaches the file only if the tap flushes the store.
        Settings.SetInt("probe", 1);

        game.Shop.ShopElementTapped();
        // Waits for writes already under way, so the file is not read too early. It does not flush
        // by itself, or the owned case would find the probe.
        Settings.WaitForWrites();

        Assert.Equal(flushed, File.ReadAllText(file).Contains("probe", StringComparison.Ordinal));
        Assert.Equal(owned ? 500 : 300, game.State.gems);
        Assert.Equal(1, Settings.GetInt(PG_ShopKeys.TimerPurchased));
    }

    [Fact]
    public void ShopFramesAllocateNothing()
    {
        using var game = OpenShop(pearls: 60);
        game.Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheCueFramesAllocateNothing()
    {
        using var game = OpenShop(pearls: 0);
        MoveTo(game, k_Shield);
        // With no pearls this plays the cue once to its end, so its one-time allocations are over
        // before the measured run. The second run is started directly, which keeps the tap's own
        // work out.
        game.TapTagged("ShopElement");
        game.Host.Step(60);
        var cue = game.Shop.priceCue!;
        cue.Play();
        game.Host.Step(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.Step(20);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Still playing after 2 + 20 frames, so all the measured frames were cue frames and not
        // idle ones.
        Assert.True(cue.Playing);
    }
}
