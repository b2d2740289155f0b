using Brinefin.Content.Ui.Menu;
using Brinefin.State;
using ShopElements = Brinefin.Screens.Shop.PG_Shop.ShopElements;

namespace Brinefin.Catalogue;

/// <summary>
/// The characters and what the shop sells, in one place: every screen, the controller, the HUD and the
/// tutorial read their names, keys, templates, pictures and prices here.
/// </summary>
public static class PG_Catalogue
{
    public static readonly PG_Character GoldFish = new("fish", "Gold Fish", "Player1", "Heart_Health", "Heart_Health_Gray", "FishTutorial",
        static art => art.GoldFish);

    public static readonly PG_Character Turtle = new("turtle", "Turtle", "Player2", "Turtle_Life", "Turtle_Life_Blank", "TurtleTutorial",
        static art => art.Turtle);

    public static readonly PG_Character NeedleFish = new("needle", "Needle Fish", "Player3", "Yellow_Fish", "Yellow_Fish_Blank", "NeedleFishTutorial",
        static art => art.NeedleFish);

    public static readonly PG_Character Dolphin = new("dolphin", "Dolphin", "Player4", "Voilet_Fish", "Voilet_Fish_Blank", "TutorialDolphin",
        static art => art.Dolphin);

    /// <summary>The characters in the order of their templates, "Player1" to "Player4".</summary>
    public static IReadOnlyList<PG_Character> Characters => CharacterArray;

    public static readonly PG_Price NeedleFishPrice = new("needleFishPrice", static s => s.needleFishPrice, static (s, v) => s.needleFishPrice = v);
    public static readonly PG_Price TurtlePrice = new("turtlePrice", static s => s.turtlePrice, static (s, v) => s.turtlePrice = v);
    public static readonly PG_Price DolphinPrice = new("dolphinPrice", static s => s.dolphinPrice, static (s, v) => s.dolphinPrice = v);
    public static readonly PG_Price ShieldPrice = new("shieldPrice", static s => s.shieldPrice, static (s, v) => s.shieldPrice = v);

    public static readonly PG_Price TimerPrice = new("shieldCoolDownTimerPrice", static s => s.shieldCoolDownTimerPrice,
        static (s, v) => s.shieldCoolDownTimerPrice = v);

    public static readonly PG_Price LifeSlotsPrice = new("extraLifeSlotsPrice", static s => s.extraLifeSlotsPrice,
        static (s, v) => s.extraLifeSlotsPrice = v);

    /// <summary>The prices in the order the configuration's "StoreData" applies them.</summary>
    public static readonly IReadOnlyList<PG_Price> Prices = [NeedleFishPrice, TurtlePrice, DolphinPrice, ShieldPrice, TimerPrice, LifeSlotsPrice];

    /// <summary>The carousel, in the order of <see cref="ShopElements"/>.</summary>
    public static IReadOnlyList<PG_ShopItem> ShopItems => ShopItemArray;

    // Arrays underneath, so that the lookups walk them without an enumerator.
    private static readonly PG_Character[] CharacterArray = [GoldFish, Turtle, NeedleFish, Dolphin];

    private static readonly PG_ShopItem[] ShopItemArray =
    [
        CharacterItem(ShopElements.k_Fish, GoldFish, PG_Ownership.Free, null, null, "GoldFish", eventName: ""),
        CharacterItem(ShopElements.k_NeedleFish, NeedleFish, PG_Ownership.Character, PG_ShopKeys.BoughtNeedleFish, NeedleFishPrice, "NeedleFish"),
        CharacterItem(ShopElements.k_Turtle, Turtle, PG_Ownership.Character, PG_ShopKeys.BoughtTurtle, TurtlePrice, "Turtle"),
        CharacterItem(ShopElements.k_Dolphin, Dolphin, PG_Ownership.Character, PG_ShopKeys.BoughtDolphin, DolphinPrice, "Dolphin"),
        new(ShopElements.k_Shield, "Shield", "Shield", PG_Ownership.Stacked, PG_SettingsKeys.TotalShields, ShieldPrice, "Shield",
            static () => MenuArt.Instance.ShopShield),
        // The arrows pass over the life slots, so the player never reaches them.
        new(ShopElements.k_LifeSlots, "Extra Life Slots", "Extra Life Slots", PG_Ownership.Once, PG_SettingsKeys.LivesPurchased, LifeSlotsPrice,
            "ExtraLife", static () => MenuArt.Instance.ShopExtraLife, OnCarousel: false, OnBought: static s => s.lives = 2),
        new(ShopElements.k_Timer, "Shield Cool Down Timer", "Shield Cool Down Timer", PG_Ownership.Once, PG_ShopKeys.TimerPurchased, TimerPrice,
            "Timer", static () => MenuArt.Instance.ShopTimer),
    ];

    /// <summary>The character of a stored key, or null for an empty or unknown key.</summary>
    public static PG_Character? FindCharacter(string? key)
    {
        foreach (var character in CharacterArray)
        {
            if (string.Equals(character.Key, key, StringComparison.Ordinal))
            {
                return character;
            }
        }
        return null;
    }

    /// <summary>The character of a stored key; an empty or unknown key swims as the gold fish.</summary>
    public static PG_Character CharacterOrGoldFish(string? key) => FindCharacter(key) ?? GoldFish;

    public static PG_ShopItem ShopItem(ShopElements element) => ShopItemArray[(int)element];

    /// <summary>
    /// The carousel position one step from <paramref name="index"/> (step +1 right, -1 left), passing over
    /// what is not on the carousel; -1 when there is nothing further that way.
    /// </summary>
    public static int NextOnCarousel(int index, int step)
    {
        for (int i = index + step; i >= 0 && i < ShopItemArray.Length; i += step)
        {
            if (ShopItemArray[i].OnCarousel)
            {
                return i;
            }
        }
        return -1;
    }

    private static PG_ShopItem CharacterItem(ShopElements element, PG_Character character, PG_Ownership ownership, string? storedKey,
        PG_Price? price, string pictureName, string? eventName = null) =>
        new(element, character.DisplayName, eventName ?? character.DisplayName, ownership, storedKey, price, pictureName, () => character.Still,
            Character: character);
}
