/*
 * Assembles the in-run HUD from three separate roots: the world-space layer with PG_GameHud, the
 * shield button, and the canvas with score, pearls and pause button. Build creates them in that
 * order, stores the shield button's timer parts and the canvas labels on the PG_GameHud, and
 * registers the results on the controller. Each root is inactive while its parts are attached;
 * only the world-space root is activated at the end, and the other two are left inactive. HudArt
 * must be registered and the screen's world size known beforehand, as HudScreens.AddTo does for
 * the art.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.Content;
using Brinefin.Content.Ui.Hud;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.State;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.Hud;

/// <summary>Builds both HUD layers and the shield button.</summary>
internal static class HudBuilder
{
    public const float Depth = -5f;
    /// <summary>
    /// Base of the sorting orders: badge, life icons and bar backs use 110, character icons and bar
    /// fills 111, the overlay 112, and the timer and count discs 113, so the later ones lie over
    /// the earlier.
    /// </summary>
    public const int Order = 110;
    public const float ShieldAreaSize = 1.7f;

    public static PG_GameHud Build(PG_GameController controller)
    {
        var state = PG_GameState.GetInstance;
        float halfW = state.screenWidthInWorldPoints / 2f, halfH = state.screenHeightInWorldPoints / 2f;
        // Measured from the lower left corner of a view centred on the origin: 1.35 right and 2.1
        // up. A view 6 wide and 10 high gives x = -1.65 and y = -2.9.
        var shieldAt = new Vector3(1.35f - halfW, 2.1f - halfH, Depth);

        var root = WorldParts.Node("GameHUD", null, new Vector3(0f, 0f, Depth));
        // Inactive until everything is wired, because PG_GameHud.OnEnable places the pause area
        // and life icons and fills the labels, and silently skips whatever is still null.
        root.SetActive(false);
        var hud = root.AddComponent<PG_GameHud>();
        hud.gameController = controller;
        hud.pauseButton = WorldParts.Node("PauseButton", root.Transform, Vector3.Zero);
        WorldParts.TapArea(hud.pauseButton, "Pause", new Vector2(1.3f, 1.3f));
        for (var i = 0; i < hud.lives.Length; i++)
        {
            // The zero position is provisional; PG_GameHud.LayOut spreads the icons out when the
            // HUD is enabled.
            hud.lives[i] = WorldParts.Sprite("Life" + i, root.Transform, HudArt.Instance.LifeIcons["Heart_Health"], Vector3.Zero, Order).GameObject;
        }

        // Only the height counts here: PG_GameHud.OnEnable replaces x with the shield button's
        // 1.35 from the left edge. The area carries the shield button's own tag.
        hud.touchBlocker = WorldParts.Node("TouchBlocker", root.Transform, new Vector3(0f, shieldAt.Y, 0f));
        WorldParts.TapArea(hud.touchBlocker, PG_ShieldButton.AreaTag, new Vector2(ShieldAreaSize, ShieldAreaSize));

        controller.shieldUI = BuildShieldButton(controller, hud, shieldAt);
        var canvasHud = BuildCanvasHud(controller);
        // The labels live on the canvas but are written by PG_GameHud, so they have to be handed
        // over before the root is activated below, or its first score and pearl texts would be
        // lost.
        hud.UI_Score = canvasHud.scoreText;
        hud.UI_Pearls = canvasHud.pearlText;
        controller.gameHUD = root;
        controller.gameHUDScript = hud;
        controller.UI_GameHudCanvas = canvasHud;
        // Runs PG_GameHud.OnEnable with all its parts in place, so this stays the last step.
        root.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Has a root of its own rather than a place under the HUD, so the controller can show and hide
    /// it separately through shieldUI. The timer, bars, overlay and count go to the HUD, which
    /// drives them; the character pictures go to PG_ShieldButton.
    /// </summary>
    private static GameObject BuildShieldButton(PG_GameController controller, PG_GameHud hud, Vector3 at)
    {
        var art = HudArt.Instance;
        var sea = SeaArt.Instance;
        var root = WorldParts.Node("ShieldUI", null, at);
        root.SetActive(false);
        var t = root.Transform;
        WorldParts.Sprite("Badge", t, art.ShieldBadge, Vector3.Zero, Order);
        var button = root.AddComponent<PG_ShieldButton>();
        button.gameController = controller;
        button.fish = Icon("Fish", t, PG_Catalogue.GoldFish.Still);
        button.turtle = Icon("Turtle", t, PG_Catalogue.Turtle.Still);
        // The field called squid holds the NeedleFish picture.
        button.squid = Icon("NeedleFish", t, PG_Catalogue.NeedleFish.Still);
        button.dolphin = Icon("Dolphin", t, PG_Catalogue.Dolphin.Still);
        hud.shieldOverlay = WorldParts.Sprite("Overlay", t, art.ShieldOverlay, Vector3.Zero, Order + 2).GameObject;
        // Hidden for now; PG_GameHud shows it when no shield is owned or during the cool-down.
        hud.shieldOverlay.SetActive(false);
        (hud.shieldConsumingBar, hud.shieldConsumingBarTexture) = Bar("ConsumingBar", t, SeaPalette.CoralCyan);
        (hud.shieldCoolDownBar, hud.shieldCoolDownBarTexture) = Bar("CoolDownBar", t, SeaPalette.Orange);
        hud.shieldTimer = WorldParts.Node("ShieldTimer", t, Vector3.Zero);
        // The seconds sit on a dark disc so they read over the character's picture.
        WorldParts.Sprite("TimerDisc", hud.shieldTimer.Transform, art.ShieldOverlay, Vector3.Zero, Order + 3, 0.8f);
        hud.shieldTimerText = WorldParts.Label("Seconds", hud.shieldTimer.Transform, "", Vector3.Zero, 0.8f, SeaPalette.GoldLight, 1.6f);
        hud.shieldTimer.SetActive(false);
        WorldParts.Sprite("CountDisc", t, art.ShieldOverlay, new Vector3(0.62f, 0.62f, 0f), Order + 3, 0.42f);
        // The "0" is a placeholder that ShowShieldCount overwrites when the HUD is enabled.
        hud.totalShields = WorldParts.Label("ShieldCount", t, "0", new Vector3(0.62f, 0.62f, 0f), 0.36f, SeaPalette.GoldLight, 1f);
        return root;
    }

    private static GameObject Icon(string name, Transform parent, Sprite sprite)
    {
        var icon = WorldParts.Sprite(name, parent, sprite, Vector3.Zero, Order + 1, 0.72f).GameObject;
        icon.SetActive(false);
        return icon;
    }

    /// <summary>
    /// Both bars sit at the same spot, 0.95 below the button's centre, and start hidden; PG_GameHud
    /// shows one per phase of the shield timer.
    /// </summary>
    private static (GameObject Bar, PG_FillBar Fill) Bar(string name, Transform parent, Color color)
    {
        var art = HudArt.Instance;
        var bar = WorldParts.Node(name, parent, new Vector3(0f, -0.95f, 0f));
        WorldParts.Sprite("Back", bar.Transform, art.BarBack, Vector3.Zero, Order);
        // PG_FillBar scales the fill about its left end, so that end is put at the left edge of
        // the centred back. A fill 1.2 wide starts at x = -0.6, and at half amount reaches 0.
        var fill = WorldParts.Sprite("Fill", bar.Transform, art.BarFill, new Vector3(-art.BarFill.Size.X / 2f, 0f, 0f), Order + 1);
        fill.Color = color;
        var filled = bar.AddComponent<PG_FillBar>();
        filled.fill = fill;
        bar.SetActive(false);
        return (bar, filled);
    }

    private static UI_GameHUD BuildCanvasHud(PG_GameController controller)
    {
        var canvas = CanvasParts.Canvas("HudCanvas", HudScreens.HudCanvasOrder);
        var rect = CanvasParts.Stretch("UI_GameHUD", canvas.Transform);
        var root = rect.GameObject;
        root.SetActive(false);
        var screen = root.AddComponent<UI_GameHUD>();
        screen.gameController = controller;
        var t = root.Transform;
        screen.scoreText = CanvasParts.Text("Score", t, "0", CanvasParts.Top, new Vector2(0f, -60f), new Vector2(320f, 96f), 72f, SeaPalette.Pearl);
        CanvasParts.Image("PearlIcon", t, SeaArt.Instance.Pearl, CanvasParts.TopRight, new Vector2(-38f, -46f), new Vector2(44f, 44f));
        screen.pearlText = CanvasParts.Text("Pearls", t, "0", CanvasParts.TopRight, new Vector2(-132f, -46f), new Vector2(140f, 50f), 34f,
            SeaPalette.GoldLight, TextAnchor.MiddleRight);
        screen.pauseButton = CanvasParts.Button("PauseButton", t, HudArt.Instance.PauseButton, CanvasParts.TopLeft, new Vector2(33f, -45f),
            new Vector2(62f, 62f), screen.OnPause);
        // Starts unusable, so OnPause is not reached through this button until other code enables
        // it. The world-space "Pause" area is handled apart from it, in PG_GameHud.OnFingerDown.
        screen.pauseButton.Interactable = false;
        return screen;
    }
}
