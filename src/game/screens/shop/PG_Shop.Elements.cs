namespace Brinefin;

public sealed partial class PG_Shop
{
    /// <summary>The character key an element stands for, or null for the items.</summary>
    public static string? CharacterKey(ShopElements element) => element switch
    {
        ShopElements.k_Fish => CharacterPictures.Fish,
        ShopElements.k_NeedleFish => CharacterPictures.Needle,
        ShopElements.k_Turtle => CharacterPictures.Turtle,
        ShopElements.k_Dolphin => CharacterPictures.Dolphin,
        _ => null,
    };

    /// <summary>The item name the purchase event reports.</summary>
    public static string EventName(ShopElements element) => element switch
    {
        ShopElements.k_NeedleFish => "Needle Fish",
        ShopElements.k_Turtle => "Turtle",
        ShopElements.k_Dolphin => "Dolphin",
        ShopElements.k_Shield => "Shield",
        ShopElements.k_LifeSlots => "Extra Life Slots",
        ShopElements.k_Timer => "Shield Cool Down Timer",
        _ => "",
    };

    /// <summary>The caption over the carousel.</summary>
    public static string DisplayName(ShopElements element) => element switch
    {
        ShopElements.k_Fish => "Gold Fish",
        ShopElements.k_NeedleFish => "Needle Fish",
        ShopElements.k_Turtle => "Turtle",
        ShopElements.k_Dolphin => "Dolphin",
        ShopElements.k_Shield => "Shield",
        ShopElements.k_LifeSlots => "Extra Life Slots",
        _ => "Shield Cool Down Timer",
    };
}
