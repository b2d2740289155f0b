/*
 * Starts the application's loading scene as a player would meet it and follows it to the game
 * scene, which is replaced by a builder that counts its calls. The constructor registers both
 * scenes and loads the first, so each test begins with the loading screen already up and no
 * agreement stored. From there the tests tap the buttons of the privacy panel, step the host and
 * watch gameScenesBuilt. A later start is played by restarting the game on the same data and
 * calling Start again.
 */
using Brinefin.Scenes;
using Brinefin.Screens.Loading;
using Brinefin.State;
using Engine.Device;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Tests.Screens.Menu;

/// <summary>
/// The application's first scene on the headless host, with a stand-in game scene behind it, across
/// application restarts on the same data folder.
/// </summary>
public sealed class LoadingSceneTests : IDisposable
{
    private readonly GameFixture game = new(seed: 7, gameScene: false);
    /// <summary>
    /// Stands for the arrival in the game scene: 0 while the loading screen waits, 1 after the
    /// switch.
    /// </summary>
    private int gameScenesBuilt;

    public LoadingSceneTests() => Start();

    public void Dispose() => game.Dispose();

    private void Start()
    {
        LoadingScene.Register();
        SceneManager.Register(PG_GameState.GameSceneName, () =>
        {
            gameScenesBuilt++;
            new GameObject("GameSceneContent");
        });
        SceneManager.LoadScene(LoadingScene.Name);
        game.Host.Step();
    }

    /// <summary>
    /// Gives null once the loading scene is gone and throws if two loading screens exist at once.
    /// </summary>
    private static PG_LoadingScreen? Screen()
    {
        var found = new List<PG_LoadingScreen>();
        GameObject.FindObjectsOfType(found);
        return found.SingleOrDefault();
    }

    private void TapButton(string name)
    {
        var button = GameObject.Find(name)!;
        // The tap goes to a screen point and not to the button, so a point that misses the
        // interface is reported here and not as a tap without effect.
        var hit = UiInput.Raycast(Center(button));
        Assert.NotNull(hit);
        game.Host.Tap(Center(button));
        game.Host.Step();
    }

    /// <summary>The screen point at the middle of a canvas element, found by walking its rectangle up to the canvas.</summary>
    private static System.Numerics.Vector2 Center(GameObject element)
    {
        // Adds up the anchored positions below the canvas, scales the sum and counts it from the
        // middle of the screen. At scale 1 on a 540x960 screen, a button at (0, -100) in a panel
        // at (0, 50) gives (270, 430). This holds for elements anchored at their parent's centre,
        // and the element must lie below a canvas.
        var offset = System.Numerics.Vector2.Zero;
        Canvas? canvas = null;
        for (var t = element.Transform; t != null; t = t.Parent)
        {
            canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas != null)
            {
                break;
            }

            offset += t.GameObject.RectTransform!.AnchoredPosition;
        }
        return new System.Numerics.Vector2(Engine.Device.Screen.Width / 2f, Engine.Device.Screen.Height / 2f) + offset * canvas!.ScaleFactor;
    }

    [Fact]
    public void TheFirstStartAsksForThePrivacyAgreementAndWaitsForIt()
    {
        // Two seconds' worth of frames at 60 per second, without an answer to the panel, must not
        // start the game scene.
        game.Host.Step(120);

        var screen = Screen()!;
        Assert.True(screen.ppPanel!.ActiveSelf);
        Assert.False(screen.loadingBar!.ActiveSelf);
        Assert.Equal(0, gameScenesBuilt);
        Assert.True(game.State.shouldShowHideMainMenu);
        Assert.NotNull(GameObject.Find(ZintraInitializer.SceneObjectName));
        Assert.True(game.Host.Drawing.TextsContaining("Privacy Policy").Count > 0);
    }

    [Fact]
    public void AgreeingIsStoredAndTheGameSceneLoadsBehindTheBarWhileTheSdkObjectLivesOn()
    {
        game.Host.Step();
        TapButton("Agree");
        Assert.Equal(1, Settings.GetInt(PG_LoadingScreen.AgreedKey));
        Assert.False(Screen()!.ppPanel!.ActiveSelf);

        Assert.True(game.Host.StepUntil(() => gameScenesBuilt == 1, TimeSpan.FromSeconds(10)));

        Assert.Equal(PG_GameState.GameSceneName, SceneManager.ActiveSceneName);
        Assert.NotNull(GameObject.Find(ZintraInitializer.SceneObjectName));
        // The loading screen went away with its scene, while the SDK object found above outlived
        // the switch.
        Assert.Null(Screen());
    }

    [Fact]
    public void OnceAgreedALaterStartNeverShowsThePanelAndLoadsAtOnce()
    {
        game.Host.Step();
        TapButton("Agree");
        game.Host.StepUntil(() => gameScenesBuilt == 1, TimeSpan.FromSeconds(10));

        // The agreement has to be saved before the restart, or the later start might not find it.
        Settings.Save();
        game.Restart();
        // The counter belongs to the test and survives the restart, so it is set back by hand
        // before the scene starts again.
        gameScenesBuilt = 0;
        Start();
        var screen = Screen()!;
        var panelSeen = false;
        for (var i = 0; i < 60 && gameScenesBuilt == 0; i++)
        {
            // Looked at before every step, so that a panel flashing up for a single frame is
            // caught too.
            panelSeen |= screen.ppPanel!.ActiveSelf;
            game.Host.Step();
        }

        Assert.False(panelSeen);
        Assert.Equal(1, gameScenesBuilt);
    }

    [Fact]
    public void TheBarRunsToHalfWhileLoadingThenClosesInByFivePercentOfTheRestPerFrame()
    {
        // The constructor has already started the scene without an agreement, so the key is set
        // and the scene loaded once more to go straight to the bar.
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 1);
        SceneManager.LoadScene(LoadingScene.Name);
        game.Host.Step();
        var fill = Screen()!.loadingSpinner!;
        var widths = new List<float>();
        for (var i = 0; i < 60 && gameScenesBuilt == 0; i++)
        {
            game.Host.Step();
            // After the switch the screen no longer exists, and widths are taken only while it
            // does.
            if (Screen() != null)
            {
                widths.Add(fill.SizeDelta.X);
            }
        }

        // Loading progress up to 0.9 is spread over 400 units of width: 0.45 / 0.9 * 400 = 200.
        // After that the fraction gains 5 percent of what is missing: 0.5 + 0.05 * 0.5 = 0.525.
        Assert.Equal(200f, PG_LoadingScreen.WidthWhileLoading(0.45f), 3);
        Assert.Equal(400f, PG_LoadingScreen.WidthWhileLoading(0.9f), 3);
        Assert.Equal(0.525f, PG_LoadingScreen.NextFraction(0.5f), 5);
        var afterHalf = widths.SkipWhile(w => w < 399.99f).ToList();
        // The switch to the loaded scene comes a frame after activation is allowed, so the bar is last seen at half.
        Assert.Equal(400f, afterHalf[0], 2);
        Assert.Equal(1, gameScenesBuilt);
        Assert.All(widths.TakeWhile(w => w < 400f), w => Assert.InRange(w, 0f, 400f));
    }

    [Fact]
    public void ThePolicyButtonOpensTheConfiguredPage()
    {
        PG_LoadingSettings.PrivacyPolicyLink = "https://brinefin.example/privacy-v2";
        game.Host.Step();

        TapButton("GotoPP");

        Assert.Equal(["https://brinefin.example/privacy-v2"], Application.OpenedUrls);
        // Reading the policy doesn't count as agreeing, so the game scene must not have been
        // built.
        Assert.Equal(0, gameScenesBuilt);
    }
}
