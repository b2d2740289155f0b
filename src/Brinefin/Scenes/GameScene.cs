using Brinefin.Content;
using Brinefin.Play;
using Brinefin.Screens.Hud;
using Brinefin.Screens.Leaderboards;
using Brinefin.Screens.Menu;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.SceneLoading;
using Engine.SceneObjects;

namespace Brinefin.Scenes;

/// <summary>
/// The scene "GameScene": the run's world, then the screens over it. Each screen adds one line to
/// <see cref="Build"/> that builds it from the world and hooks it into the controller.
/// </summary>
public static class GameScene
{
    public const string Name = PG_GameState.GameSceneName;

    /// <summary>Registers the run's content and this scene with the engine; call once per engine start.</summary>
    public static void Register()
    {
        SeaContent.Register();
        AdDownloaderTemplate.Register();
        SceneManager.Register(Name, Build);
    }

    public static void Build()
    {
        var world = RunWorld.Build();
        HudScreens.AddTo(world);
        MenuScreens.AddTo(world);
        LeaderboardScreens.AddTo(world);
        // The screen sets hand it their back actions when the scene starts.
        new GameObject("AndroidBackButton").AddComponent<AndroidBackButton>();
    }
}
