/*
 * Pins down the catalogue's lookups: characters by stored key, shop items by element, carousel
 * neighbours by position and prices by configuration key. Elements and list positions are used
 * interchangeably through casts, so the order of the shop items has to match the enum. Only the
 * price test needs a game state; the others query the static catalogue directly.
 */
using Brinefin.Catalogue;
using Brinefin.Screens.Shop;
using static Brinefin.Screens.Shop.PG_Shop.ShopElements;

namespace Brinefin.Tests.Catalogue;

public sealed class CatalogueTests
{
    [Theory]
    [InlineData("fish", "Player1")]
    [InlineData("turtle", "Player2")]
    [InlineData("needle", "Player3")]
    [InlineData("dolphin", "Player4")]
    public void AStoredKeyFindsItsCharacter(string key, string template)
    {
        var character = PG_Catalogue.FindCharacter(key);

        Assert.NotNull(character);
        Assert.Equal(key, character.Key);
        Assert.Equal(template, character.TemplateName);
        Assert.Equal("Prefabs/" + template, character.TemplatePath);
    }

    /// <summary>
    /// "Fish" is here because the match is case-sensitive: only "fish" finds a character.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Fish")]
    [InlineData("squid")]
    public void AnEmptyOrUnknownKeyFindsNothingAndSwimsAsTheGoldFish(string? key)
    {
        Assert.Null(PG_Catalogue.FindCharacter(key));
        Assert.Same(PG_Catalogue.GoldFish, PG_Catalogue.CharacterOrGoldFish(key));
    }

    [Fact]
    public void TheShopItemsStandAtThePositionOfTheirElement()
    {
        var items = PG_Catalogue.ShopItems;

        // The loop alone would pass on a list that lacks its last items, so the count is compared
        // first.
        Assert.Equal(Enum.GetValues<PG_Shop.ShopElements>().Length, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            Assert.Equal((PG_Shop.ShopElements)i, items[i].Element);
        }
    }

    [Theory]
    [InlineData(k_Fish, 1, k_NeedleFish)]
    [InlineData(k_Dolphin, 1, k_Shield)]
    [InlineData(k_Shield, 1, k_Timer)]
    [InlineData(k_Timer, -1, k_Shield)]
    [InlineData(k_NeedleFish, -1, k_Fish)]
    public void TheCarouselStepsOverWhatTheArrowsPass(PG_Shop.ShopElements from, int step, PG_Shop.ShopElements to)
    {
        Assert.Equal((int)to, PG_Catalogue.NextOnCarousel((int)from, step));
    }

    /// <summary>
    /// The result is a position counted from 0, so -1 cannot be mistaken for an item.
    /// </summary>
    [Theory]
    [InlineData(k_Fish, -1)]
    [InlineData(k_Timer, 1)]
    public void TheCarouselHasNothingPastItsEnds(PG_Shop.ShopElements from, int step)
    {
        Assert.Equal(-1, PG_Catalogue.NextOnCarousel((int)from, step));
    }

    [Theory]
    [InlineData(k_NeedleFish, "needleFishPrice")]
    [InlineData(k_Turtle, "turtlePrice")]
    [InlineData(k_Dolphin, "dolphinPrice")]
    [InlineData(k_Shield, "shieldPrice")]
    [InlineData(k_LifeSlots, "extraLifeSlotsPrice")]
    [InlineData(k_Timer, "shieldCoolDownTimerPrice")]
    public void AnItemCostsWhatTheConfigurationSetsUnderItsKey(PG_Shop.ShopElements element, string key)
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        var state = game.State;

        // The price is given as a JSON string and must come back as the number 1234.
        state.LoadJSONData("{\"configurations\": {\"StoreData\": {\"" + key + "\": \"1234\"}}}");

        Assert.Equal(1234, PG_Catalogue.ShopItem(element).PriceIn(state));
        // No other item may show 1234, which catches two items reading the same key; it relies on
        // no other price being 1234 already.
        foreach (var item in PG_Catalogue.ShopItems)
        {
            if (item.Element != element)
            {
                Assert.NotEqual(1234, item.PriceIn(state));
            }
        }
    }
}
