using Engine.Logging;

namespace Brinefin.App.Tests;

[Collection(WholeGame.Name)]
public sealed class PopupsInTheWindowTests : IDisposable
{
    /// <summary>
    /// Set to a folder to run these and keep the screenshots there (docs/screenshots is where they are shown).
    /// Unset, they are skipped: the pilot reaches some popups only after minutes of play in real time.
    /// </summary>
    public const string ShotsVariable = "BRINEFIN_POPUP_SHOTS";

    // A hang guard: the sign-up is over within a minute at the paced 300 frames a second.
    private const int FrameLimit = 300 * 600;

    private static readonly string[] Titles =
        ["Welcome", "Zintra", PopupShotHost.SignUpTitle, PopupShotHost.SignedUpTitle, PopupShotHost.LogInTitle, "Log-in failed"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-popups-" + Guid.NewGuid().ToString("N"));

    public PopupsInTheWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A fresh player autoplayed in the window on the embedded backend meets the default rules' popups:
    /// the welcome, the SDK menu from the main menu, whose "Sign up" opens the form; the form typed into
    /// key by key; the notice its answer brings; a log-in with a wrong password and its notice. Each is saved as a picture once it has faded in.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void AFreshPlayerMeetsTheDefaultPopupsInTheWindow(int width, int height)
    {
        var shots = Environment.GetEnvironmentVariable(ShotsVariable)!;
        Directory.CreateDirectory(shots);
        var options = new AppOptions
        {
            Autoplay = true,
            Frames = FrameLimit,
            Seed = 2,
            DataDir = Path.Combine(folder, "data"),
            ScreenWidth = width,
            ScreenHeight = height,
        };
        PopupShotHost? host = null;

        var exit = GameSession.Run(options, inner => host = new PopupShotHost((WindowFrameHost)inner, shots, "popup-" + width + "x" + height + "-") { Wanted = Titles });

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal(Titles.Order(), host!.Shots.Select(s => s.Title).Where(Titles.Contains).Order());
        Assert.All(host.Shots, s => Assert.True(new FileInfo(s.File).Length > 10_000, s.File));
    }
}
