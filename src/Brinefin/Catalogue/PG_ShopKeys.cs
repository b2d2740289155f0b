namespace Brinefin.Catalogue;

/// <summary>Settings-store keys of what the shop sells ("LivesPurchased" and "TotalShields" belong to the game state).</summary>
public static class PG_ShopKeys
{
    public const string BoughtNeedleFish = "BoughtNeedleFish";
    public const string BoughtTurtle = "BoughtTurtle";
    public const string BoughtDolphin = "BoughtDolphin";
    public const string TimerPurchased = "TimerPurchased";
}
