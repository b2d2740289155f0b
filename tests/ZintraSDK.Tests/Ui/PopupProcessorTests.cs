/*
 * Runs whole popup flows through a real SdkHost: an event goes to the JavaScript rules, the info
 * event they return opens a popup, and a click on it sends a new event back to the rules. Started
 * wires the host, a popup manager and a TestFactory together, and the tests step frames until the
 * expected title is open. Results are read from the game's lists of handled events, its opened and
 * closed counts, SdkStats and the log.
 */
using Engine.SceneObjects;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// The event processor showing its "info" events through the popup manager: a button that sends an event,
/// two popups in a row with the spinner between them, the version-2 stylesheet, and a popup that cannot be built.
/// </summary>
public class PopupProcessorTests
{
    /// <summary>
    /// Each function answers the event kind it is named after. The shared go action sends formSent,
    /// which returns no events and so ends the chain. The action in broken has no label, which
    /// makes its popup impossible to build.
    /// </summary>
    private const string Rules = """
        var go = {label: 'Go', action: 'sendEvent', evt: {kind: 'formSent'}};
        var rules = {
            form: function (e) {
                return {kind: 'info', msg: {title: 'Sign up', content: [{type: 'TextInputElement', id: 'email', value: 'ann@example.test'}], actions: [go]}};
            },
            twoPopups: function (e) {
                return [{kind: 'info', msg: {title: 'One', actions: [go]}}, {kind: 'info', msg: {title: 'Two', actions: [go]}}];
            },
            broken: function (e) { return {kind: 'info', msg: {title: 'Broken', actions: [{action: 'closePopup'}]}}; },
            formSent: function (e) { return []; }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// The factory is set before the first frame, so popups are built with it and Made can be
    /// inspected. The caller owns the host and must dispose it.
    /// </summary>
    private static (SdkHost Sdk, ZintraPopupManager Manager, TestFactory Factory) Started()
    {
        var sdk = new SdkHost(rules: Rules);
        sdk.Game.ShowsMessages = false;
        var factory = new TestFactory();
        var manager = new GameObject("ZintraPopupManager", withRectTransform: true).AddComponent<ZintraPopupManager>();
        manager.visualFactoryMaker = (_, _) => factory;
        sdk.Step();
        return (sdk, manager, factory);
    }

    [Fact]
    public void AButtonOfAShownPopupSendsItsEventWithTheInputsToTheProcessorAndTheStatsCountIt()
    {
        var (sdk, manager, _) = Started();
        // Unlike the discard in the line above, this declares a real local, whose only job is to
        // dispose the host when the test ends.
        using var _ = sdk;
        sdk.Send("form");
        sdk.StepUntil(() => manager.popupOpen == "Sign up", what: "the form on screen");

        Assert.Equal(1, SdkStats.Snapshot()["popupsShown"]);
        Assert.Equal("Sign up", SdkStats.Snapshot()["popupOpen"]);
        Assert.Single(manager.getClickables()).click();
        sdk.StepUntilSettled();
        // Thirty frames outlast the fade-out, so the popup has closed before the counts are read.
        sdk.Step(30);

        Assert.Equal(["form", "info", "formSent"], sdk.Game.Handled);
        // The value comes from the text input, filed under its id, email; the rule's own evt holds
        // just a kind.
        Assert.Equal("ann@example.test", sdk.Game.HandledEvents[2].dict!["email"]);
        Assert.Equal((1, 1, null), (SdkStats.Snapshot()["popupsShown"], SdkStats.Snapshot()["popupActions"], SdkStats.Snapshot()["popupOpen"]));
        Assert.Equal((1, 1), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));
    }

    [Fact]
    public void BetweenTwoPopupsTheWindowGoesTheSpinnerTurnsAndTheNextWindowReplacesIt()
    {
        var (sdk, manager, _) = Started();
        using var _ = sdk;
        sdk.Send("twoPopups");
        sdk.StepUntil(() => manager.popupOpen == "One", what: "the first popup");
        var spinner = manager.transitions!.spinnerSprite!.GameObject;

        Assert.Single(manager.getClickables()).click();

        // Checked without stepping a frame: the click itself starts the waiting state and clears
        // the open title.
        Assert.True(spinner.ActiveSelf);
        Assert.Null(manager.popupOpen);
        sdk.StepUntil(() => manager.popupOpen == "Two", what: "the second popup");
        Assert.False(spinner.ActiveSelf);
        var background = manager.ModalBlocker!.Transform;
        sdk.Step();
        Assert.Equal(1, Enumerable.Range(0, background.ChildCount).Count(i => background.GetChild(i).GameObject.Name == "Window"));
        // Both popups belong to one sequence, so the game is not told of a close between them.
        Assert.Equal(0, sdk.Game.PopupsClosed);
    }

    [Fact]
    public void AVersionTwoStylesheetEventReachesTheManagerAndFillsWhatPopupElementsLeaveUnset()
    {
        var (sdk, manager, factory) = Started();
        using var _ = sdk;
        sdk.Send("setStylesheet", ("version", "2"), ("stylesheet", ZintraJson.Parse("""[{"type": "TextElement", "cls": "TitleText", "font": "Serif", "fontSize": 44}]""")));
        sdk.StepUntilSettled();

        sdk.Send("form");
        sdk.StepUntil(() => manager.popupOpen == "Sign up", what: "the form on screen");

        // Version 2 sends the sheet to the static stylesheet2, where the prototype is looked up by
        // element type and class.
        Assert.Equal("Serif", ((TextElement)ZintraPopupManager.stylesheet2.getPrototype(typeof(TextElement), "TitleText")!).font);
        var title = Assert.IsType<TextElement>(factory.Made[0]);
        // The font was unset, so the sheet's Serif fills it, but the title element already has
        // size 30 and the sheet's 44 does not replace it.
        Assert.Equal(("Serif", 30), (title.font, title.fontSize));
    }

    [Fact]
    public void APopupThatCannotBeBuiltEndsItsSequenceWithOneLineAndTheProcessorGoesOn()
    {
        var (sdk, manager, _) = Started();
        using var _ = sdk;
        // Both events are sent before any frame is stepped, so the form is already waiting when
        // the broken popup fails.
        sdk.Send("broken");
        sdk.Send("form");

        sdk.StepUntil(() => manager.popupOpen == "Sign up", what: "the next popup");

        Assert.Single(SdkHost.Lines, line => line.Contains("cannot build Broken", StringComparison.Ordinal));
        // The form was queued behind it, so the sequence goes on into the form.
        Assert.Equal((1, 0), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));
        // The info event of the broken popup is still listed as handled, ahead of the form.
        Assert.Equal(["broken", "info", "form", "info"], sdk.Game.Handled);
    }
}
