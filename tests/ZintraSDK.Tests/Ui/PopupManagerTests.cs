/*
 * Runs the popup manager on a headless engine through PopupHost and checks what it leaves on
 * screen, in its counters and in the log. Most tests show a small notice, then change one thing,
 * such as the orientation code, the camera or the message, and step a frame so that the manager
 * reacts. Clicks arrive as taps at a button's position, and the actions they hand back collect in
 * PopupHost.Actions.
 */
using Engine.SceneObjects;

namespace ZintraSDK.Tests.Ui;

/// <summary>The popup manager: its scale and widths by screen, rebuilding on a turn, one window at a time, and builds that fail.</summary>
public class PopupManagerTests
{
    /// <summary>
    /// The text has a fixed height of 22, which makes the height of the window predictable. Each
    /// call builds a new message, so a test may add to its actions without affecting another.
    /// </summary>
    private static ZintraMessage Notice(string title = "Notice") => new()
    {
        title = title,
        content = [new TextElement { text = "Hello", height = "22" }],
        actions = [new Dictionary<string, object?> { ["label"] = "$closeButton", ["action"] = "closePopup" }],
    };

    /// <summary>
    /// In portrait the numbers follow from a popup 500 units wide: 540 * 0.9 / 500 = 0.972, and
    /// 1080 gives twice that. The landscape case includes the aspect correction that needs a main
    /// camera.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.944f)]
    [InlineData(2048, 1536, 2.370f)]
    [InlineData(540, 960, 0.972f)]
    public void ThePopupCanvasIsScaledSoTheWorstCasePopupFitsNinetyPercentOfTheScreen(int width, int height, float scale)
    {
        using var popups = new PopupHost(width, height);

        popups.Show(Notice());

        Assert.Equal(scale, popups.Manager.scaleFactor, 0.001f);
    }

    [Fact]
    public void AShownPopupIsDrawnScaledAndCentredOverAModalBackgroundThatCoversTheScreen()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        popups.Host.Step(30);

        var frame = popups.Host.Drawing.LastFrame;
        // The background and the window carry the same image name, so order tells them apart: the
        // first record is the background, and the others are the slices of the window.
        var background = frame.First(record => record.Name == "window").Bounds;
        var slices = frame.Where(record => record.Name == "window").Skip(1).Select(record => record.Bounds).ToList();
        var (left, right, top) = (slices.Min(r => r.X), slices.Max(r => r.XMax), slices.Max(r => r.YMax));
        var close = frame.Single(record => record.Name == "CloseButton").Bounds;

        // 500 units at the 0.972 scale of a 540 x 960 screen; 40 + 10 + 22 + 10 units high.
        Assert.Equal((27f, 513f), (left, right));
        // 82 * 0.972 is about 79.7 pixels, measured from the lowest slice to the top edge.
        Assert.Equal(82f * 0.972f, top - slices.Min(r => r.Y), 0.01f);
        // Half of the 960 pixel height, so the window is centred vertically.
        Assert.Equal(480f, (top + slices.Min(r => r.Y)) / 2f, 0.01f);
        // The close button is centred on the window's top right corner, not placed inside it.
        Assert.Equal(new System.Numerics.Vector2(right, top), close.Center);
        Assert.True(background.X <= 0f && background.Y <= 0f && background.XMax >= 540f && background.YMax >= 960f, background.ToString());
    }

    [Fact]
    public void WithoutAMainCameraTheScaleIsNotCorrectedForTheAspectAndAWarningIsWritten()
    {
        using var popups = new PopupHost(2048, 1536);
        GameObject.Destroy(GameObject.FindWithTag(Engine.Cameras.Camera.MainCameraTag)!);
        // The frame lets the camera's removal take effect before the popup is shown and its scale
        // worked out.
        popups.Host.Step();

        popups.Show(Notice());

        // 2048 * 0.9 / 700 = 2.6331, from the 700 units of a landscape popup. With a camera, the
        // same screen gives 2.370.
        Assert.Equal(2.6331f, popups.Manager.scaleFactor, 0.001f);
        Assert.Contains(popups.Lines, line => line.Contains("No main camera!", StringComparison.Ordinal));
    }

    [Fact]
    public void TurningTheScreenWhileAPopupIsShownRebuildsItAtTheOtherWidth()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        var first = popups.Window;
        Assert.Equal(500f, popups.Manager.getCurrentPopup()!.finalSize().Width);

        // Only the orientation code changes; the screen keeps its size. The manager reads the code
        // each frame, so one step is enough to rebuild.
        popups.Orientation = 3;
        popups.Host.Step();

        Assert.Equal(700f, popups.Manager.getCurrentPopup()!.finalSize().Width);
        Assert.NotSame(first, popups.Window);
        // The rebuild counts as another popup shown, hence 2, while the open title stays the same.
        Assert.Equal((2, "Notice"), (popups.Manager.popupsShown, popups.Manager.popupOpen));
    }

    /// <summary>
    /// Once a popup has been answered and its sequence is ending, a turn must not build it again,
    /// since a fresh window could be answered a second time. One popup shown and one action, even
    /// after a second tap, prove both halves.
    /// </summary>
    [Fact]
    public void TurningTheScreenWhileAnAnsweredPopupFadesOutLeavesItUnbuiltAndUnclickable()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        var close = popups.Window!.Transform.Find("CloseButton")!.GameObject;
        popups.TapAt(close);
        popups.Manager.exitPopupSequence();

        popups.Orientation = 3;
        popups.Host.Step();
        popups.TapAt(popups.Window!.Transform.Find("CloseButton")!.GameObject);

        Assert.Equal((1, 1), (popups.Manager.popupsShown, popups.Actions.Count));
    }

    [Fact]
    public void TurningTheScreenWithNoPopupShownOnlyChangesTheWidthOfTheNext()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        popups.Manager.destroyWindow();

        popups.Orientation = 3;
        popups.Host.Step();

        Assert.Equal((700f, 1, null), (popups.Manager.availablePopupWidth, popups.Manager.popupsShown, popups.Manager.popupOpen));
        Assert.Null(popups.Window);
    }

    /// <summary>
    /// The lists are empty, not null, and destroying a window that does not exist writes a line
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void BeforeAnyPopupTheListsAreEmptyAndDestroyingTheWindowNamesNoMessage()
    {
        using var popups = new PopupHost();

        Assert.Empty(popups.Manager.getClickables());
        Assert.Empty(popups.Manager.getInputs());
        popups.Manager.destroyWindow();
        Assert.Contains(popups.Lines, line => line.Contains("ZintraPopupManager.destroyWindow NULL MESSAGE???", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second manager destroys its scene object within a frame, and the static references go on
    /// pointing at the first.
    /// </summary>
    [Fact]
    public void ASecondManagerRemovesItsOwnSceneObjectAndTheFirstStaysTheContextsManager()
    {
        using var popups = new PopupHost();

        var second = new GameObject("second", withRectTransform: true).AddComponent<ZintraPopupManager>();
        popups.Host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(popups.Manager, ZintraPopupManager.instance);
        Assert.Same(popups.Manager, ZintraContext.popupManager);
    }

    [Fact]
    public void EachMessageReplacesTheWindowSoOnlyOneIsEverUnderTheBackground()
    {
        using var popups = new PopupHost();
        popups.Show(Notice("One"));
        popups.Manager.ShowMessage(Notice("Two"), popups.Actions.Add);
        popups.Host.Step();

        // Counts the children by name because PopupHost.Window finds a single match and would hide
        // a leftover window.
        var windows = Enumerable.Range(0, popups.Background.Transform.ChildCount)
            .Select(i => popups.Background.Transform.GetChild(i).GameObject.Name).Count(name => name == "Window");
        Assert.Equal((1, "Two"), (windows, popups.Manager.popupOpen));
    }

    [Fact]
    public void AMessageThatCannotBeBuiltLeavesNothingOnScreenWritesOneLineAndAnswersClosePopup()
    {
        using var popups = new PopupHost();
        var broken = Notice("Broken");
        // This action has no label, so the build fails even though the rest of the notice is
        // valid.
        broken.actions!.Add(new Dictionary<string, object?> { ["action"] = "sendEvent" });

        popups.Show(broken);
        popups.Host.Step();

        // A failed build still answers, exactly once, so whoever waits for the popup's action can
        // go on.
        Assert.Equal("closePopup", Assert.Single(popups.Actions)["action"]);
        Assert.Single(popups.Lines, line => line.Contains("cannot build Broken", StringComparison.Ordinal));
        Assert.Null(popups.Window);
        Assert.Equal((0, null), (popups.Manager.popupsShown, popups.Manager.popupOpen));
    }

    /// <summary>
    /// Nothing ends the sequence here, so the window is still up for the second tap, which must be
    /// ignored.
    /// </summary>
    [Fact]
    public void AShownPopupAnswersOneClickOnly()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        var close = popups.Window!.Transform.Find("CloseButton")!.GameObject;

        popups.TapAt(close);
        popups.TapAt(close);

        Assert.Single(popups.Actions);
        Assert.Equal(1, popups.Manager.popupActions);
    }
}
