using Brinefin.Content.Ui.Menu;
using Brinefin.Play;
using Brinefin.Scenes;
using Brinefin.Services;
using Brinefin.Sound;
using Engine.SceneLoading;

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
    /// Registers everything and opens the first scene; with <paramref name="autoplay"/> the bot and the
    /// screen pilot play, and are returned.
    /// </summary>
    public static Autoplay? Start(bool autoplay = false)
    {
        Register();
        var players = autoplay ? Autoplay.Attach() : null;
        SceneManager.LoadScene(FirstScene);
        return players;
    }

    /// <summary>Everything the scenes need, without loading one (benchmarks and tests load their own).</summary>
    public static void Register()
    {
        PG_EventsManager.Install();
        PG_SoundManager.Install();
        OutsideServices.UseDesktop();
        ServicePanelLook.Install();
        GameScene.Register();
        LoadingScene.Register();
    }
}
