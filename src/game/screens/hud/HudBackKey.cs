using Engine;

namespace Brinefin;

/// <summary>
/// Hands the HUD's back-key actions (pause, resume from the pause menu, home from the game-over
/// screen) to the scene's back-key handler when the scene starts, whichever was built first.
/// </summary>
public sealed class HudBackKey : Component
{
    public Action? pauseRun;
    public Action? resumeFromPause;
    public Action? gameOverHome;

    protected override void Start()
    {
        var handlers = new List<AndroidBackButton>();
        GameObject.FindObjectsOfType(handlers);
        foreach (var handler in handlers)
        {
            handler.pauseRun ??= pauseRun;
            handler.resumeFromPause ??= resumeFromPause;
            handler.gameOverHome ??= gameOverHome;
        }
    }
}
