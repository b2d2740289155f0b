/*
 * Assembles the main menu in code from the shared world and canvas part helpers. Build creates an
 * inactive holder, passes one PG_MainMenu through the section methods, which hang parts under the
 * holder and store in the menu the references it needs later, and then activates the holder. The
 * sections share the MenuArt pictures and a coordinate space centred on the play button. The
 * canvas menu is built last because it takes the world menu's root, and the PG_MainMenu in turn
 * keeps the canvas menu.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Hud;
using Brinefin.State;
using Engine.Graphics;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Screens.Menu;

/// <summary>
/// Builds both main menus: the world-space menu (score and pearls at the top, the character, play,
/// the SDK button and a row of switches) with the first-run tutorial's captions beside it, and the
/// canvas menu that carries the title. Play sits at the screen's centre, where the window's space key taps.
/// </summary>
internal static class MainMenuBuilder
{
    public const float Depth = -8f;
    /// <summary>
    /// Base sorting order of the world menu's sprites; a picture lying on a button or pill uses
    /// Order + 1 so that it draws over its backing.
    /// </summary>
    public const int Order = 150;
    public const int CanvasOrder = 5;
    public const float RoundRadius = 0.68f;
    private static readonly Color Caption = SeaPalette.Pearl with { A = 0.9f };
    private static readonly Color Ink = SeaPalette.Outline with { A = 1f };

    public static PG_MainMenu Build(PG_GameController controller)
    {
        var holder = WorldParts.Node("PG_MainMenu", null, new Vector3(0f, 0f, Depth));
        // The holder stays inactive until every reference below is set, so PG_MainMenu is not
        // activated half filled. New parts belong before the final SetActive(true).
        holder.SetActive(false);
        var menu = holder.AddComponent<PG_MainMenu>();
        menu.gameController = controller;
        var art = MenuArt.Instance;
        // Both pictures of each switch go to the menu here, while SwitchRow hands over the
        // renderers that show them.
        menu.soundOn = art.SoundOn;
        menu.soundsOff = art.SoundOff;
        menu.musicOn = art.MusicOn;
        menu.musicOff = art.MusicOff;

        var root = WorldParts.Node("MainMenu", holder.Transform, Vector3.Zero);
        menu.mainMenu = root;
        TopBar(menu, root.Transform, art);
        Centre(menu, root.Transform, art);
        SwitchRow(menu, root.Transform, art);
        // The captions hang from the holder, not from the menu's root, so the root can be hidden
        // while the tutorial is visible.
        Tutorial(menu, holder.Transform, art);
        menu.UI_MainMenuCanvas = CanvasMenu(controller, root);
        holder.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Captions and numbers are children of the root, not of their pill, so moving a pill means
    /// moving them too: the BEST caption at x -3.5 is the pill's -2.6 less 0.9.
    /// </summary>
    private static void TopBar(PG_MainMenu menu, Transform root, MenuArt art)
    {
        const float y = 8.6f;
        // The pills are solid: a tap on them stays with the menu instead of reaching the run's controls behind.
        Solid(WorldParts.Sprite("BestPill", root, art.ScorePill, new Vector3(-2.6f, y, 0f), Order));
        WorldParts.Label("BestCaption", root, "BEST", new Vector3(-3.5f, y, -0.1f), 0.36f, SeaPalette.GoldLight, 1.4f);
        menu.topScore = WorldParts.Label("TopScore", root, "0", new Vector3(-2.2f, y, -0.1f), 0.56f, SeaPalette.Pearl, 2f);

        Solid(WorldParts.Sprite("PearlPill", root, art.ScorePill, new Vector3(2.6f, y, 0f), Order));
        menu.totalPearlsText = WorldParts.Label("TotalPearls", root, "0", new Vector3(2.35f, y, -0.1f), 0.56f, SeaPalette.Pearl, 2.4f);
        WorldParts.Sprite("Pearl", root, SeaArt.Instance.Pearl, new Vector3(3.65f, y, -0.1f), Order + 1, 1.5f);
        menu.plusButton = RoundButton("PearlShop", root, art.Plus, new Vector3(1.0f, y, -0.2f), 0.42f).GameObject;
    }

    private static void Centre(PG_MainMenu menu, Transform root, MenuArt art)
    {
        var character = RoundButton("CharacterSelect", root, art.CharacterBubble, new Vector3(0f, 2.95f, 0f), 1.2f);
        var picture = WorldParts.Sprite("Character", character.Transform, PG_Catalogue.GoldFish.Still, new Vector3(0f, 0.05f, -0.1f), Order + 1, 1.25f);
        // The badge gets the inner picture's renderer, not the bubble's; the goldfish is only what
        // it shows at first.
        character.GameObject.AddComponent<PG_CharacterBadge>().picture = picture;
        WorldParts.Label("CharacterCaption", root, "CHARACTERS", new Vector3(0f, 1.35f, -0.1f), 0.32f, Caption, 4f);

        var play = WorldParts.Sprite("PlayButton", root, art.Play, new Vector3(0f, 0f, 0f), Order);
        WorldParts.TapArea(play.GameObject, "Play", new Vector2(4.5f, 1.6f));
        WorldParts.Label("PlayCaption", play.Transform, "PLAY", new Vector3(0.45f, 0f, -0.1f), 0.78f, Ink, 3f);

        var zintra = WorldParts.Sprite("ZintraButton", root, art.Zintra, new Vector3(0f, -2.7f, 0f), Order);
        zintra.Color = SeaPalette.Pearl with { A = 0.55f };
        menu.zintraSprite = zintra;
        menu.mainMenu_zintraButton = WorldParts.TapArea(zintra.GameObject, "Facebook", new Vector2(4.3f, 1.0f));
        // The button starts dimmed and with its tap area off. The menu holds both the sprite and
        // the tap area, so enabling one without the other would make look and behaviour disagree.
        menu.mainMenu_zintraButton.Enabled = false;
        WorldParts.Label("ZintraCaption", zintra.Transform, "Zintra points", new Vector3(0.45f, 0.2f, -0.1f), 0.3f, Caption, 3f);
        menu.zintraPoints = WorldParts.Label("ZintraPoints", zintra.Transform, "0", new Vector3(0.45f, -0.18f, -0.1f), 0.44f, SeaPalette.Pearl, 3f);
    }

    /// <summary>
    /// Four switches 2.2 apart, centred on x 0. With a radius of 0.68 each circle is 1.36 wide,
    /// leaving 0.84 between neighbours. Music and sound start with their "on" pictures whatever the
    /// player's setting, and their renderers are kept in the menu.
    /// </summary>
    private static void SwitchRow(PG_MainMenu menu, Transform root, MenuArt art)
    {
        const float y = -6.3f;
        menu.mm_MusicButton = Switch("Music", root, art.MusicOn, -3.3f, y, "Music");
        menu.mm_SoundButton = Switch("Sound", root, art.SoundOn, -1.1f, y, "Sound");
        Switch("Leaderboards", root, art.Leaderboards, 1.1f, y, "Scores");
        // Tag and caption differ here: the object is tagged NoAds but shows the mail picture and
        // the word Feedback.
        Switch("NoAds", root, art.Mail, 3.3f, y, "Feedback");
    }

    private static SpriteRenderer Switch(string tag, Transform root, Sprite sprite, float x, float y, string caption)
    {
        var button = RoundButton(tag, root, sprite, new Vector3(x, y, 0f), RoundRadius);
        WorldParts.Label(tag + "Caption", root, caption, new Vector3(x, y - 1.0f, -0.1f), 0.3f, Caption, 2f);
        return button;
    }

    /// <summary>The first-run tutorial's captions, turns count and ready button, shown instead of the menu.</summary>
    private static void Tutorial(PG_MainMenu menu, Transform holder, MenuArt art)
    {
        var root = WorldParts.Node("Tutorial", holder, Vector3.Zero);
        menu.tutorial = root;
        var t = root.Transform;
        menu.tutorialText1 = WorldParts.Label("TutorialText1", t, "", new Vector3(0f, 5.6f, 0f), 0.8f, SeaPalette.GoldLight, 10f);
        menu.tutorialText2 = WorldParts.Label("TutorialText2", t, "", new Vector3(0f, 4.5f, 0f), 0.55f, SeaPalette.Pearl, 10f);
        menu.tutorialText3 = WorldParts.Label("TutorialText3", t, "", new Vector3(0f, 3.7f, 0f), 0.55f, SeaPalette.Pearl, 10f);
        // The count is read once, while building; later changes to the state do not reach this
        // label by themselves.
        var turns = PG_NumberText.Of(PG_GameState.GetInstance.tutorialNoBounceTurns);
        menu.turnsText = WorldParts.Label("TurnsText", t, turns, new Vector3(0f, 1.4f, 0f), 1.5f, SeaPalette.Pearl, 10f);
        // The switch circles reach up to y -5.62, almost this button's centre at -5.6, so the
        // tutorial and the menu's root should not be active together.
        var ready = WorldParts.Sprite("ReadyToSwim", t, art.Ready, new Vector3(0f, -5.6f, 0f), Order);
        WorldParts.TapArea(ready.GameObject, "Ready", new Vector2(3.7f, 1.2f));
        WorldParts.Label("ReadyCaption", ready.Transform, "READY", new Vector3(0f, 0f, -0.1f), 0.62f, Ink, 3f);
        menu.readyToSwim = ready.GameObject;
        root.SetActive(false);
    }

    /// <summary>
    /// Fits a trigger box to the pill's picture, so the sprite must already be set. It assigns no
    /// tag, unlike RoundButton.
    /// </summary>
    private static void Solid(SpriteRenderer pill)
    {
        var box = pill.GameObject.AddComponent<BoxCollider2D>();
        box.Size = pill.Sprite!.Size;
        box.IsTrigger = true;
    }

    /// <summary>
    /// The tag serves twice: "Music" gives an object named MusicButton whose Tag is Music. The
    /// circle is a trigger, there to be hit by taps without pushing bodies.
    /// </summary>
    private static SpriteRenderer RoundButton(string tag, Transform root, Sprite sprite, Vector3 at, float radius)
    {
        var button = WorldParts.Sprite(tag + "Button", root, sprite, at, Order);
        button.GameObject.Tag = tag;
        var circle = button.GameObject.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        return button;
    }

    private static UI_MainMenu CanvasMenu(PG_GameController controller, GameObject worldMenu)
    {
        var canvas = CanvasParts.Canvas("UI_MainMenuCanvas", CanvasOrder);
        var screen = CanvasParts.Stretch("UI_MainMenu", canvas.Transform);
        // Inactive while its components are added, for the same reason as the holder in Build:
        // both get their references before the screen is switched on.
        screen.GameObject.SetActive(false);
        MenuTitle.Build(screen, CanvasParts.Top, new Vector2(0f, -180f), 1f);
        var ui = screen.GameObject.AddComponent<UI_MainMenu>();
        // This is the inner root, not the holder, so hiding it leaves PG_MainMenu and the tutorial
        // untouched.
        ui.pg_mainMenu = worldMenu;
        screen.GameObject.AddComponent<UIMainMenuController>().gameController = controller;
        screen.GameObject.SetActive(true);
        return ui;
    }
}
