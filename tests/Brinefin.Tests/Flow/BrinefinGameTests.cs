/*
 * Starts the whole game through BrinefinGame and follows it from the loading scene to the game
 * scene, or to the point where it waits for the player. Server addresses point at closed local
 * ports, so fetches fail on this machine and no outside server is needed. The last test calls
 * Register alone and looks at the services it leaves in OutsideServices.
 */
using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.Screens.Loading;
using Brinefin.Services;
using Brinefin.State;
using Engine.Device;
using Engine.Logging;
using Engine.SceneLoading;
using Engine.SceneObjects;
using Engine.SettingsStore;

namespace Brinefin.Tests.Flow;

public class BrinefinGameTests
{
    /// <summary>
    /// The longest a scene switch or an expected log line may take before the test fails.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Fact]
    public void AReturningPlayerGoesFromTheLoadingSceneToTheGameSceneWhoseControllerStarts()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // Stands for an agreement given earlier; without it the loading scene stays, as the fresh
        // install test shows.
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 1);
        PG_GameSettings.GameBackendAddress = LoopbackServer.ClosedAddress();
        PG_LoadingSettings.SdkServerAddress = LoopbackServer.ClosedAddress();

        var autoplay = BrinefinGame.Start();
        game.Host.Step();

        Assert.Null(autoplay);
        Assert.Equal(LoadingScene.Name, SceneManager.ActiveSceneName);
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveSceneName == GameScene.Name, Limit));
        // One more step after the switch gives the new scene's controller the chance to start.
        game.Host.Step();
        Assert.NotNull(GameObject.FindWithTag("GameController")?.GetComponent<PG_GameController>());
        Assert.Equal(300, Application.TargetFrameRate);
        Assert.IsType<PG_EventsManager>(PG_Events.Manager);
        // The refused fetch is the evidence that the controller really started and asked for its
        // configuration.
        Assert.True(game.Host.StepUntil(() => Log.Contains("LOAD GAME ERROR "), Limit));
    }

    [Fact]
    public void AFreshInstallWaitsOnTheLoadingSceneForThePrivacyAgreement()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        PG_LoadingSettings.SdkServerAddress = LoopbackServer.ClosedAddress();

        BrinefinGame.Start();
        // Many steps, so that a switch that came late would still be caught.
        game.Host.Step(120);

        Assert.Equal(LoadingScene.Name, SceneManager.ActiveSceneName);
        Assert.True(GameObject.Find("PrivacyPolicyPanel")?.ActiveInHierarchy);
    }

    [Fact]
    public void WithAutoplayTheBotAndThePilotOutliveTheSceneSwitches()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        Settings.SetInt(PG_LoadingScreen.AgreedKey, 1);
        PG_GameSettings.GameBackendAddress = LoopbackServer.ClosedAddress();
        PG_LoadingSettings.SdkServerAddress = LoopbackServer.ClosedAddress();

        var autoplay = BrinefinGame.Start(autoplay: true);
        Assert.True(game.Host.StepUntil(() => SceneManager.ActiveSceneName == GameScene.Name, Limit));

        Assert.NotNull(autoplay);
        // Both objects are made before the scene switches, and a switch that destroyed them would
        // leave autoplay holding dead references.
        Assert.False(autoplay.Bot.IsDestroyed);
        Assert.False(autoplay.Pilot.IsDestroyed);
        Assert.Equal(0, autoplay.Bot.Stats.RunsEnded);
    }

    [Fact]
    public void TheGamesStartPutsTheDesktopServicesInPlaceInTheGamesPanelLook()
    {
        using var game = new GameFixture(seed: 7, gameScene: false);
        // A known earlier instance makes the replacement visible: NotSame fails if Register keeps
        // a service that is already set.
        var earlier = new DesktopVideoAds();
        OutsideServices.VideoAds = earlier;

        BrinefinGame.Register();

        Assert.NotSame(earlier, OutsideServices.VideoAds);
        Assert.True(OutsideServices.VideoAds.IsReady(PG_GameController.RewardedVideoPlacement));
        Assert.IsType<LocalSocialNetwork>(OutsideServices.SocialNetwork);
        Assert.NotSame(ServicePanelStyle.Plain, ServicePanelStyle.Current);
    }
}
