using ZintraSDK;

namespace Brinefin.App.Tests;

/// <summary>
/// The app's window host, with a look at the SDK's popup after every frame: each popup title met is saved
/// once as a screenshot, when its window has faded in and waits for an answer. The sign-up form waits for
/// the player's typing to end (both passwords in). After the sign-up's notice, it opens the log-in form
/// and tries a wrong password there, as a player who forgot it would, for the notice that follows.
/// </summary>
internal sealed class PopupShotHost(WindowFrameHost inner, string folder, string prefix) : IFrameHost
{
    public const string SignUpTitle = "Sign up";
    public const string SignedUpTitle = "Welcome aboard";
    public const string LogInTitle = "Log in";

    private bool logInAsked;
    private bool logInTried;

    /// <summary>Every title saved, with its file, in the order met.</summary>
    public List<(string Title, string File)> Shots { get; } = new();

    /// <summary>Titles that end the session once all are saved.</summary>
    public required IReadOnlyList<string> Wanted { get; init; }

    public bool QuitRequested => inner.QuitRequested || Wanted.All(w => Shots.Exists(s => s.Title == w));

    public void RunFrame()
    {
        inner.RunFrame();
        if (ZintraPopupManager.instance is not { awaitingAnswer: true, popupOpen: { } title } popups
            || popups.transitions is { FadingIn: true } || popups.getCurrentPopup() is not { } window)
        {
            return;
        }

        AskForTheLogIn();

        if (title == LogInTitle && !logInTried)
        {
            logInTried = true;
            window.setInputValue("email", "nobody@example.com");
            window.setInputValue("password", "not-the-password");
            return;
        }

        if (title == SignUpTitle && string.IsNullOrEmpty(ValueOf(window, "password2")))
        {
            return;
        }

        if (Shots.Exists(s => s.Title == title))
        {
            if (title == LogInTitle)
            {
                Press(window, LogInTitle);
            }

            return;
        }

        var file = Path.Combine(folder, prefix + FileName(title) + ".png");
        inner.Screenshot(file);
        Shots.Add((title, file));
    }

    public void Dispose() => inner.Dispose();

    /// <summary>
    /// Once the sign-up's notice is saved, the log-in form as the menu's button would ask for it; it follows
    /// the notice while the main menu still shows, before the pilot plays.
    /// </summary>
    private void AskForTheLogIn()
    {
        if (logInAsked || !Shots.Exists(s => s.Title == SignedUpTitle))
        {
            return;
        }

        logInAsked = true;
        ZintraEngine.instance.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?> { ["kind"] = "showLogIn" } });
    }

    private static void Press(ZintraWindow2 window, string label)
    {
        foreach (var clickable in window.getClickables())
        {
            if (clickable is Zw2Clickable { visualObject: VisualButton button } && button.label == label)
            {
                clickable.click();
                return;
            }
        }
    }

    private static string? ValueOf(ZintraWindow2 window, string id)
    {
        foreach (var input in window.getInputs())
        {
            if (input is Zw2Input { id: var inputId, visualObject: VisualTextInput text } && inputId == id)
            {
                return text.getValue();
            }
        }

        return null;
    }

    private static string FileName(string title) =>
        new string(title.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray());
}
