/*
 * Creates three separate root objects, each switched off until its screen is needed, and wires
 * them to the game controller. Build reads the screen size in world units from the game state, so
 * that state must hold its final size before the call. The pause menu is returned as well as
 * stored on the controller, while the countdown and the reward are reached through the controller
 * only. Depths and sort orders keep the reward in front of the pause menu.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Hud;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.State;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Screens.Hud;

/// <summary>Builds the world-space screens over a run: the pause menu, the countdown and the shields reward.</summary>
internal static class PauseScreensBuilder
{
    public const float PauseDepth = -6f;
    public const float RewardDepth = -7f;
    public const int PauseOrder = 200;
    /// <summary>
    /// Each screen counts up from its base order for its layers: the pause menu uses 200 to 202 and
    /// the reward 300 to 302. Keep the gap when adding layers, or the two screens would mix.
    /// </summary>
    public const int RewardOrder = 300;

    public static PG_PauseMenu Build(PG_GameController controller)
    {
        var state = PG_GameState.GetInstance;
        var screen = new Vector2(state.screenWidthInWorldPoints, state.screenHeightInWorldPoints);
        var menu = BuildPauseMenu(controller, screen);
        controller.gameResumeTimer = BuildCountdown();
        controller.youGotShields = BuildReward(controller, screen);
        return menu;
    }

    private static PG_PauseMenu BuildPauseMenu(PG_GameController controller, Vector2 screen)
    {
        var art = HudArt.Instance;
        var root = WorldParts.Node("PauseMenu", null, new Vector3(0f, 0f, PauseDepth));
        // Switched off before the component is added, so the menu does not subscribe to taps until
        // it is first shown.
        root.SetActive(false);
        var menu = root.AddComponent<PG_PauseMenu>();
        menu.gameController = controller;
        var background = WorldParts.Node("Background", root.Transform, Vector3.Zero);
        // The menu scales this node by the screen scalar in Start. Tint, panel, labels and buttons
        // all hang under it, so they grow together.
        menu.background = background;
        var t = background.Transform;
        WorldParts.Tint("Tint", t, screen * 1.3f, SeaPalette.AbyssBlue.WithAlpha(0.6f), PauseOrder);
        WorldParts.Sprite("Panel", t, art.PausePanel, new Vector3(0f, 0.4f, 0f), PauseOrder + 1);
        WorldParts.Label("Title", t, "PAUSED", new Vector3(0f, 2.9f, 0f), 0.95f, SeaPalette.GoldLight);
        MenuButton(t, "Home", PG_PauseMenu.HomeTag, art.HomeButton, -2.7f, 1.5f, "HOME");
        MenuButton(t, "Resume", PG_PauseMenu.PlayTag, art.ResumeButton, 0f, 2f, "RESUME");
        MenuButton(t, "Restart", PG_PauseMenu.RestartTag, art.RestartButton, 2.7f, 1.5f, "RESTART");
        controller.pauseMenu = root;
        return menu;
    }

    private static void MenuButton(Transform parent, string name, string tag, Sprite sprite, float x, float size, string caption)
    {
        // The tag is what the pause menu's switch compares, so a tag it does not list would give a
        // button that does nothing. The caption is a sibling of the button, not a child, so its x
        // is passed again to line up with it.
        var button = WorldParts.Sprite(name, parent, sprite, new Vector3(x, 0.5f, 0f), PauseOrder + 2).GameObject;
        WorldParts.TapArea(button, tag, new Vector2(size, size));
        WorldParts.Label(name + "Caption", parent, caption, new Vector3(x, -1.05f, 0f), 0.42f, SeaPalette.Pearl, 2.6f);
    }

    private static GameObject BuildCountdown()
    {
        var root = WorldParts.Node("ResumeTimer", null, new Vector3(0f, 1f, PauseDepth));
        root.SetActive(false);
        var timer = root.AddComponent<PG_ResumeTimer>();
        WorldParts.Sprite("Ring", root.Transform, HudArt.Instance.ShieldOverlay, Vector3.Zero, PauseOrder, 2.2f);
        // The "3" matches the counter's start value; the timer writes the label again each time it
        // is enabled.
        timer.text = WorldParts.Label("Count", root.Transform, "3", Vector3.Zero, 2.4f, SeaPalette.GoldLight, 4f);
        WorldParts.Label("GetReady", root.Transform, "GET READY", new Vector3(0f, -2.2f, 0f), 0.6f, SeaPalette.Pearl);
        return root;
    }

    private static GameObject BuildReward(PG_GameController controller, Vector2 screen)
    {
        var art = HudArt.Instance;
        var root = WorldParts.Node("YouGotShields", null, new Vector3(0f, 0f, RewardDepth));
        // The order matters here: enabling the reward adds and stores the gift, so the root must
        // be off before the component joins it, or building the scene could hand out shields.
        root.SetActive(false);
        var reward = root.AddComponent<YouGotShields>();
        reward.gameController = controller;
        var t = root.Transform;
        // A node of its own, because the reward scales it to the screen; the emblem and the texts
        // stay outside it and keep their size.
        reward.bgdTint = WorldParts.Node("Tint", t, Vector3.Zero);
        WorldParts.Tint("Wash", reward.bgdTint.Transform, screen * 1.3f, SeaPalette.AbyssBlue.WithAlpha(0.8f), RewardOrder);
        reward.backRays = WorldParts.Sprite("Rays", t, art.Rays, new Vector3(0f, 1.4f, 0f), RewardOrder + 1).GameObject;
        WorldParts.Sprite("Shield", t, art.ShieldEmblem, new Vector3(0f, 1.4f, 0f), RewardOrder + 2);
        WorldParts.Label("YouGot", t, "YOU GOT", new Vector3(0f, 4.4f, 0f), 0.8f, SeaPalette.Pearl);
        WorldParts.Label("Gift", t, YouGotShields.Gift + " SHIELDS!", new Vector3(0f, -1.6f, 0f), 1.15f, SeaPalette.GoldLight);
        WorldParts.Label("TapOn", t, "Tap to go on", new Vector3(0f, -3.4f, 0f), 0.5f, SeaPalette.Pearl);
        return root;
    }
}
