/*
 * Exercises the popup window through a popup host: each test shows a message, finds the built
 * objects by their path under the window, taps them or reads their sizes, and checks what comes
 * out. Clicks are judged by the dictionaries that land in the host's action list. The message
 * helpers supply a form whose inputs are merged into those dictionaries. Showing the message must
 * come first, because the window and its current popup are read from the host afterwards.
 */
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Ui;

/// <summary>The popup window: its boxes, its buttons and close button, and the dictionaries its clicks hand back.</summary>
public class PopupWindowTests
{
    /// <summary>
    /// The label decides what the window makes of the action: "$closeButton" gives the close
    /// button, other labels give a button in the button box. The nested evt dictionary lets a test
    /// check that inner values survive the click.
    /// </summary>
    private static Dictionary<string, object?> Action(string label, string action = "sendEvent", string kind = "next") => new()
    {
        ["label"] = label,
        ["action"] = action,
        ["evt"] = new Dictionary<string, object?> { ["kind"] = kind },
    };

    /// <summary>
    /// Two inputs share the id "email" on purpose: an action dictionary has one slot per key, so
    /// the value that arrives shows which input wins.
    /// </summary>
    private static ZintraMessage Form(params Dictionary<string, object?>[] actions) => new()
    {
        title = "Sign up",
        content =
        [
            new TextInputElement { id = "email", value = "first@example.test" },
            new TextInputElement { id = "email", value = "later@example.test" },
            new TextInputElement { id = "name", value = "Ann" },
        ],
        actions = [.. actions],
    };

    /// <summary>
    /// A window whose button box can't be found counts as having no buttons, so callers can compare
    /// counts without a null check.
    /// </summary>
    private static List<GameObject> Buttons(PopupHost popups) =>
        popups.Window!.Transform.Find("main/ButtonBox") is { } box
            ? Enumerable.Range(0, box.ChildCount).Select(i => box.GetChild(i).GameObject).ToList()
            : [];

    [Fact]
    public void TheCloseButtonHandsBackItsActionWithTheInputsTypeButtonClickedAndTheLaterInputOfAnId()
    {
        using var popups = new PopupHost();
        popups.Show(Form(Action("$closeButton", "closePopup")));

        popups.TapAt(popups.Window!.Transform.Find("CloseButton")!.GameObject);

        var sent = Assert.Single(popups.Actions);
        Assert.Equal(("buttonClicked", "closePopup", "$closeButton"), (sent["type"], sent["action"], sent["label"]));
        Assert.Contains("click", popups.Host.Audio.Started);
        Assert.Equal(("later@example.test", "Ann"), (sent["email"], sent["name"]));
    }

    [Fact]
    public void AnActionButtonHandsBackItsActionWithTheInputsButNoType()
    {
        using var popups = new PopupHost();
        popups.Show(Form(Action("Go")));

        // Assert.Single both demands exactly one button and returns it for the tap.
        popups.TapAt(Assert.Single(Buttons(popups)));

        var sent = Assert.Single(popups.Actions);
        Assert.False(sent.ContainsKey("type"));
        Assert.Equal(("sendEvent", "later@example.test", "Ann"), (sent["action"], sent["email"], sent["name"]));
        Assert.Equal("next", ((Dictionary<string, object?>)sent["evt"]!)["kind"]);
    }

    /// <summary>
    /// The third row has three labels but expects two buttons: "$closeButton" is taken out of the
    /// row and shows up as the window's CloseButton child instead.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, false)]
    [InlineData(new[] { "$closeButton" }, 0, true)]
    [InlineData(new[] { "Yes", "$closeButton", "No" }, 2, true)]
    public void LabelledActionsBecomeButtonsAndTheCloseLabelOnlyTheCloseButton(string[] labels, int buttons, bool closeButton)
    {
        using var popups = new PopupHost();
        popups.Show(Form([.. labels.Select(label => Action(label))]));

        Assert.Equal(buttons, Buttons(popups).Count);
        Assert.Equal(closeButton, popups.Window!.Transform.Find("CloseButton") is not null);
    }

    [Theory]
    [InlineData(false, 700f)]
    [InlineData(true, 500f)]
    public void InLandscapeAPopupIs700WideUnlessItForcesPortraitMode(bool forcePortrait, float width)
    {
        using var popups = new PopupHost(screenWidth: 960, screenHeight: 540);
        var message = Form();
        message.forcePortraitMode = forcePortrait;

        popups.Show(message);

        Assert.Equal(width, popups.Manager.getCurrentPopup()!.finalSize().Width);
    }

    [Theory]
    [InlineData("Hi")]
    [InlineData("A title far longer than any window is wide, so that it would wrap over several lines of text")]
    public void TheTitleBarIsAsHighAsTheWindowSpritesTopInset(string title)
    {
        using var popups = new PopupHost();
        popups.Show(new ZintraMessage { title = title });

        var bar = popups.Window!.Transform.Find("main/TitleBox") as RectTransform;
        // Both titles expect the same height, so a title that would wrap can't stretch the bar.
        Assert.Equal(PopupHost.TitleInset, bar!.SizeDelta.Y);
        Assert.Equal(title, Assert.IsType<TextElement>(popups.Factory.Made[0]).text);
    }

    [Fact]
    public void AVersionOneStylesheetSetsTheWindowsValuesByNameAndSkipsUnknownNames()
    {
        using var popups = new PopupHost();
        popups.Show(Form());
        var window = popups.Manager.getCurrentPopup()!;

        // Values have the types a JSON reader yields: the long 60 ends up as the int 60 and the
        // double 0.25 as the float 0.25. The unknown name only leaves a log line, and the other
        // two are still set.
        window.setStylesheet(new Dictionary<string, object?> { ["buttonHeight"] = 60L, ["buttonVolume"] = 0.25, ["noSuchField"] = 1L });

        Assert.Equal((60, 0.25f), (window.style.buttonHeight, window.style.buttonVolume));
        Assert.Contains(popups.Lines, line => line.Contains("ZintWindow.setStylesheet: Field not found: noSuchField", StringComparison.Ordinal));
        // A whole number is refused for the float field, although a long is accepted for the int
        // field above.
        Assert.Throws<PopupDocumentException>(() => window.setStylesheet(new Dictionary<string, object?> { ["buttonVolume"] = 1L }));
    }
}
