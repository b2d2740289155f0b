/*
 * Runs the in-world shop as a carousel driven by one number, index, which picks the element whose
 * picture, price and purchase rule are in force. Enabling the object subscribes to taps and draws
 * the current element; a tap on one of the shop's own objects then closes the shop, steps the
 * carousel, or buys or chooses. Ownership lives in Settings as flags equal to 1, read again at
 * each draw and tap, while the balance and shield count live in the shared PG_GameState and are
 * written to both places. The purchase paths test the balance before they call UpdateGems, which
 * does no test itself.
 */
using System.Numerics;
using Engine;

namespace Brinefin;

/// <summary>
/// The world-space shop: a carousel of the four characters, the shield, the extra life slots and the
/// shield cool-down timer. Characters are bought once and then chosen, shields stack, the other two
/// are bought once. Every purchase checks the balance first, so pearls never go below zero; what is
/// bought is stored at once.
/// </summary>
public sealed partial class PG_Shop : Component, UI_Base
{
    /// <summary>
    /// The numeric order is the carousel order. The moves depend on it: the first element must be
    /// 0, the timer must be last, and the shield must stand exactly two before the timer.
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
    /// Position in ShopElements, 0 to 6. Opening the shop does not reset it, so the carousel
    /// reopens on the element last viewed. The arrows are switched only by the moves, so code that
    /// sets this directly must set the arrows and redraw as well.
    /// </summary>
    public int index;
    public GameObject? ch1;
    public GameObject? ch2;
    /// <summary>
    /// Of each such pair, the plain object is shown once the element is owned and the one ending in
    /// S while it is still for sale.
    /// </summary>
    public GameObject? ch2S;
    public GameObject? ch3;
    public GameObject? ch3S;
    public GameObject? ch4;
    public GameObject? ch4S;
    public GameObject? shield;
    public GameObject? extraLife;
    public GameObject? extraLifeS;
    public GameObject? timer;
    public GameObject? timerS;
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
    /// The screen that Hide brings back. It changes only when Show receives a caller that is not
    /// null.
    /// </summary>
    public UI_Base? lastCaller;

    /// <summary>
    /// One delegate is kept so that OnEnable and OnDisable add and remove the same handler.
    /// </summary>
    private readonly Action<Vector2> fingerDown;

    public PG_Shop() => fingerDown = OnFingerDown;

    private static PG_GameState State => PG_GameState.GetInstance;

    private ShopElements Current => (ShopElements)index;

    public string GetName() => ScreenName;

    public void Show(UI_Base? caller)
    {
        // A null caller means the shop is being shown again by a screen that it led to, so the
        // earlier caller is kept and Hide can still return to it.
        if (caller != null)
            lastCaller = caller;
        UI_ShopCanvas?.Show(caller);
    }

    public void Hide()
    {
        lastCaller?.Show(null);
        GameObject.SetActive(false);
        UI_ShopCanvas?.Hide();
    }

    protected override void OnEnable()
    {
        // The event manager is optional; without one the visit goes unreported and the shop still
        // opens.
        PG_Events.Manager?.VisitedScreen(ScreenName);
        Input.FingerDown += fingerDown;
        Layout();
        SetText(totalShields, State.totalShields);
        // A continue may have spent pearls since the scene was built.
        SetText(totalPearlsText, State.gems);
        ShowNextShopElement();
        ShowSelectedText();
    }

    protected override void OnDisable() => Input.FingerDown -= fingerDown;

    /// <summary>The back key and the back button: closes the shop while it is open.</summary>
    public void BackButtonShop()
    {
        var state = State;
        // Clearing the flag before Hide makes a second back action return here, so the caller is
        // not shown twice.
        if (!state.showingShopScreen)
            return;
        PG_Sound.Manager?.PlayClickSound();
        state.showingShopScreen = false;
        Hide();
    }

    public void OnFingerDown(int fingerIndex, Vector2 fingerPos) => OnFingerDown(fingerPos);

    private void OnFingerDown(Vector2 fingerPos)
    {
        // The pick can hit any object in the world, so a hit outside this shop's hierarchy is
        // dropped before its tag is read. Tags not listed below do nothing.
        var touched = State.PickObject(fingerPos);
        if (touched == null || !touched.Transform.IsChildOf(Transform))
            return;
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

    /// <summary>One element right; from the shield straight to the timer, past the life slots.</summary>
    private void MoveRight()
    {
        if (Current == ShopElements.k_Timer)
            return;
        // From the shield, 4 + 2 = 6 lands on the timer; from the turtle, 2 + 1 = 3 lands on the
        // dolphin. The early return above keeps index from passing 6.
        index += Current == ShopElements.k_Shield ? 2 : 1;
        leftArrow?.SetActive(true);
        if (Current == ShopElements.k_Timer)
            rightArrow?.SetActive(false);
        PG_Sound.Manager?.PlayClickSound();
        ShowNextShopElement();
    }

    /// <summary>One element left; from the timer straight back to the shield.</summary>
    private void MoveLeft()
    {
        if (index == 0)
            return;
        // The mirror of the step right: 6 - 2 = 4 from the timer, otherwise one less, with the
        // return above stopping it at 0.
        index -= Current == ShopElements.k_Timer ? 2 : 1;
        rightArrow?.SetActive(true);
        if (index == 0)
            leftArrow?.SetActive(false);
        PG_Sound.Manager?.PlayClickSound();
        ShowNextShopElement();
    }

    public void ShowNextShopElement()
    {
        // The cases below only switch pictures on, so everything must be off first or the previous
        // element would stay visible beside the new one.
        HideAllPictures();
        var state = State;
        SetText(elementName, DisplayName(Current));
        switch (Current)
        {
            case ShopElements.k_Fish:
                ch1?.SetActive(true);
                ShowPrice(false, 0);
                ShowSelectedText();
                break;
            case ShopElements.k_NeedleFish:
                ShowCharacter(ch2, ch2S, PG_ShopKeys.BoughtNeedleFish, state.needleFishPrice);
                break;
            case ShopElements.k_Turtle:
                ShowCharacter(ch3, ch3S, PG_ShopKeys.BoughtTurtle, state.turtlePrice);
                break;
            case ShopElements.k_Dolphin:
                ShowCharacter(ch4, ch4S, PG_ShopKeys.BoughtDolphin, state.dolphinPrice);
                break;
            case ShopElements.k_Shield:
                ShowPrice(true, state.shieldPrice);
                shield?.SetActive(true);
                break;
            case ShopElements.k_LifeSlots:
                ShowOnce(extraLife, extraLifeS, PG_SettingsKeys.LivesPurchased, state.extraLifeSlotsPrice);
                break;
            case ShopElements.k_Timer:
                ShowOnce(timer, timerS, PG_ShopKeys.TimerPurchased, state.shieldCoolDownTimerPrice);
                break;
        }
    }

    /// <summary>The mark on a character shows when it is the one the player swims with.</summary>
    public void ShowSelectedText()
    {
        var key = CharacterKey(Current);
        selected?.SetActive(key != null && string.Equals(State.currentCharacter, key, StringComparison.Ordinal));
    }

    /// <summary>
    /// Buys or chooses the current element. An already owned one-time item returns before the save
    /// because nothing changed; the other paths, a refused purchase included, reach the single save
    /// at the end.
    /// </summary>
    public void ShopElementTapped()
    {
        var state = State;
        switch (Current)
        {
            case ShopElements.k_Fish:
                ChooseCharacter(CharacterPictures.Fish);
                break;
            case ShopElements.k_NeedleFish:
                BuyOrChooseCharacter(ch2, ch2S, PG_ShopKeys.BoughtNeedleFish, state.needleFishPrice);
                break;
            case ShopElements.k_Turtle:
                BuyOrChooseCharacter(ch3, ch3S, PG_ShopKeys.BoughtTurtle, state.turtlePrice);
                break;
            case ShopElements.k_Dolphin:
                BuyOrChooseCharacter(ch4, ch4S, PG_ShopKeys.BoughtDolphin, state.dolphinPrice);
                break;
            case ShopElements.k_Shield:
                // A balance equal to the price is enough: 50 pearls and a price of 50 leave 0 and
                // add one shield. There is no ownership flag, so this can be repeated.
                if (state.gems >= state.shieldPrice)
                {
                    UpdateGems(state.shieldPrice);
                    state.totalShields++;
                    Settings.SetInt(PG_SettingsKeys.TotalShields, state.totalShields);
                    SetText(totalShields, state.totalShields);
                    Purchased(state.shieldPrice);
                }
                else
                {
                    priceCue?.Play();
                }
                break;
            case ShopElements.k_LifeSlots:
                if (Settings.GetInt(PG_SettingsKeys.LivesPurchased, 0) == 1)
                    return;
                // The lives value changes only when the payment went through, which is what the
                // returned bool is for.
                if (BuyOnce(extraLife, extraLifeS, PG_SettingsKeys.LivesPurchased, state.extraLifeSlotsPrice))
                    state.lives = 2;
                break;
            case ShopElements.k_Timer:
                if (Settings.GetInt(PG_ShopKeys.TimerPurchased, 0) == 1)
                    return;
                BuyOnce(timer, timerS, PG_ShopKeys.TimerPurchased, state.shieldCoolDownTimerPrice);
                break;
        }
        Settings.Save();
    }

    /// <summary>Pays from the balance and shows the new balance on every label that shows it.</summary>
    public void UpdateGems(int counterToMinus)
    {
        var state = State;
        state.gems -= counterToMinus;
        Settings.SetInt(PG_Constants.GEMS, state.gems);
        SetText(totalPearlsText, state.gems);
        SetText(gameOverPearls, state.gems);
        SetText(mainMenuPearls, state.gems);
    }

    private void ShowCharacter(GameObject? owned, GameObject? forSale, string ownedKey, int price)
    {
        if (Settings.GetInt(ownedKey, 0) == 1)
        {
            ShowPrice(false, 0);
            owned?.SetActive(true);
            ShowSelectedText();
        }
        else
        {
            // The selection mark is not touched here; it stays off because HideAllPictures ran
            // first.
            ShowPrice(true, price);
            forSale?.SetActive(true);
        }
    }

    private void ShowOnce(GameObject? owned, GameObject? forSale, string ownedKey, int price)
    {
        bool isOwned = Settings.GetInt(ownedKey, 0) == 1;
        ShowPrice(!isOwned, price);
        (isOwned ? owned : forSale)?.SetActive(true);
    }

    private void BuyOrChooseCharacter(GameObject? owned, GameObject? forSale, string ownedKey, int price)
    {
        // Not null, since only the needle fish, turtle and dolphin cases call this method and each
        // has a key.
        var key = CharacterKey(Current)!;
        if (Settings.GetInt(ownedKey, 0) == 1)
        {
            ChooseCharacter(key);
            return;
        }
        if (State.gems < price)
        {
            priceCue?.Play();
            return;
        }
        forSale?.SetActive(false);
        owned?.SetActive(true);
        ShowPrice(false, 0);
        Settings.SetInt(ownedKey, 1);
        UpdateGems(price);
        // A newly bought character is put to use at once, without a second tap.
        ChooseCharacter(key);
        Purchased(price);
    }

    /// <summary>
    /// Does not look at the ownership flag: the caller must do so first, or an owned item would be
    /// charged again. Returns false, with nothing changed, when the balance is short.
    /// </summary>
    private bool BuyOnce(GameObject? owned, GameObject? forSale, string ownedKey, int price)
    {
        if (State.gems < price)
        {
            priceCue?.Play();
            return false;
        }
        UpdateGems(price);
        Settings.SetInt(ownedKey, 1);
        ShowPrice(false, 0);
        forSale?.SetActive(false);
        owned?.SetActive(true);
        Purchased(price);
        return true;
    }

    private void ChooseCharacter(string key)
    {
        // The key is stored before SetCurrentCharacter, which is given no key of its own.
        Settings.SetString(PG_SettingsKeys.Character, key);
        State.SetCurrentCharacter();
        selected?.SetActive(true);
    }

    /// <summary>
    /// The name comes from Current, so report the purchase before index can move.
    /// </summary>
    private void Purchased(int price) => PG_Events.Manager?.PurchasedItemInShopFromInAppCurrency(EventName(Current), price);

    private void ShowPrice(bool show, int price)
    {
        pearlBlock?.SetActive(show);
        pricePearl?.SetActive(show);
        if (priceText == null)
            return;
        priceText.GameObject.SetActive(show);
        // When hidden, the old text is left in place and the price argument is ignored, which is
        // why callers pass 0.
        if (show)
            priceText.Text = PG_NumberText.Of(price);
    }

    /// <summary>
    /// Includes the selection mark, so each character case has to bring it back itself.
    /// </summary>
    private void HideAllPictures()
    {
        foreach (var picture in (ReadOnlySpan<GameObject?>)[ch1, ch2, ch2S, ch3, ch3S, ch4, ch4S, shield, extraLife, extraLifeS, timer, timerS, selected])
            picture?.SetActive(false);
    }

    /// <summary>Places the top bar from the screen's size, which differs between screens.</summary>
    private void Layout()
    {
        var state = State;
        float w = state.screenWidthInWorldPoints;
        float h = state.screenHeightInWorldPoints;
        float s = state.screenOffsetScalar;
        if (storeBG != null)
            storeBG.Transform.LocalScale = new Vector3(s, s, s);
        // Offsets are in world units from the edges, with the world origin as the screen's centre.
        // For a 10 by 20 view the pearls land at (4.25, 9.075), the back button at (-3.5, 9.075)
        // and the balance at (2.7, 9.075).
        Place(pearls, w * 0.5f - 0.75f, h * 0.5f - 0.925f);
        Place(backButton, 1.5f - w * 0.5f, h * 0.5f - 0.925f);
        Place(totalPearlsText?.GameObject, w * 0.5f - 2.3f, h * 0.5f - 0.925f);
    }

    private static void Place(GameObject? target, float x, float y)
    {
        if (target == null)
            return;
        // Depth is kept, so the placement does not alter what lies in front of what.
        var p = target.Transform.Position;
        target.Transform.Position = new Vector3(x, y, p.Z);
    }

    private static void SetText(PG_WorldLabel? label, int value)
    {
        if (label != null)
            label.Text = PG_NumberText.Of(value);
    }

    private static void SetText(PG_WorldLabel? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
