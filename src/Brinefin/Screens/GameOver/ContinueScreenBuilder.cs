/*
 * Builds the continue offer and the skipped-video panel as two cards under one root, fills the
 * fields of the UI_ContinueGame on that root and hands the screen to the controller. The root
 * starts inactive with the offer active and the skipped panel inactive inside it, so switching on
 * the root alone shows the offer. The game-over screen has to be built first, because this one
 * picks it up from the controller.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Play;
using Brinefin.Screens.Common;
using Brinefin.Screens.Feedback;
using Brinefin.Screens.Hud;

namespace Brinefin.Screens.GameOver;

/// <summary>Builds the continue offer with its skipped-video panel.</summary>
internal static class ContinueScreenBuilder
{
    public static UI_ContinueGame Build(PG_GameController controller, PG_GameHud hud)
    {
        var menu = MenuArt.Instance;
        var canvas = CanvasParts.Canvas("ContinueCanvas", HudScreens.OfferCanvasOrder);
        var root = CanvasParts.Stretch(UI_ContinueGame.ScreenName, canvas.Transform).GameObject;
        root.SetActive(false);
        var screen = root.AddComponent<UI_ContinueGame>();
        screen.gameController = controller;
        screen.gameHUD = hud;
        // The screen's switchable object is this root, not the canvas object above it, which stays
        // active.
        screen.continueCanvas = root;
        // GameOverScreenBuilder.Build sets UI_gameOverCanvas. If it has not run yet, this stores
        // null without any error.
        screen.gameOverCanvas = controller.UI_gameOverCanvas?.GameObject;
        // The dim belongs to the root rather than to a card, so it stays when one card gives way
        // to the other.
        CanvasParts.Dim(root.Transform, 0.45f);

        var offer = CanvasParts.Image("ContinuePanel", root.Transform, menu.Card, CanvasParts.Centre, new Vector2(0f, 40f), new Vector2(460f, 520f), sliced: true);
        var t = offer.Transform;
        CanvasParts.Text("Title", t, "CONTINUE?", CanvasParts.Centre, new Vector2(0f, 195f), new Vector2(420f, 70f), 54f, SeaPalette.GoldLight);
        CanvasParts.Text("Line", t, "Swim on from where you stopped.", CanvasParts.Centre, new Vector2(0f, 130f), new Vector2(420f, 40f), 24f, SeaPalette.Pearl);
        screen.buyButton = CanvasParts.Button("BuyButton", t, menu.ButtonFace, CanvasParts.Centre, new Vector2(0f, 35f), new Vector2(370f, 92f),
            screen.ContinueGameClicked, sliced: true);
        screen.buyButtonText = CanvasParts.Caption(screen.buyButton, "", 34f, SeaPalette.AbyssBlue);
        // The offer shows while game time stands still.
        screen.priceCue = screen.buyButtonText.GameObject.AddComponent<PG_ShortfallCue>();
        // The shake is in canvas pixels here. The cue's default of 0.12 is meant for world units
        // and would not be visible on this canvas.
        screen.priceCue.shakeAmount = new Vector3(12f, 0f, 0f);
        screen.priceCue.realTime = true;
        // A disabled button sends its taps here instead of to ContinueGameClicked, so the cue
        // plays only while the buy button is disabled.
        screen.buyButton.OnClickWhileDisabled.AddListener(screen.priceCue.Play);
        screen.watchButton = CanvasParts.Button("WatchButton", t, menu.QuietButtonFace, CanvasParts.Centre, new Vector2(0f, -75f), new Vector2(370f, 92f),
            screen.WatchVideoToContinueClicked, sliced: true);
        CanvasParts.Caption(screen.watchButton, "WATCH A VIDEO", 32f, SeaPalette.Pearl);
        var abandon = CanvasParts.Button("NoThanks", t, menu.QuietButtonFace, CanvasParts.Centre, new Vector2(0f, -190f), new Vector2(260f, 66f),
            screen.AbandonGameClicked, sliced: true);
        CanvasParts.Caption(abandon, "NO THANKS", 26f, SeaPalette.RockLight);
        screen.continuePanel = offer.GameObject;

        var skipped = CanvasParts.Image("SkippedPanel", root.Transform, menu.Card, CanvasParts.Centre, new Vector2(0f, 40f), new Vector2(460f, 440f), sliced: true);
        // From here on the variable points at the skipped card, so the parts below are placed from
        // that card's centre.
        t = skipped.Transform;
        CanvasParts.Text("Title", t, "VIDEO SKIPPED", CanvasParts.Centre, new Vector2(0f, 150f), new Vector2(420f, 64f), 46f, SeaPalette.GoldLight);
        CanvasParts.Text("Line", t, "Watch the video to the end to swim on.", CanvasParts.Centre, new Vector2(0f, 70f), new Vector2(380f, 80f), 26f, SeaPalette.Pearl);
        var again = CanvasParts.Button("WatchAgain", t, menu.ButtonFace, CanvasParts.Centre, new Vector2(0f, -40f), new Vector2(340f, 88f),
            screen.OnSkippedOKClicked, sliced: true);
        CanvasParts.Caption(again, "WATCH AGAIN", 32f, SeaPalette.AbyssBlue);
        var decline = CanvasParts.Button("NoThanks", t, menu.QuietButtonFace, CanvasParts.Centre, new Vector2(0f, -150f), new Vector2(260f, 66f),
            screen.OnSkippedNoThanksClicked, sliced: true);
        CanvasParts.Caption(decline, "NO THANKS", 26f, SeaPalette.RockLight);
        screen.skippedPanel = skipped.GameObject;
        skipped.GameObject.SetActive(false);

        controller.continueCanvas = screen;
        return screen;
    }
}
