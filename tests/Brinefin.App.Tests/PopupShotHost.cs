using Brinefin.Play.Pilot;
using Engine.SceneObjects;
using ZintraSDK;

namespace Brinefin.App.Tests;

/// <summary>
/// The app's window host, with a look at the SDK's popup after every frame: each popup title met is saved
/// once as a screenshot, when its window has faded in and waits for an answer. The sign-up form waits for
/// the player's typing to end (both passwords in). After the sign-up's notice, it opens the log-in form
/// and tries a wrong password there, as a player who forgot it would, for the notice that follows.
/// Given a <see cref="Tour"/>, it asks for each popup in turn instead, takes it once its pictures are in,
/// and closes it by a tap on its close button.
/// </summary>
internal sealed class PopupShotHost(IFrameHost inner, string folder, string size) : IFrameHost
{
    // The window picture's rim (its clear edge and outline) in layout units: content over it sticks out.
    private const float Rim = 5f;

    // Frames a popup stands before its picture is taken: its pictures arrive from the backend meanwhile.
    private const int SettleFrames = 30;

    // A hang guard for pictures that never come: the popup is taken as it shows then.
    private const int PictureWaitFrames = 300 * 20;

    public const string SignUpTitle = "Sign up";
    public const string SignedUpTitle = "Welcome aboard";
    public const string LogInTitle = "Log in";

    private readonly List<ImageLoader> loaders = new();
    private bool logInAsked;
    private bool logInTried;
    private int stop;
    private bool asked;
    private int shownFrames;

    /// <summary>Every title saved, with its file, in the order met.</summary>
    public List<(string Title, string File)> Shots { get; } = new();

    /// <summary>Each piece of a toured popup's main box that reaches the window picture's rim, with its popup.</summary>
    public List<string> OnTheRim { get; } = new();

    /// <summary>Titles that end the session once all are saved.</summary>
    public IReadOnlyList<string> Wanted { get; init; } = [];

    /// <summary>Popups asked for one after another; the session ends after the last.</summary>
    public IReadOnlyList<PopupStop> Tour { get; init; } = [];

    public bool QuitRequested => inner.QuitRequested || (Tour.Count > 0
        ? stop == Tour.Count
        : Wanted.All(w => Shots.Exists(s => s.Title == w)));

    public void RunFrame()
    {
        inner.RunFrame();
        if (Tour.Count > 0)
        {
            TourFrame();
            return;
        }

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

        Save(title, FileName(title));
    }

    private void Save(string title, string what)
    {
        var file = FileOf(what);
        (inner as WindowFrameHost)?.Screenshot(file);
        Shots.Add((title, file));
    }

    private string FileOf(string what) => Path.Combine(folder, "popup-" + what + "-" + size + ".png");

    /// <summary>
    /// With nothing on screen, asks for the next stop's popup; once it has faded in, stood a moment and
    /// shows its pictures, takes it and taps its close button.
    /// </summary>
    private void TourFrame()
    {
        var next = Tour[stop];
        var popups = ZintraPopupManager.instance;
        if (popups is not { awaitingAnswer: true, popupOpen: { } title } || popups.transitions is { FadingIn: true }
            || popups.getCurrentPopup() is not { } window)
        {
            if (!asked && next.Event is { } evt && popups is { popupOpen: null })
            {
                asked = true;
                ZintraEngine.instance.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?>(evt) }, null);
            }

            return;
        }

        if (title != next.Title)
        {
            return;
        }

        if (shownFrames++ == 0)
        {
            next.Fill?.Invoke(window);
        }

        if (shownFrames < SettleFrames || (!PicturesIn(window) && shownFrames < PictureWaitFrames))
        {
            return;
        }

        if (!Shots.Exists(s => s.File == FileOf(next.What)))
        {
            Save(title, next.What);
            FindWhatIsOnTheRim(window, next.What);
        }

        if (PG_PilotTouch.TryPress(window.closeButton))
        {
            (stop, asked, shownFrames) = (stop + 1, false, 0);
        }
    }

    /// <summary>
    /// The main box's pieces (title bar, contents, button area) lie in its local space, centred; each must
    /// keep off the window's sides by the rim, and the lowest off its foot.
    /// </summary>
    private void FindWhatIsOnTheRim(ZintraWindow2 window, string what)
    {
        var (width, height) = window.finalSize();
        if (window.Window?.Transform.Find("main") is not { } main)
        {
            OnTheRim.Add(what + ": no main box");
            return;
        }

        var lowest = height / 2f;
        for (var i = 0; i < main.ChildCount; i++)
        {
            var piece = (RectTransform)main.GetChild(i);
            var (left, right) = (piece.AnchoredPosition.X - piece.SizeDelta.X / 2f, piece.AnchoredPosition.X + piece.SizeDelta.X / 2f);
            if (left < Rim - width / 2f || right > width / 2f - Rim)
            {
                OnTheRim.Add(what + ": " + piece.GameObject.Name + " spans " + left + " to " + right + " of " + width);
            }

            lowest = Math.Min(lowest, piece.AnchoredPosition.Y - piece.SizeDelta.Y / 2f);
        }

        if (lowest < Rim - height / 2f)
        {
            OnTheRim.Add(what + ": the last piece reaches " + lowest + " of " + height + " high");
        }
    }

    /// <summary>True when every picture of the popup has arrived (or shows the placeholder).</summary>
    private bool PicturesIn(ZintraWindow2 window)
    {
        loaders.Clear();
        window.Window?.GetComponentsInChildren(loaders);
        return loaders.TrueForAll(l => l.uiImage?.Sprite is not null);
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
        ZintraEngine.instance.sendEvent(new ZintraEvent { dict = new Dictionary<string, object?> { ["kind"] = "showLogIn" } }, null);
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

    /// <summary>The picture's name: the tour's name for the same popup where it has one, else the title's words.</summary>
    private static string FileName(string title) => title switch
    {
        "Zintra" => "sdk-menu",
        SignUpTitle => "sign-up-typed",
        SignedUpTitle => "signed-up-notice",
        _ => new string(title.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()),
    };
}
