using Engine.Logging;
using TestSupport.Display;

namespace Brinefin.App.Tests;

[Collection(WholeGame.Name)]
public sealed class PopupClicksInTheWindowTests : IDisposable
{
    // A hang guard: the clicks are over within seconds at the paced 300 frames a second.
    private const int FrameLimit = 300 * 180;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-popup-clicks-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Real X clicks on a fresh player's window: the welcome's close button, the main menu's Zintra button,
    /// then the SDK menu's "Sign up", whose event opens the sign-up form.
    /// </summary>
    [XInputFact]
    public void ClicksThroughTheWindowCloseTheWelcomeOpenTheSdkMenuAndItsSignUpForm()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"ints": {"PPAgreed": 1, "TutorialCompleteNoBounce": 1}, "floats": {}, "strings": {}}""");
        var options = new AppOptions { Frames = FrameLimit, Seed = 2, DataDir = data, ScreenWidth = 540, ScreenHeight = 960 };
        PopupClickHost? host = null;

        var exit = GameSession.Run(options, inner => host = new PopupClickHost(inner));

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal(["Welcome", "Zintra", "Sign up"], host!.Seen);
        Assert.True(host.MenuFromItsButton);
    }
}
