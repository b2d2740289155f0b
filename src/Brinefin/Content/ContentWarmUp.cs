using Brinefin.Content.Audio;
using Brinefin.Content.Ui.Hud;
using Brinefin.Content.Ui.Menu;
using Engine.Text;

namespace Brinefin.Content;

/// <summary>
/// Draws the game's art, synthesises its sounds and finds the texts' font on workers, begun by a host
/// at its own start, beside its window and its backend. Drawing is pure work on pixels and samples; the
/// first use on the main thread finds each set made or waits for it, and gets the very same objects
/// either way. Uploading to the GPU stays with the main thread.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Returns at once; the sets are made once whoever asks first.</summary>
    public static void Begin()
    {
        _ = Task.Run(static () => SeaArt.Instance);
        _ = Task.Run(static () => MenuArt.Instance);
        _ = Task.Run(static () => HudArt.Instance);
        _ = Task.Run(static () => LeaderboardArt.Instance);
        _ = Task.Run(static () => GameSounds.All);
        _ = Task.Run(static () => Font.Default);
    }
}
