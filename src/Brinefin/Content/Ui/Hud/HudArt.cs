using Brinefin.Catalogue;
using Brinefin.Content.Ui.Menu;
using Engine.Assets;
using Engine.Graphics;

namespace Brinefin.Content.Ui.Hud;

/// <summary>
/// The artwork of the screens around a run: HUD, pause menu, countdown, shields reward, tutorial hands,
/// continue and game-over panels. Drawn once per process in the house look (glassy deep-sea bubbles with
/// soft outlines). <see cref="Register"/> puts the sprites the screens look up by name into the resources.
/// </summary>
public sealed class HudArt
{
    public const string HealthFolder = "Health/";
    public const string TutorialFolder = "Tutorial/";

    private static readonly Lazy<HudArt> Shared = new(() => new HudArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    private HudArt()
    {
        var blue = SeaPalette.MidBlue;
        PauseButton = ButtonArt.Round("PauseButton", HudIcons.Pause(), blue, size: 1.2f);
        ResumeButton = ButtonArt.Round("ResumeButton", MenuIcons.Play(), SeaPalette.Gold, size: 2.0f);
        RestartButton = ButtonArt.Round("RestartButton", HudIcons.Restart(), blue, size: 1.5f);
        HomeButton = ButtonArt.Round("HomeButton", HudIcons.Home(), blue, size: 1.5f);
        ShareButton = ButtonArt.Round("ShareButton", HudIcons.Share(), blue);
        ShopButton = ButtonArt.Round("ShopButton", HudIcons.Bag(), SeaPalette.Orange);
        ZintraButton = ButtonArt.Round("ZintraRound", MenuIcons.Sparkle(), SeaPalette.CoralViolet);
        PausePanel = PanelArt.Panel("PausePanel", 8.4f, 7.6f, 40f, seed: 7);
        ShieldBadge = ShieldArt.Badge();
        ShieldEmblem = ShieldArt.Emblem("ShieldEmblem", 2.4f);
        ShieldOverlay = ShieldArt.Overlay();
        BarBack = ShieldArt.BarBack();
        BarFill = ShieldArt.BarFill();
        Rays = ShieldArt.Rays();
        Tint = WhiteSquare();
        HandRest = HandArt.Hand("HandRest", tapping: false);
        HandTap = HandArt.Hand("HandTap", tapping: true);
        LifeIcons = LifeArt.All();
    }

    public static HudArt Instance => Shared.Value;

    public Sprite PauseButton { get; }
    public Sprite ResumeButton { get; }
    public Sprite RestartButton { get; }
    public Sprite HomeButton { get; }
    public Sprite ShareButton { get; }
    public Sprite ShopButton { get; }
    public Sprite ZintraButton { get; }

    /// <summary>The pause menu's panel, in world units.</summary>
    public Sprite PausePanel { get; }

    public Sprite ShieldBadge { get; }
    public Sprite ShieldEmblem { get; }
    public Sprite ShieldOverlay { get; }
    public Sprite BarBack { get; }

    /// <summary>White, pivot at its left end, so scaling x fills it from the left.</summary>
    public Sprite BarFill { get; }

    public Sprite Rays { get; }

    /// <summary>A small white square, scaled and tinted for dimmed backgrounds.</summary>
    public Sprite Tint { get; }

    public Sprite HandRest { get; }
    public Sprite HandTap { get; }

    /// <summary>Life icons by their sprite name ("Heart_Health", "Turtle_Life_Blank", ...).</summary>
    public IReadOnlyDictionary<string, Sprite> LifeIcons { get; }

    /// <summary>
    /// Registers the sprites looked up by name: the life icons under "Health/" and the characters'
    /// tutorial pictures under "Tutorial/". Safe to call at every scene build.
    /// </summary>
    public static void Register()
    {
        var art = Instance;
        foreach (var (name, sprite) in art.LifeIcons)
        {
            Resources.Register(HealthFolder + name, sprite);
        }
        foreach (var character in PG_Catalogue.Characters)
        {
            Resources.Register(character.TutorialPath, Renamed(character.Still, character.TutorialPicture));
        }
    }

    private static Sprite WhiteSquare()
    {
        var image = new Image(4, 4) { Name = "Tint" };
        image.Fill(Color.White);
        var sprite = Sprite.Create(image, 4f, new System.Numerics.Vector2(0.5f, 0.5f));
        sprite.Name = "Tint";
        return sprite;
    }

    private static readonly Dictionary<string, Sprite> RenamedSprites = new(StringComparer.Ordinal);

    /// <summary>The same pixels under another name, made once.</summary>
    private static Sprite Renamed(Sprite source, string name)
    {
        lock (RenamedSprites)
        {
            if (!RenamedSprites.TryGetValue(name, out var sprite))
            {
                sprite = Sprite.Create(source.Image, source.Rect, source.PixelsPerUnit, source.Pivot);
                sprite.Name = name;
                RenamedSprites[name] = sprite;
            }
            return sprite;
        }
    }
}
