/*
 * Holds the finished sprites of the menus, shop and loading screen in one shared, read-only set.
 * The first read of Instance runs the private constructor, which draws the whole set through
 * ButtonArt, PanelArt and ShopItemArt, with pictograms from MenuIcons; later reads return the same
 * object. LeaderboardArt also builds on it, reusing ButtonFace under other names.
 */
using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>
/// Every picture of the main menu, the shop and the loading screen, drawn once per process (the images
/// never change, so all hosts and scene loads share them).
/// </summary>
public sealed class MenuArt
{
    /// <summary>
    /// One thread draws while others wait for the result. An exception in the constructor is cached
    /// by Lazy and thrown again at each later read, so a failed drawing is not retried.
    /// </summary>
    private static readonly Lazy<MenuArt> Shared = new(() => new MenuArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Nothing called from here may read Instance: Lazy throws when its factory asks for its own
    /// value.
    /// </summary>
    private MenuArt()
    {
        var blue = SeaPalette.MidBlue;
        MusicOn = ButtonArt.Round("MusicOn", MenuIcons.MusicNote(), blue);
        MusicOff = ButtonArt.Round("MusicOff", MenuIcons.MusicNote(), SeaPalette.DeepBlue, slashed: true);
        SoundOn = ButtonArt.Round("SoundOn", MenuIcons.Speaker(), blue);
        SoundOff = ButtonArt.Round("SoundOff", MenuIcons.Speaker(), SeaPalette.DeepBlue, slashed: true);
        // The sprite's name differs from the property's here, as it does for Plus ("PearlShop")
        // and StorePanel ("StoreBG").
        Mail = ButtonArt.Round("Feedback", MenuIcons.Mail(), blue);
        Leaderboards = ButtonArt.Round("Leaderboards", MenuIcons.Podium(), blue);
        // With a null icon, Round draws the bare bubble.
        CharacterBubble = ButtonArt.Round("CharacterBubble", null, SeaPalette.ShallowBlue, size: 2.4f);
        Back = ButtonArt.Round("Back", MenuIcons.BackArrow(), blue, size: 1.2f);
        ArrowRight = ButtonArt.Round("ArrowRight", MenuIcons.Chevron(), blue, size: 1.3f);
        // Mirrors the pictogram, not the finished button, so the bubble's glint stays at the upper
        // left on both arrows.
        ArrowLeft = ButtonArt.Round("ArrowLeft", Sdfs.MirrorX(MenuIcons.Chevron()), blue, size: 1.3f);
        Plus = ButtonArt.Round("PearlShop", MenuIcons.Plus(), SeaPalette.Orange, size: 0.8f);
        // The pictogram is dark here, where Pill would otherwise use the light IconLight.
        Play = ButtonArt.Pill("PlayButton", 4.6f, 1.7f, SeaPalette.Gold, MenuIcons.Play(), SeaPalette.Outline);
        Zintra = ButtonArt.Pill("ZintraButton", 4.4f, 1.1f, SeaPalette.CoralViolet, MenuIcons.Sparkle());
        Ready = ButtonArt.Pill("ReadyButton", 3.8f, 1.3f, SeaPalette.Kelp);
        ScorePill = ButtonArt.Pill("ScorePill", 3.2f, 0.95f, SeaPalette.DeepBlue);
        PricePill = ButtonArt.Pill("PricePill", 3.2f, 1.0f, SeaPalette.DeepBlue);
        Selected = ButtonArt.Badge("Selected", MenuIcons.Check(), SeaPalette.Kelp, SeaPalette.Pearl, 0.9f);
        Lock = ButtonArt.Badge("Lock", MenuIcons.Padlock(), SeaPalette.RockDark, SeaPalette.GoldLight, 1.0f);
        ShopShield = ShopItemArt.Shield();
        ShopExtraLife = ShopItemArt.ExtraLife();
        ShopTimer = ShopItemArt.Timer();
        // The seed fixes where the panel's bubbles lie: the same seed gives the same layout, and
        // different ones keep the panels from matching.
        StorePanel = PanelArt.Panel("StoreBG", 8.6f, 11.6f, 40f, seed: 3);
        MenuPanel = PanelArt.Panel("MenuPanel", 9.6f, 9.8f, 40f, seed: 5);
        Banner = PanelArt.Banner("Banner", 4.8f, 1.5f, 100f);
        // The alpha replaces Glass's own 0.82. A corner of 24 gives a 72-pixel image with a
        // 24-pixel border on every side.
        Card = PanelArt.SlicedCard("Card", PanelArt.Glass with { A = 0.92f }, PanelArt.GlassRim, 24);
        BarTrack = PanelArt.SlicedCard("BarTrack", SeaPalette.AbyssBlue with { A = 0.9f }, SeaPalette.RockDark, 12);
        // Uses the track's corner size of 12, so both have the same border and rounding.
        BarFill = PanelArt.SlicedCard("BarFill", SeaPalette.CoralCyan, ArtCanvas.Lighten(SeaPalette.CoralCyan, 0.4f), 12);
        ButtonFace = PanelArt.SlicedCard("ButtonFace", SeaPalette.Gold, SeaPalette.GoldLight, 20);
        QuietButtonFace = PanelArt.SlicedCard("QuietButtonFace", SeaPalette.DeepBlue, SeaPalette.RockLight, 20);
        Backdrop = PanelArt.Backdrop("LoadingBackdrop");
    }

    public static MenuArt Instance => Shared.Value;

    public Sprite MusicOn { get; }
    public Sprite MusicOff { get; }
    public Sprite SoundOn { get; }
    public Sprite SoundOff { get; }
    public Sprite Mail { get; }
    public Sprite Leaderboards { get; }
    public Sprite CharacterBubble { get; }
    public Sprite Back { get; }
    public Sprite ArrowRight { get; }
    public Sprite ArrowLeft { get; }
    public Sprite Plus { get; }
    public Sprite Play { get; }
    public Sprite Zintra { get; }
    public Sprite Ready { get; }
    public Sprite ScorePill { get; }
    public Sprite PricePill { get; }
    public Sprite Selected { get; }
    public Sprite Lock { get; }
    public Sprite ShopShield { get; }
    public Sprite ShopExtraLife { get; }
    public Sprite ShopTimer { get; }
    public Sprite StorePanel { get; }
    public Sprite MenuPanel { get; }
    public Sprite Banner { get; }
    public Sprite Card { get; }
    public Sprite BarTrack { get; }
    /// <summary>
    /// Already coloured and pivoted at its centre, unlike the white HudArt.BarFill, which is
    /// pivoted at its left end.
    /// </summary>
    public Sprite BarFill { get; }
    public Sprite ButtonFace { get; }
    public Sprite QuietButtonFace { get; }
    public Sprite Backdrop { get; }
}
