using Engine;

namespace Brinefin;

/// <summary>
/// The game's one entry point for a host: registers the game's services, content and scenes, then opens
/// the first scene, the loading scene, which starts the SDK and then loads the game scene. The host
/// creates its engine runtime first and steps frames afterwards.
/// </summary>
public static class BrinefinGame
{
    public const string FirstScene = LoadingScene.Name;

    /// <summary>
    /// Registers everything and opens the first scene; with <paramref name="autoplay"/> a bot plays, which is
    /// returned, and the screen pilot (<see cref="PG_ScreenPilot.Find"/>) takes the screens around the runs.
    /// </summary>
    public static PG_AutoPlayer? Start(bool autoplay = false)
    {
        Register();
        // The pilot answers the screens, so the bot only steers and the two never race for a button.
        var bot = autoplay ? PG_AutoPlayer.Attach(answersScreens: false) : null;
        if (autoplay)
            PG_ScreenPilot.Attach();
        SceneManager.LoadScene(FirstScene);
        return bot;
    }

    /// <summary>Everything the scenes need, without loading one (benchmarks and tests load their own).</summary>
    public static void Register()
    {
        PG_EventsManager.Install();
        PG_SoundManager.Install();
        ServicePanelLook.Install();
        GameScene.Register();
        LoadingScene.Register();
    }
}
