/*
 * Registers and builds the application's first scene. Register only hands Build to the scene
 * manager; Build then creates the scene's objects in code. The PG_LoadingScreen component is the
 * hub: Bar and PrivacyPanel each return a root that starts inactive, Build stores it in the
 * component's fields, and the panel's buttons call back into the component, so it must exist
 * before the panel is made. The SDK initializer comes last, after its template is registered.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Screens.Common;
using Brinefin.Screens.Loading;
using Brinefin.Screens.Menu;
using Engine.Assets;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Scenes;

/// <summary>
/// The scene "LoadingScene", the application's first: the SDK's initializer (which creates the SDK's
/// scene object that lives on through every later scene), the privacy-policy panel and the progress
/// bar behind which the game scene loads.
/// </summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    /// <summary>Laid out on a 1080 x 1920 reference, so the full bar (800 units) spans most of the width.</summary>
    public static readonly Vector2 Reference = new(1080f, 1920f);

    public const float BarHeight = 30f;

    /// <summary>Registers the scene with the engine; call once per engine start.</summary>
    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build()
    {
        // The registry may already hold the template when the scene is built again, so it is
        // registered only when missing.
        if (!Resources.HasTemplate(ZintraUIScript.TemplatePath))
        {
            ZintraUIScript.RegisterTemplate();
        }

        var art = MenuArt.Instance;
        var canvas = CanvasParts.Canvas("LoadingCanvas", 0);
        // Replaces the 540 x 960 layout CanvasParts.Canvas is made for, so an offset or size here
        // covers half the share of the width that the same number covers on a default canvas.
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = Reference;
        var root = canvas.Transform;

        var backdrop = CanvasParts.Stretch("Backdrop", root).GameObject.AddComponent<UiImage>();
        backdrop.Sprite = art.Backdrop;
        backdrop.RaycastTarget = false;
        MenuTitle.Build(root, CanvasParts.Centre, new Vector2(0f, 520f), 2f);

        var screen = new GameObject("PG_LoadingScreen").AddComponent<PG_LoadingScreen>();
        (screen.loadingBar, screen.loadingSpinner) = Bar(root, art);
        screen.ppPanel = PrivacyPanel(root, art, screen);

        var initializer = new GameObject("ZintraInitializer").AddComponent<ZintraInitializer>();
        initializer.ZintraServer = PG_LoadingSettings.SdkServerAddress;
        initializer.ZintraAppID = PG_LoadingSettings.SdkAppId;
        // A null test control skips the block and leaves both auto-test fields as the initializer
        // has them.
        if (PG_LoadingSettings.SdkTestControl is { } testControl)
        {
            initializer.EnableAutoTest = true;
            initializer.AutoTest = testControl;
        }
    }

    private static (GameObject Root, RectTransform Fill) Bar(Transform parent, MenuArt art)
    {
        var root = CanvasParts.Rect("LoadingBar", parent, CanvasParts.Centre, new Vector2(0f, -600f), new Vector2(PG_LoadingScreen.FullWidth, 80f));
        CanvasParts.Text("Caption", root, "Loading the sea...", CanvasParts.Centre, new Vector2(0f, 70f), new Vector2(800f, 60f), 40f, SeaPalette.Pearl);
        // The track exceeds the fill's full size by 24 units each way, a rim of 12 on every side:
        // 824 x 54 for a full width of 800.
        CanvasParts.Image("Track", root, art.BarTrack, CanvasParts.Centre, Vector2.Zero,
            new Vector2(PG_LoadingScreen.FullWidth + 24f, BarHeight + 24f), sliced: true);
        var fill = CanvasParts.Image("Fill", root, art.BarFill, CanvasParts.Centre, new Vector2(-PG_LoadingScreen.FullWidth / 2f, 0f),
            new Vector2(0f, BarHeight), sliced: true);
        var fillRect = fill.GameObject.RectTransform!;
        // With the pivot on the left edge, the anchored position pins that edge at minus half the
        // full width (-400 for 800), so raising the width from 0 grows the bar to the right only.
        // A centred pivot would spread it both ways.
        fillRect.Pivot = new Vector2(0f, 0.5f);
        root.GameObject.SetActive(false);
        return (root.GameObject, fillRect);
    }

    private static GameObject PrivacyPanel(Transform parent, MenuArt art, PG_LoadingScreen screen)
    {
        var panel = CanvasParts.Stretch("PrivacyPolicyPanel", parent);
        CanvasParts.Dim(panel, 0.6f);
        var card = CanvasParts.Image("Card", panel, art.Card, CanvasParts.Centre, new Vector2(0f, -120f), new Vector2(900f, 900f), sliced: true);
        var t = card.Transform;
        CanvasParts.Text("Title", t, "Privacy Policy", CanvasParts.Centre, new Vector2(0f, 340f), new Vector2(820f, 90f), 64f, SeaPalette.GoldLight);
        // Offsets run from the card's centre: the body spans 275 to -55, Agree -105 to -235 and
        // the policy button -275 to -385, which leaves gaps of 50 and 40 units for longer text.
        CanvasParts.Text("Body", t, "Brinefin keeps your progress on this device and sends game events to its servers "
            + "to improve the game. Please read our privacy policy and agree to it to start swimming.",
            CanvasParts.Centre, new Vector2(0f, 110f), new Vector2(780f, 330f), 40f, SeaPalette.Pearl);
        var agree = CanvasParts.Button("Agree", t, art.ButtonFace, CanvasParts.Centre, new Vector2(0f, -170f), new Vector2(560f, 130f), screen.Agree, sliced: true);
        CanvasParts.Caption(agree, "I Agree", 54f, SeaPalette.Outline with { A = 1f });
        var policy = CanvasParts.Button("GotoPP", t, art.QuietButtonFace, CanvasParts.Centre, new Vector2(0f, -330f), new Vector2(560f, 110f), screen.GotoPP, sliced: true);
        CanvasParts.Caption(policy, "Read the policy", 42f, SeaPalette.Pearl);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
