using Engine.Logging;
using ZintraSDK;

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

    // What the pilot meets on its own; the tour below asks for every other popup by its event.
    private static readonly string[] Titles = ["Welcome", PopupShotHost.SignUpTitle, PopupShotHost.SignedUpTitle];

    private const string Name = "Finn";
    private const string Email = "finn@example.com";

    /// <summary>Every popup the default rules make, asked for by the events that bring each one.</summary>
    private static readonly PopupStop[] Tour =
    [
        new("welcome", "Welcome", null),
        PopupStop.On("sdk-menu", "Zintra", "zintraMenu"),
        PopupStop.On("sign-up-typed", PopupShotHost.SignUpTitle, "showSignUp") with { Fill = w => Type(w, ("userName", Name), ("email", Email), ("password1", "Deep-Sea-42"), ("password2", "Deep-Sea-42")) },
        PopupStop.On("passwords-differ", "Passwords differ", "registrationMismatchingPasswords", ("userName", Name), ("email", Email)),
        PopupStop.On("sign-up-failed", "Sign-up failed", "registrationFailed", ("reason", "That e-mail already has an account.")),
        PopupStop.On("signed-up-notice", PopupShotHost.SignedUpTitle, "registrationSucceeded", ("name", Name)),
        PopupStop.On("log-in", PopupShotHost.LogInTitle, "showLogIn") with { Fill = w => Type(w, ("email", Email), ("password", "not-the-password")) },
        PopupStop.On("log-in-failed", "Log-in failed", "loginFailed", ("reason", "The e-mail or the password is wrong.")),
        PopupStop.On("logged-in", "Logged in", "loggedIn", ("name", Name)),
        PopupStop.On("logged-out", "Logged out", "loggedOut"),
        PopupStop.On("account-added", "Account added", "addAccountSucceeded"),
        PopupStop.On("account-not-added", "Could not add the account", "addAccountFailed", ("reason", "That e-mail already has an account.")),
        PopupStop.On("not-enough-points", "Not enough points", "giveToCause", ("causeId", "cause-reefs"), ("kp", 10L)),
        PopupStop.On("thank-you", "Thank you", "causeSupported", ("kp", 10L), ("name", "Reef Rescue")),
        PopupStop.On("gift-failed", "Your gift did not go through", "causeSupportFailed"),
        PopupStop.On("no-connection", "No connection", "networkError"),
        PopupStop.On("reward", "Reward", "gameOver", ("score", 200L), ("oldHighScore", 120L), ("game", "brinefin")),
        PopupStop.On("sdk-menu-with-points", "Zintra", "zintraMenu"),
    ];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brinefin-popups-" + Guid.NewGuid().ToString("N"));

    public PopupsInTheWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A fresh player autoplayed in the window on the embedded backend meets the default rules' popups:
    /// the welcome, then (from the SDK menu) the sign-up form typed into key by key, and the notice its
    /// answer brings. Each is saved as a picture once it has faded in.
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

        var exit = GameSession.Run(options, inner => host = new PopupShotHost((WindowFrameHost)inner, shots, width + "x" + height) { Wanted = Titles });

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal(Titles.Order(), host!.Shots.Select(s => s.Title).Where(Titles.Contains).Order());
        Assert.All(host.Shots, s => Assert.True(new FileInfo(s.File).Length > 10_000, s.File));
    }

    /// <summary>
    /// A player past the privacy policy and the tutorial, on the main menu, is shown every popup of the
    /// default rules in turn, each asked for by its event and closed by a tap on its close button.
    /// </summary>
    [ScreenshotTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void EveryDefaultPopupShowsInTheWindow(int width, int height)
    {
        var shots = Environment.GetEnvironmentVariable(ShotsVariable)!;
        Directory.CreateDirectory(shots);
        PopupShotHost? host = null;

        var exit = GameSession.Run(Fresh(width, height), inner => host = new PopupShotHost(inner, shots, width + "x" + height) { Tour = Tour });

        Assert.Equal(0, Log.ExceptionsLogged);
        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal(Tour.Select(s => s.Title), host!.Shots.Select(s => s.Title));
        Assert.Empty(host.OnTheRim);
        Assert.All(host.Shots, s => Assert.True(new FileInfo(s.File).Length > 10_000, s.File));
    }

    /// <summary>
    /// Headless, the same tour: every default popup keeps its title bar, texts, inputs, cause rows and
    /// buttons off the window picture's rim, and its last button off the window's foot.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void EveryDefaultPopupKeepsItsContentInsideTheWindow(int width, int height)
    {
        var options = Fresh(width, height) with { Headless = true };
        PopupShotHost? host = null;

        var exit = GameSession.Run(options, inner => host = new PopupShotHost(inner, folder, width + "x" + height) { Tour = Tour });

        Assert.Equal(ExitCodes.Clean, exit);
        Assert.Equal(Tour.Select(s => s.Title), host!.Shots.Select(s => s.Title));
        Assert.Empty(host.OnTheRim);
    }

    /// <summary>A player past the privacy policy and the tutorial, on a fresh data folder.</summary>
    private AppOptions Fresh(int width, int height)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{"ints": {"PPAgreed": 1, "TutorialCompleteNoBounce": 1}, "floats": {}, "strings": {}}""");
        return new AppOptions { Frames = FrameLimit, Seed = 2, DataDir = data, ScreenWidth = width, ScreenHeight = height };
    }

    private static void Type(ZintraWindow2 window, params (string Id, string Text)[] fields)
    {
        foreach (var (id, text) in fields)
        {
            window.setInputValue(id, text);
        }
    }
}
