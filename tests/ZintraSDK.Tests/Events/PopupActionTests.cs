/*
 * Checks what happens after a popup message reaches the game: a test shows a popup, answers it
 * through performPopupAction and watches the events and the dialogue sequence that follow. A
 * sequence opens with its first popup and may span several; PopupsOpened and PopupsClosed count
 * sequences and not single windows. Closing a window acts at once, whereas queued events need
 * frames, so some assertions deliberately stand before the next StepUntil. The processor's
 * inDialogueSequence and isShowingPopup flags tell an open sequence from a visible window.
 */
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Events;

/// <summary>
/// Popup messages as a game that shows them itself receives them, and the actions its windows send back:
/// events carrying form values, registered functions, closing, and the dialogue sequence around them.
/// </summary>
public class PopupActionTests
{
    /// <summary>
    /// The form rule yields one popup and twoPopups queues two. The popup rule puts the event's
    /// number in the title, and formSent yields nothing, so a sequence can end after it.
    /// </summary>
    private const string Rules = """
        var rules = {
            form: function (e) {
                return {kind: 'info', msg: {title: 'Sign up', actions: [{label: 'Go', action: 'sendEvent', evt: {kind: 'formSent'}}]}};
            },
            twoPopups: function (e) { return [{kind: 'info', msg: {title: 'One'}}, {kind: 'info', msg: {title: 'Two'}}]; },
            popup: function (e) { return {kind: 'info', msg: {title: 'Popup ' + e.n}}; },
            formSent: function (e) { return []; }
        };
        function initFuncs() {}
        """;

    /// <summary>
    /// Returns as soon as the first popup is shown, with its window still open. For twoPopups the
    /// second message is not shown yet at that moment. The caller disposes the host.
    /// </summary>
    private static SdkHost ShowingForm(string kind = "form")
    {
        var sdk = new SdkHost(rules: Rules);
        sdk.Send(kind);
        sdk.StepUntil(() => sdk.Game.Messages.Count == 1, what: "the popup");
        return sdk;
    }

    [Fact]
    public void ASendEventActionDeliversItsEventWithTheFormValuesAndWithoutLabelActionOrEvt()
    {
        using var sdk = ShowingForm();

        // The window sends one flat dictionary: label, action and evt steer the action, and the
        // remaining entries are the form's values.
        sdk.Sdk.performPopupAction(new Dictionary<string, object?>
        {
            ["label"] = "Go",
            ["action"] = "sendEvent",
            ["evt"] = new Dictionary<string, object?> { ["kind"] = "formSent", ["source"] = "form" },
            ["email"] = "ann@example.test",
            ["password"] = "hunter2-secret",
            ["type"] = "signup",
        });
        sdk.StepUntilSettled();

        Assert.Equal(["form", "info", "formSent"], sdk.Game.Handled);
        // Index 2 is formSent. Its kind and source come from evt, and email, password and type
        // were merged in from the form.
        var sent = sdk.Game.HandledEvents[2].dict!;
        Assert.Equal(("formSent", "form", "ann@example.test", "hunter2-secret", "signup"), (sent["kind"], sent["source"], sent["email"], sent["password"], sent["type"]));
        Assert.False(sent.ContainsKey("label") || sent.ContainsKey("action") || sent.ContainsKey("evt"));
        // The event must carry the password in full, yet no log line may show it. The email is
        // logged as typed.
        Assert.DoesNotContain(SdkHost.Lines, line => line.Contains("hunter2-secret", StringComparison.Ordinal));
        Assert.True(SdkHost.Logged("EventProcessor.performPopupAction: window delegate: email -> ann@example.test"));
    }

    [Fact]
    public void AFunctionActionCallsTheRegisteredFunctionWithItsParamAndAThrowingOneIsOnlyLogged()
    {
        // Two popups are needed because each function action also closes its window: the first
        // runs share, the second runs broken.
        using var sdk = ShowingForm("twoPopups");
        Dictionary<string, object?>? received = null;
        sdk.Sdk.registerFunction("share", param => received = param);
        sdk.Sdk.registerFunction("broken", _ => throw new InvalidOperationException("share failed"));

        sdk.Sdk.performPopupAction(new Dictionary<string, object?>
        {
            ["action"] = "function",
            ["param"] = new Dictionary<string, object?> { ["function"] = "share", ["reference"] = "r-1" },
        });
        sdk.StepUntil(() => sdk.Game.Messages.Count == 2);
        sdk.Sdk.performPopupAction(new Dictionary<string, object?>
        {
            ["action"] = "function",
            ["param"] = new Dictionary<string, object?> { ["function"] = "broken" },
        });

        Assert.Equal("r-1", received!["reference"]);
        Assert.True(SdkHost.Logged("EventProcessor.performPopupAction: registered function broken threw exception"));
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
        // The count reaches 1 with the second popup, so a function that throws doesn't keep its
        // window from closing or the sequence from ending.
        Assert.Equal(1, sdk.Game.PopupsClosed);
    }

    /// <summary>
    /// An unknown action and a missing one both close the popup, just as closePopup does.
    /// </summary>
    [Theory]
    [InlineData("closePopup")]
    [InlineData("somethingElse")]
    [InlineData(null)]
    public void ClosingTheLastPopupWithNothingQueuedEndsTheSequenceAtOnce(string? action)
    {
        using var sdk = ShowingForm();
        Assert.Equal((1, 0), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));

        // With a null action the dictionary is empty, so the option is not sent either. That is
        // why the log line for it is expected only when there is an action.
        sdk.Sdk.performPopupAction(action is null ? [] : new Dictionary<string, object?> { ["action"] = action, ["options"] = new List<object?> { "dontDestroyPopup" } });

        // No frame is stepped before this check: with an empty queue the sequence ends inside
        // performPopupAction itself.
        Assert.Equal((1, 1), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));
        Assert.False(sdk.Processor.inDialogueSequence || sdk.Processor.isShowingPopup);
        Assert.Equal(EventProcessor.Idle, sdk.Processor.processorState);
        Assert.Equal(action is not null, SdkHost.Logged("EventProcessor.performPopupAction: Setting 'dontDestroyPopup'"));
    }

    [Fact]
    public void AQueuedPopupContinuesTheSequenceAndTheLastOneEndsIt()
    {
        using var sdk = ShowingForm("twoPopups");

        sdk.Sdk.performPopupAction(new Dictionary<string, object?> { ["action"] = "closePopup" });
        // The window is closed but the second popup is still queued, so the sequence has to stay
        // open between the two.
        Assert.True(sdk.Processor.inDialogueSequence);
        Assert.False(sdk.Processor.isShowingPopup);
        sdk.StepUntil(() => sdk.Game.Messages.Count == 2);
        sdk.Sdk.performPopupAction(new Dictionary<string, object?> { ["action"] = "closePopup" });

        Assert.Equal(["One", "Two"], sdk.Game.Messages.Select(m => m.msg!.title));
        // Two popups, one pair of notifications: the game hears of the sequence's start and end,
        // not of each window.
        Assert.Equal((1, 1), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));
        Assert.Equal(2, sdk.Processor.messageStack.Count);
    }

    [Fact]
    public void ASequenceLeftOpenByAClientEventEndsOnceNothingProcessableIsQueued()
    {
        using var sdk = ShowingForm();

        sdk.Sdk.performPopupAction(new Dictionary<string, object?>
        {
            ["action"] = "sendEvent",
            ["evt"] = new Dictionary<string, object?> { ["kind"] = "formSent" },
        });
        // The formSent event is now queued and might still lead to another popup, so closing the
        // window must not end the sequence yet.
        Assert.Equal(0, sdk.Game.PopupsClosed);
        Assert.True(sdk.Processor.inDialogueSequence);

        // The formSent rule returns an empty list, so once it is handled nothing is left that
        // could continue the sequence.
        sdk.StepUntil(() => sdk.Game.PopupsClosed == 1, what: "the sequence to end");
        Assert.Equal(["form", "info", "formSent"], sdk.Game.Handled);
        Assert.False(sdk.Processor.inDialogueSequence);
    }

    [Fact]
    public void OnlyTheMostRecentShownMessagesAreKept()
    {
        using var sdk = new SdkHost(rules: Rules);

        // Each round closes its popup before the next is sent, so every popup forms a sequence of
        // its own and the closed count ends at 20.
        for (var n = 1; n <= 20; n++)
        {
            sdk.Send("popup", ("n", n));
            sdk.StepUntil(() => sdk.Game.Messages.Count == n);
            sdk.Sdk.performPopupAction(new Dictionary<string, object?> { ["action"] = "closePopup" });
        }

        Assert.Equal("Popup 20", sdk.Game.Messages[^1].msg!.title);
        // This holds only while Capacity is at most 20; a larger history would contain just the 20
        // messages sent.
        Assert.Equal(MessageHistory.Capacity, sdk.Processor.messageStack.Count);
        Assert.Equal(20, sdk.Game.PopupsClosed);
    }

    [Fact]
    public void APopupOpenedOutsideTheQueueStartsASequenceOnce()
    {
        using var sdk = new SdkHost(rules: Rules);

        // The second call finds the sequence already open, so the game must not be told again.
        sdk.Sdk.popupOpened();
        sdk.Sdk.popupOpened();

        Assert.Equal(1, sdk.Game.PopupsOpened);
        Assert.True(sdk.Processor.isShowingPopup && sdk.Processor.inDialogueSequence);
    }

    [Fact]
    public void AMessageNeitherTheGameNorAPopupManagerCanShowIsClosedAtOnce()
    {
        using var sdk = new SdkHost(rules: Rules);
        sdk.Game.ShowsMessages = false;

        sdk.Send("form");
        sdk.StepUntilSettled();

        // Opened and closed still come as a pair, so a game that pauses on the first is released
        // by the second. The warning names the title of the message that could not be shown.
        Assert.Equal((1, 1), (sdk.Game.PopupsOpened, sdk.Game.PopupsClosed));
        Assert.True(SdkHost.LoggedAt("WARNING", "Sign up"));
    }
}
