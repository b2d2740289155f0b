/*
 * Runs the world-space shop while its object is active: finger taps move along the catalogue,
 * choose a character or spend pearls. The position in index picks the current item, and both the
 * drawing in ShowNextShopElement and the buying in ShopElementTapped branch on that item's
 * ownership kind. Balance, shield count and chosen character live in the shared PG_GameState, and
 * purchases copy them to Settings. ShopBuilder has to fill the picture arrays and fields before
 * the object is enabled, because OnEnable draws from them at once.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Screens.Common;
using Brinefin.Screens.Feedback;
using Brinefin.Screens.Hud;
using Brinefin.Screens.Menu;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.InputEvents;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.Screens.Shop;

/// <summary>
/// The world-space shop: a carousel of the four characters, the shield, the extra life slots and the
/// shield cool-down timer. Characters are bought once and then chosen, shields stack, the other two
/// are bought once. Every purchase checks the balance first, so pearls never go below zero; what is
/// bought is stored at once.
/// </summary>
public sealed class PG_Shop : Component, UI_Base
{
    /// <summary>
    /// The numeric values index ownedPictures and forSalePictures, so they have to start at 0
    /// without gaps and stay below the number of shop items. k_Timer is 6, which needs arrays of at
    /// least seven entries.
    /// </summary>
    public enum ShopElements
    {
        k_Fish,
        k_NeedleFish,
        k_Turtle,
        k_Dolphin,
        k_Shield,
        k_LifeSlots,
        k_Timer,
    }

    public const string ScreenName = "Shop";

    public UI_Base? UI_ShopCanvas;
    /// <summary>
    /// Position in PG_Catalogue.ShopItems, not a ShopElements value. A number outside that list
    /// makes Current throw. It survives closing, so the shop reopens on the element seen last.
    /// </summary>
    public int index;

    /// <summary>Each element's picture, and its dimmed picture for sale, by carousel position.</summary>
    public readonly GameObject?[] ownedPictures = new GameObject?[PG_Catalogue.ShopItems.Count];

    /// <summary>
    /// An entry stays null for an item without a for-sale picture, which is why readers go through
    /// a null check.
    /// </summary>
    public readonly GameObject?[] forSalePictures = new GameObject?[PG_Catalogue.ShopItems.Count];

    public GameObject? selected;
    public GameObject? pearlBlock;
    public GameObject? pricePearl;
    public PG_WorldLabel? priceText;
    public GameObject? rightArrow;
    public GameObject? leftArrow;
    public GameObject? backButton;
    public GameObject? pearls;
    public GameObject? storeBG;
    public PG_WorldLabel? totalPearlsText;
    public PG_WorldLabel? totalShields;
    public PG_WorldLabel? gameOverPearls;
    public PG_WorldLabel? mainMenuPearls;
    public PG_WorldLabel? elementName;
    public PG_ShortfallCue? priceCue;
    /// <summary>
    /// The screen that Hide goes back to. A Show with a null caller leaves it as it was.
    /// </summary>
    public UI_Base? lastCaller;

    /// <summary>
    /// These shorthands read the arrays at each call, so they give null until the builder has
    /// stored the picture.
    /// </summary>
    public GameObject? ch1 => ownedPictures[(int)ShopElements.k_Fish];
    public GameObject? ch2 => ownedPictures[(int)ShopElements.k_NeedleFish];
    public GameObject? ch2S => forSalePictures[(int)ShopElements.k_NeedleFish];
    public GameObject? ch3 => ownedPictures[(int)ShopElements.k_Turtle];
    public GameObject? ch3S => forSalePictures[(int)ShopElements.k_Turtle];
    public GameObject? ch4 => ownedPictures[(int)ShopElements.k_Dolphin];
    public GameObject? ch4S => forSalePictures[(int)ShopElements.k_Dolphin];
    public GameObject? shield => ownedPictures[(int)ShopElements.k_Shield];
    public GameObject? extraLife => ownedPictures[(int)ShopElements.k_LifeSlots];
    public GameObject? extraLifeS => forSalePictures[(int)ShopElements.k_LifeSlots];
    public GameObject? timer => ownedPictures[(int)ShopElements.k_Timer];
    public GameObject? timerS => forSalePictures[(int)ShopElements.k_Timer];

    /// <summary>
    /// Made once in the constructor, so OnEnable adds and OnDisable removes the very same delegate.
    /// </summary>
    private readonly Action<Vector2> _fingerDown;

    public PG_Shop() => _fingerDown = OnFingerDown;

    private static PG_GameState State => PG_GameState.GetInstance;

    private PG_ShopItem Current => PG_Catalogue.ShopItems[index];

    public string GetName() => ScreenName;

    /// <summary>
    /// Remembers the caller and opens the canvas part. It does not activate this component's own
    /// object.
    /// </summary>
    public void Show(UI_Base? caller)
    {
        if (caller != null)
        {
            lastCaller = caller;
        }

        UI_ShopCanvas?.Show(caller);
    }

    public void Hide()
    {
        // Null tells the earlier screen that it is being returned to, so a screen such as
        // UI_MainMenu keeps its own remembered caller.
        lastCaller?.Show(null);
        GameObject.SetActive(false);
        UI_ShopCanvas?.Hide();
    }

    /// <summary>
    /// Redraws everything on each opening, since balance, shields and the chosen character can
    /// change while the shop is closed.
    /// </summary>
    protected override void OnEnable()
    {
        PG_Events.Manager?.VisitedScreen(ScreenName);
        Input.FingerDown += _fingerDown;
        Layout();
        SetText(totalShields, State.totalShields);
        // A continue may have spent pearls since the scene was built.
        SetText(totalPearlsText, State.gems);
        ShowNextShopElement();
        ShowSelectedText();
    }

    /// <summary>
    /// Pairs with OnEnable: without it a closed shop would still react to taps, and reopening would
    /// handle each tap twice.
    /// </summary>
    protected override void OnDisable() => Input.FingerDown -= _fingerDown;

    /// <summary>The back key and the back button: closes the shop while it is open.</summary>
    public void BackButtonShop()
    {
        var state = State;
        if (!state.showingShopScreen)
        {
            return;
        }

        PG_Sound.Manager?.PlayClickSound();
        // Cleared before Hide, so a second back press finds the shop closed and returns early
        // above.
        state.showingShopScreen = false;
        Hide();
    }

    /// <summary>
    /// The finger index is dropped, so any finger works the shop in the same way.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The finger-down event passes the finger and the position.")]
    public void OnFingerDown(int fingerIndex, Vector2 fingerPos) => OnFingerDown(fingerPos);

    private void OnFingerDown(Vector2 fingerPos)
    {
        var touched = State.PickObject(fingerPos);
        // The pick can return an object of another screen, so anything outside this shop's own
        // hierarchy is ignored.
        if (touched == null || !touched.Transform.IsChildOf(Transform))
        {
            return;
        }

        // ShopBuilder sets these tags, so a tag renamed in one place has to be renamed in the
        // other. A child with another tag does nothing.
        switch (touched.Tag)
        {
            case "BackButton":
                BackButtonShop();
                break;
            case "RightArrow":
                MoveRight();
                break;
            case "LeftArrow":
                MoveLeft();
                break;
            case "ShopElement":
                PG_Sound.Manager?.PlayClickSound();
                ShopElementTapped();
                break;
        }
    }

    /// <summary>One element right, passing over what is not on the carousel.</summary>
    private void MoveRight()
    {
        // A negative result means nothing lies that way; the tap then changes nothing and makes no
        // sound.
        int next = PG_Catalogue.NextOnCarousel(index, 1);
        if (next < 0)
        {
            return;
        }

        index = next;
        // After a step right there is at least the element just left behind on the other side, so
        // the left arrow is valid again.
        leftArrow?.SetActive(true);
        // Looks one step further to see whether this is the end. If positions 0 to 6 are all on
        // the carousel, a step from 5 lands on 6, finds nothing beyond it and hides the right
        // arrow.
        if (PG_Catalogue.NextOnCarousel(index, 1) < 0)
        {
            rightArrow?.SetActive(false);
        }

        PG_Sound.Manager?.PlayClickSound();
        ShowNextShopElement();
    }

    /// <summary>One element left, passing over what is not on the carousel.</summary>
    private void MoveLeft()
    {
        // Mirror of MoveRight: the right arrow comes back after the step and the left one goes at
        // the first element.
        int next = PG_Catalogue.NextOnCarousel(index, -1);
        if (next < 0)
        {
            return;
        }

        index = next;
        rightArrow?.SetActive(true);
        if (PG_Catalogue.NextOnCarousel(index, -1) < 0)
        {
            leftArrow?.SetActive(false);
        }

        PG_Sound.Manager?.PlayClickSound();
        ShowNextShopElement();
    }

    /// <summary>
    /// Draws the element at index; it does not advance, so callers change index first. Hiding
    /// everything beforehand means a branch needs to switch on just what its item shows.
    /// </summary>
    public void ShowNextShopElement()
    {
        HideAllPictures();
        var item = Current;
        SetText(elementName, item.DisplayName);
        switch (item.Ownership)
        {
            case PG_Ownership.Free:
                Owned(item)?.SetActive(true);
                ShowPrice(false, 0);
                ShowSelectedText();
                break;
            case PG_Ownership.Character:
                ShowCharacter(item);
                break;
            case PG_Ownership.Stacked:
                // The price stays visible because a stacked item can be bought again however many
                // are held.
                ShowPrice(true, item.PriceIn(State));
                Owned(item)?.SetActive(true);
                break;
            case PG_Ownership.Once:
                ShowOnce(item);
                break;
        }
    }

    /// <summary>The mark on a character shows when it is the one the player swims with.</summary>
    public void ShowSelectedText()
    {
        // An item without a character gives a null key, which turns the mark off.
        var key = Current.Character?.Key;
        selected?.SetActive(key != null && string.Equals(State.currentCharacter, key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Buys or chooses the current item according to its ownership kind. A balance that is too
    /// small plays the price cue and leaves state unchanged.
    /// </summary>
    public void ShopElementTapped()
    {
        var state = State;
        var item = Current;
        switch (item.Ownership)
        {
            case PG_Ownership.Free:
                // A Free item has to carry a character in the catalogue; otherwise this throws.
                ChooseCharacter(item.Character!.Key);
                break;
            case PG_Ownership.Character:
                BuyOrChooseCharacter(item);
                break;
            case PG_Ownership.Stacked:
                // Read once, so the check, the payment and the reported event use the same amount.
                // At a price of 100, a balance of 120 leaves 20, exactly 100 leaves 0, and 99 just
                // plays the cue.
                int price = item.PriceIn(state);
                if (state.gems >= price)
                {
                    UpdateGems(price);
                    state.totalShields++;
                    Settings.SetInt(item.StoredKey!, state.totalShields);
                    SetText(totalShields, state.totalShields);
                    Purchased(item, price);
                }
                else
                {
                    priceCue?.Play();
                }
                break;
            case PG_Ownership.Once:
                // Already owned means nothing to pay or store, so this leaves before the save
                // below.
                if (item.IsOwned())
                {
                    return;
                }

                // The item's effect runs after a successful payment, so a refused purchase cannot
                // grant it.
                if (BuyOnce(item))
                {
                    item.OnBought?.Invoke(state);
                }

                break;
        }
        // The purchase and choice helpers only set values; this one call saves them together.
        Settings.Save();
    }

    /// <summary>Pays from the balance and shows the new balance on every label that shows it.</summary>
    public void UpdateGems(int counterToMinus)
    {
        var state = State;
        // Subtracts without a check of its own, so the caller must have compared the balance with
        // the price first.
        state.gems -= counterToMinus;
        Settings.SetInt(PG_Constants.GEMS, state.gems);
        SetText(totalPearlsText, state.gems);
        SetText(gameOverPearls, state.gems);
        SetText(mainMenuPearls, state.gems);
    }

    /// <summary>
    /// Looks up by the item's element, so catalogue order may differ from the enum's order.
    /// </summary>
    private GameObject? Owned(PG_ShopItem item) => ownedPictures[(int)item.Element];

    private GameObject? ForSale(PG_ShopItem item) => forSalePictures[(int)item.Element];

    /// <summary>
    /// An unowned character leaves the mark off, as HideAllPictures has already cleared it.
    /// </summary>
    private void ShowCharacter(PG_ShopItem item)
    {
        if (item.IsOwned())
        {
            ShowPrice(false, 0);
            Owned(item)?.SetActive(true);
            ShowSelectedText();
        }
        else
        {
            ShowPrice(true, item.PriceIn(State));
            ForSale(item)?.SetActive(true);
        }
    }

    private void ShowOnce(PG_ShopItem item)
    {
        bool isOwned = item.IsOwned();
        // For an owned item the price passed here is ignored, because ShowPrice writes the text
        // only when showing.
        ShowPrice(!isOwned, item.PriceIn(State));
        (isOwned ? Owned(item) : ForSale(item))?.SetActive(true);
    }

    /// <summary>
    /// An owned character is just chosen; a new one is paid for and chosen in the same tap.
    /// </summary>
    private void BuyOrChooseCharacter(PG_ShopItem item)
    {
        var key = item.Character!.Key;
        if (item.IsOwned())
        {
            ChooseCharacter(key);
            return;
        }
        int price = item.PriceIn(State);
        if (State.gems < price)
        {
            priceCue?.Play();
            return;
        }
        // Swaps the dimmed picture for the owned one in place, so the carousel needs no full
        // redraw.
        ForSale(item)?.SetActive(false);
        Owned(item)?.SetActive(true);
        ShowPrice(false, 0);
        Settings.SetInt(item.StoredKey!, 1);
        UpdateGems(price);
        ChooseCharacter(key);
        Purchased(item, price);
    }

    /// <summary>
    /// Returns true only once the item is paid for and marked as owned, which the caller relies on
    /// before running OnBought.
    /// </summary>
    private bool BuyOnce(PG_ShopItem item)
    {
        int price = item.PriceIn(State);
        if (State.gems < price)
        {
            priceCue?.Play();
            return false;
        }
        UpdateGems(price);
        Settings.SetInt(item.StoredKey!, 1);
        ShowPrice(false, 0);
        ForSale(item)?.SetActive(false);
        Owned(item)?.SetActive(true);
        Purchased(item, price);
        return true;
    }

    private void ChooseCharacter(string key)
    {
        // Stored first, because SetCurrentCharacter is not handed the key.
        Settings.SetString(PG_SettingsKeys.Character, key);
        State.SetCurrentCharacter();
        // Shown without a comparison, since the key passed in belongs to the element on display.
        selected?.SetActive(true);
    }

    private static void Purchased(PG_ShopItem item, int price) => PG_Events.Manager?.PurchasedItemInShopFromInAppCurrency(item.EventName, price);

    /// <summary>
    /// Switches the pill, the pearl and the number together. When hiding, the old number stays in
    /// the label until the next showing overwrites it.
    /// </summary>
    private void ShowPrice(bool show, int price)
    {
        pearlBlock?.SetActive(show);
        pricePearl?.SetActive(show);
        if (priceText == null)
        {
            return;
        }

        priceText.GameObject.SetActive(show);
        if (show)
        {
            priceText.Text = PG_NumberText.Of(price);
        }
    }

    private void HideAllPictures()
    {
        // Both arrays are created with the same length, so one bound serves for both.
        for (int i = 0; i < ownedPictures.Length; i++)
        {
            ownedPictures[i]?.SetActive(false);
            forSalePictures[i]?.SetActive(false);
        }
        selected?.SetActive(false);
    }

    /// <summary>Places the top bar from the screen's size, which differs between screens.</summary>
    private void Layout()
    {
        var state = State;
        float w = state.screenWidthInWorldPoints;
        float h = state.screenHeightInWorldPoints;
        float s = state.screenOffsetScalar;
        if (storeBG != null)
        {
            storeBG.Transform.LocalScale = new Vector3(s, s, s);
        }

        // Offsets run from the screen's edges, with the world origin as its centre. For a screen 9
        // wide and 16 high, the pearl lands at (3.75, 7.075), the back button at (-3, 7.075) and
        // the balance at (2.2, 7.075).
        Place(pearls, w * 0.5f - 0.75f, h * 0.5f - 0.925f);
        Place(backButton, 1.5f - w * 0.5f, h * 0.5f - 0.925f);
        Place(totalPearlsText?.GameObject, w * 0.5f - 2.3f, h * 0.5f - 0.925f);
    }

    private static void Place(GameObject? target, float x, float y)
    {
        if (target == null)
        {
            return;
        }

        // Sets the world position but keeps Z, so the depth given by the builder is preserved.
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// A label that was not assigned is skipped, so the shop works without the labels of other
    /// screens.
    /// </summary>
    private static void SetText(PG_WorldLabel? label, int value)
    {
        if (label != null)
        {
            label.Text = PG_NumberText.Of(value);
        }
    }

    private static void SetText(PG_WorldLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
