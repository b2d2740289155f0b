using Brinefin.State;
using Engine.Graphics;
using Engine.SettingsStore;
using ShopElements = Brinefin.Screens.Shop.PG_Shop.ShopElements;

namespace Brinefin.Catalogue;

/// <summary>
/// One element of the shop's carousel: its caption, the item name its purchase event reports, how it
/// is owned and where that is stored, its price, and its picture. <see cref="OnCarousel"/> false means
/// the arrows pass over it.
/// </summary>
public sealed record PG_ShopItem(
    ShopElements Element,
    string DisplayName,
    string EventName,
    PG_Ownership Ownership,
    string? StoredKey,
    PG_Price? Price,
    string PictureName,
    Func<Sprite> Picture,
    bool OnCarousel = true,
    PG_Character? Character = null,
    Action<PG_GameState>? OnBought = null)
{
    /// <summary>The price now in force (configuration or default); 0 for what is free.</summary>
    public int PriceIn(PG_GameState state) => Price?.Get(state) ?? 0;

    /// <summary>True when the stored record says the item is bought; what is free is always owned, what stacks never is.</summary>
    public bool IsOwned() => Ownership switch
    {
        PG_Ownership.Free => true,
        PG_Ownership.Stacked => false,
        _ => Settings.GetInt(StoredKey!, 0) == 1,
    };

    /// <summary>Only characters bought once and items bought once have a second, dimmed picture for sale.</summary>
    public bool HasForSalePicture => Ownership is PG_Ownership.Character or PG_Ownership.Once;
}
