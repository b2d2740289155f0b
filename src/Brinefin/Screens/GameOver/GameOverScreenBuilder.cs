/*
 * Builds the game-over display and its logic as two separate objects. PG_GameOver sits on an
 * inactive menu object and handles most of the buttons, while UI_GameOver sits on the canvas root,
 * holds the score texts and handles the Zintra button. Both are given the controller and then
 * stored in it, which is how the rest of the game reaches them. The ad view is built here as well,
 * on a canvas of its own.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Hud;
using Brinefin.Content.Ui.Menu;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Hud;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.GameOver;

/// <summary>Builds the game-over panel and the game-over controller that its buttons call.</summary>
internal static class GameOverScreenBuilder
{
    public static PG_GameOver Build(PG_GameController controller)
    {
        var menuObject = new GameObject("GameOverMenu");
        menuObject.SetActive(false);
        var gameOver = menuObject.AddComponent<PG_GameOver>();
        gameOver.gameController = controller;

        var menu = MenuArt.Instance;
        var art = HudArt.Instance;
        var canvas = CanvasParts.Canvas("GameOverCanvas", HudScreens.OfferCanvasOrder);
        var root = CanvasParts.Stretch(UI_GameOver.ScreenName, canvas.Transform).GameObject;
        // Switched off before the component is added, so the fields below are filled while the
        // screen is still inactive.
        root.SetActive(false);
        var screen = root.AddComponent<UI_GameOver>();
        screen.gameController = controller;
        var t = root.Transform;
        CanvasParts.Dim(t, 0.35f);
        CanvasParts.Text("Title", t, "GAME OVER", CanvasParts.Centre, new Vector2(0f, 365f), new Vector2(500f, 90f), 68f, SeaPalette.GoldLight);

        var panel = CanvasParts.Image("ScorePanel", t, menu.Card, CanvasParts.Centre, new Vector2(0f, 110f), new Vector2(460f, 380f), sliced: true).Transform;
        CanvasParts.Text("ScoreHeading", panel, "SCORE", CanvasParts.Centre, new Vector2(0f, 145f), new Vector2(300f, 36f), 26f, SeaPalette.RockLight);
        screen.LastScore = CanvasParts.Text("LastScore", panel, "0", CanvasParts.Centre, new Vector2(0f, 85f), new Vector2(360f, 96f), 88f, SeaPalette.Pearl);
        // The four figures form a grid of two columns, 110 units left and right of the panel's
        // centre. Each text is 210 wide, which leaves 10 units between the columns.
        screen.BestTodayScore = Figure(panel, "BEST TODAY", new Vector2(-110f, -20f));
        screen.TopScore = Figure(panel, "TOP SCORE", new Vector2(110f, -20f));
        screen.PearlsCollected = Figure(panel, "PEARLS", new Vector2(-110f, -120f));
        screen.TotalPearls = Figure(panel, "TOTAL PEARLS", new Vector2(110f, -120f));

        var again = CanvasParts.Button("PlayAgain", t, menu.ButtonFace, CanvasParts.Centre, new Vector2(0f, -150f), new Vector2(380f, 100f),
            gameOver.Restart, sliced: true);
        CanvasParts.Caption(again, "PLAY AGAIN", 42f, SeaPalette.AbyssBlue);
        // The four round buttons stand 120 units apart and are 100 wide, leaving gaps of 20; a
        // fifth would need new offsets for the whole row.
        RoundButton(t, "Home", art.HomeButton, -180f, gameOver.HomeButtonFromGameOver);
        RoundButton(t, "Shop", art.ShopButton, -60f, gameOver.CharacterSelect);
        RoundButton(t, "Leaderboards", menu.Leaderboards, 60f, gameOver.LeaderboardPressed);
        RoundButton(t, "Share", art.ShareButton, 180f, gameOver.Facebook);
        screen.zintraButton = CanvasParts.Button("ZintraButton", t, menu.Zintra, CanvasParts.Centre, new Vector2(0f, -390f), new Vector2(300f, 75f),
            screen.OnZintraClicked);
        // A child of the button, so it moves and hides with it. Texts from CanvasParts take no
        // taps, so a tap on the number still reaches the button.
        screen.zintraPoints = CanvasParts.Text("ZintraPoints", screen.zintraButton.Transform, "0", CanvasParts.Centre, new Vector2(30f, 0f),
            new Vector2(200f, 60f), 34f, SeaPalette.Pearl);

        gameOver.adsView = AdsViewBuilder.Build();
        controller.gameOverMenu = menuObject;
        // ContinueScreenBuilder.Build reads this field, so it must be set before that builder
        // runs.
        controller.UI_gameOverCanvas = screen;
        return gameOver;
    }

    /// <summary>
    /// Places a heading 30 units above the given point and its value 14 below: for (-110, -20) they
    /// land at y 10 and -34. Returns only the value text, since the heading does not change.
    /// </summary>
    private static UiText Figure(Transform panel, string heading, Vector2 at)
    {
        CanvasParts.Text(heading, panel, heading, CanvasParts.Centre, at + new Vector2(0f, 30f), new Vector2(210f, 30f), 22f, SeaPalette.RockLight);
        return CanvasParts.Text(heading + "Value", panel, "0", CanvasParts.Centre, at - new Vector2(0f, 14f), new Vector2(210f, 56f), 46f, SeaPalette.GoldLight);
    }

    private static void RoundButton(Transform parent, string name, Sprite sprite, float x, Action onClick) =>
        CanvasParts.Button(name, parent, sprite, CanvasParts.Centre, new Vector2(x, -275f), new Vector2(100f, 100f), onClick);
}
