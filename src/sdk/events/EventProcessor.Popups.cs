/*
 * Presents an event as a popup and turns the player's answer into the outcome of that event.
 * showMessage opens a popup sequence if none runs, offers the event to the delegate, and otherwise
 * gives the popup manager performPopupAction as its callback. That callback first hands results to
 * deliverResultEvents, which sets the processor idle, and then calls closePopup. closePopup reads
 * the updated queue to choose between keeping the sequence open for another popup and ending it,
 * so this order matters.
 */
using System.Collections;

namespace ZintraSDK;

public partial class EventProcessor
{
    /// <summary>
    /// "evt" is left out because its contents already form the base of the new event.
    /// </summary>
    private static readonly HashSet<string> ActionMembersNotCopied = ["label", "action", "evt"];

    private void showMessage(ZintraEvent evt)
    {
        Logger.debug("EventProcessor.showMessage");
        // Read before the flag is set below, so the opened callbacks run once per sequence and not
        // for each message in it.
        var wasInSequence = inDialogueSequence;
        currentPopupEvent = evt;
        isShowingPopup = true;
        inDialogueSequence = true;
        var popups = ZintraContext.popupManager;
        if (!wasInSequence)
        {
            sdkDelegate?.ZintraPopupOpened();
            testDelegate?.ZintraPopupOpened();
            popups?.enterPopupSequence();
        }

        // Needs a non-null dict. The age is only logged, and a value that is neither int nor long
        // is passed over.
        if (evt.dict!.TryGetValue("originalRequestTime", out var requested) && requested is int or long)
        {
            var age = Util.unixTimestampNow() - Convert.ToInt64(requested, System.Globalization.CultureInfo.InvariantCulture);
            Logger.debug("EventProcessor.showMessage. Message age = " + age);
        }

        // Ends the animation that closePopup starts between two popups of one sequence.
        popups?.stopWaitingAnimation();
        if (stylesheet is not null)
        {
            popups?.setStylesheet(stylesheet);
        }

        messageStack.Push(evt);
        var shownByGame = sdkDelegate?.MessageReceived(evt) ?? false;
        testDelegate?.MessageReceived(evt);
        // A delegate that returns true shows the message itself; the popup flags and processing
        // state stay set until a later call such as performPopupAction.
        if (shownByGame)
        {
            return;
        }

        if (popups is null || evt.msg is null)
        {
            // Nothing can show it, and no action would ever come back: close it at once.
            Logger.warning("EventProcessor.showMessage: Cannot show " + EventLogText.Describe(evt) + (popups is null ? ": no popup manager" : ": no message"));
            performPopupAction(new Dictionary<string, object?> { ["action"] = "closePopup" });
            return;
        }

        popups.ShowMessage(evt.msg, performPopupAction);
    }

    /// <summary>The popup window's callback for every button and close action.</summary>
    public void performPopupAction(Dictionary<string, object?> action)
    {
        if (action.TryGetValue("options", out var options) && options is IEnumerable list and not string
            && list.Cast<object?>().Any(o => o is "dontDestroyPopup"))
        {
            Logger.debug("EventProcessor.performPopupAction: Setting 'dontDestroyPopup'");
        }

        switch (Text(action, "action"))
        {
            case "closePopup":
                Logger.debug("EventProcessor.performPopupAction: Closing popup");
                deliverResultEvents(null);
                break;
            case "sendEvent":
                // The event goes in at the insertion point without passing through sendEvent, so
                // it gets no request id or time stamps here.
                deliverResultEvents([EventFromAction(action)]);
                break;
            case "function":
                // Runs before closePopup, so events the function sends are already queued when the
                // next popup is looked for.
                CallRegisteredFunction(action);
                deliverResultEvents(null);
                break;
            default:
                deliverResultEvents(null);
                break;
        }

        closePopup();
    }

    /// <summary>The action's "evt" with the action's other members (a form's inputs, the window's type) copied in.</summary>
    private static ZintraEvent EventFromAction(Dictionary<string, object?> action)
    {
        Logger.debug("EventProcessor.performPopupAction: window delegate: getting params from action");
        // A copy: the same button may be pressed again on a later showing of the document.
        var dict = action.TryGetValue("evt", out var evt) && evt is Dictionary<string, object?> given
            ? new Dictionary<string, object?>(given)
            : new Dictionary<string, object?>();
        // Action members win over equal keys: evt {kind: "buy", n: 1} with action {label: "OK", n:
        // 2} gives {kind: "buy", n: 2}.
        foreach (var member in action)
        {
            if (ActionMembersNotCopied.Contains(member.Key))
            {
                continue;
            }

            // Masking affects the log only; the real value is copied.
            Logger.debug("EventProcessor.performPopupAction: window delegate: " + member.Key + " -> " + (LogMask.IsSecretKey(member.Key) ? LogMask.Masked : member.Value));
            dict[member.Key] = member.Value;
        }

        return new ZintraEvent { dict = dict, kind = Text(dict, "kind") };
    }

    /// <summary>
    /// The function's name is the "function" entry of "param", and the function receives that whole
    /// dictionary. An unknown name does nothing, and the popup still closes.
    /// </summary>
    private void CallRegisteredFunction(Dictionary<string, object?> action)
    {
        var param = action.TryGetValue("param", out var p) && p is Dictionary<string, object?> given ? given : new Dictionary<string, object?>();
        foreach (var member in param)
        {
            Logger.debug("    " + member.Key + " -> " + (LogMask.IsSecretKey(member.Key) ? LogMask.Masked : member.Value));
        }

        var name = Text(param, "function");
        if (name is null || !functions.TryGetValue(name, out var function))
        {
            return;
        }

        // An exception stops here, so the caller still delivers results and closes the popup.
        try
        {
            function(param);
        }
        catch (Exception exception)
        {
            Logger.debug("EventProcessor.performPopupAction: registered function " + name + " threw exception " + exception);
        }
    }

    private void closePopup()
    {
        var popups = ZintraContext.popupManager;
        Logger.debug("EventProcessor.closePopup: current: " + popups + ", stack size " + messageStack.Count);
        var work = workInProgress();
        var visual = visualEventExpected();
        Logger.debug("EventProcessor.closePopup. WIP" + work + "ExpVis" + visual);
        // With only an event of origin "server" queued, work is true but visual false, so the
        // sequence ends. When both hold, inDialogueSequence stays true.
        if (work && visual)
        {
            popups?.destroyWindow();
            isShowingPopup = false;
            popups?.startWaitingAnimation();
        }
        else
        {
            endDialogueSequence();
        }

        Logger.debug("EventProcessor.closePopup. Finished. isShowingPopup=" + isShowingPopup);
    }

    /// <summary>A queued event that will probably lead to a popup: an unblocked "info" event, or a client event.</summary>
    private bool visualEventExpected()
    {
        lock (unprocessedEventsLock)
        {
            // A missing or null origin counts as "client". With allowedPriority 50, an info event
            // of priority 50 counts and one of 49 does not.
            return unprocessedEvents.Exists(e => IsInfo(e)
                ? !IsBlocked(e)
                : e.dict is null || !e.dict.TryGetValue("origin", out var origin) || origin is null or "client");
        }
    }

    private void endDialogueSequence()
    {
        // Flags are cleared before the delegates are told, so a popup opened from their callbacks
        // starts a new sequence.
        isShowingPopup = false;
        inDialogueSequence = false;
        ZintraContext.popupManager?.exitPopupSequence();
        sdkDelegate?.ZintraPopupClosed();
        testDelegate?.ZintraPopupClosed();
    }

    /// <summary>A popup was opened outside the queue: starts a popup sequence if none is running.</summary>
    public void popupOpened()
    {
        var wasInSequence = inDialogueSequence;
        isShowingPopup = true;
        inDialogueSequence = true;
        if (!wasInSequence)
        {
            sdkDelegate?.ZintraPopupOpened();
            testDelegate?.ZintraPopupOpened();
            ZintraContext.popupManager?.enterPopupSequence();
        }
    }
}
