using System.Collections;

namespace ZintraSDK;

/// <summary>
/// Shows the processor's "info" events as popups and answers their buttons: a popup sequence starts with
/// the first popup and ends once no further popup is expected, so the game sees one opening and one closing.
/// </summary>
internal sealed class PopupPresenter(EventProcessor processor, EventQueue queue)
{
    private static readonly HashSet<string> ActionMembersNotCopied = ["label", "action", "evt"];

    private readonly Dictionary<string, Action<Dictionary<string, object?>>> functions = new();

    /// <summary>The events shown as popups, most recent on top; the oldest are let go.</summary>
    public MessageHistory MessageStack { get; } = new();

    /// <summary>The version-1 stylesheet handed to the popup manager before each message.</summary>
    public Dictionary<string, object?>? Stylesheet { get; set; }

    public ZintraEvent? CurrentPopupEvent { get; private set; }

    public bool IsShowingPopup { get; private set; }

    public bool InDialogueSequence { get; private set; }

    public void RegisterFunction(string name, Action<Dictionary<string, object?>> function) => functions[name] = function;

    public void DeregisterFunction(string name) => functions.Remove(name);

    public void Show(ZintraEvent evt)
    {
        Logger.debug("EventProcessor.showMessage");
        var wasInSequence = InDialogueSequence;
        CurrentPopupEvent = evt;
        IsShowingPopup = true;
        InDialogueSequence = true;
        var popups = ZintraContext.popupManager;
        if (!wasInSequence)
        {
            processor.sdkDelegate?.ZintraPopupOpened();
            processor.testDelegate?.ZintraPopupOpened();
            popups?.enterPopupSequence();
        }

        if (evt.dict!.TryGetValue("originalRequestTime", out var requested) && requested is int or long)
        {
            var age = Util.unixTimestampNow() - Convert.ToInt64(requested, System.Globalization.CultureInfo.InvariantCulture);
            Logger.debug("EventProcessor.showMessage. Message age = " + age);
        }

        popups?.stopWaitingAnimation();
        if (Stylesheet is not null)
        {
            popups?.setStylesheet(Stylesheet);
        }

        MessageStack.Push(evt);
        var shownByGame = processor.sdkDelegate?.MessageReceived(evt) ?? false;
        processor.testDelegate?.MessageReceived(evt);
        if (shownByGame)
        {
            return;
        }

        if (popups is null || evt.msg is null)
        {
            // Nothing can show it, and no action would ever come back: close it at once. A message that was
            // refused or unreadable was logged where it was read; one warning per popup is enough.
            var why = "EventProcessor.showMessage: Cannot show " + EventLogText.Describe(evt) + (popups is null ? ": no popup manager" : ": no message");
            if (popups is not null && evt.dict?.ContainsKey("msg") == true)
            {
                Logger.debug(why);
            }
            else
            {
                Logger.warning(why);
            }

            PerformAction(new Dictionary<string, object?> { ["action"] = "closePopup" });
            return;
        }

        popups.ShowMessage(evt.msg, PerformAction);
    }

    /// <summary>The popup window's callback for every button and close action.</summary>
    public void PerformAction(Dictionary<string, object?> action)
    {
        if (action.TryGetValue("options", out var options) && options is IEnumerable list and not string
            && list.Cast<object?>().Any(o => o is "dontDestroyPopup"))
        {
            Logger.debug("EventProcessor.performPopupAction: Setting 'dontDestroyPopup'");
        }

        switch (DictText.Get(action, "action"))
        {
            case "closePopup":
                Logger.debug("EventProcessor.performPopupAction: Closing popup");
                processor.deliverResultEvents(null);
                break;
            case "sendEvent":
                processor.deliverResultEvents([EventFromAction(action)]);
                break;
            case "function":
                CallRegisteredFunction(action);
                processor.deliverResultEvents(null);
                break;
            default:
                processor.deliverResultEvents(null);
                break;
        }

        Close();
    }

    /// <summary>A popup was opened outside the queue: starts a popup sequence if none is running.</summary>
    public void Opened()
    {
        var wasInSequence = InDialogueSequence;
        IsShowingPopup = true;
        InDialogueSequence = true;
        if (!wasInSequence)
        {
            processor.sdkDelegate?.ZintraPopupOpened();
            processor.testDelegate?.ZintraPopupOpened();
            ZintraContext.popupManager?.enterPopupSequence();
        }
    }

    /// <summary>Ends a popup sequence whose last popup has closed.</summary>
    public void EndFinishedSequence()
    {
        if (InDialogueSequence && !IsShowingPopup)
        {
            EndSequence();
        }
    }

    /// <summary>The action's "evt" with the action's other members (a form's inputs, the window's type) copied in.</summary>
    private static ZintraEvent EventFromAction(Dictionary<string, object?> action)
    {
        Logger.debug("EventProcessor.performPopupAction: window delegate: getting params from action");
        // A copy: the same button may be pressed again on a later showing of the document.
        var dict = action.TryGetValue("evt", out var evt) && evt is Dictionary<string, object?> given
            ? new Dictionary<string, object?>(given)
            : new Dictionary<string, object?>();
        foreach (var member in action)
        {
            if (ActionMembersNotCopied.Contains(member.Key))
            {
                continue;
            }

            Logger.debug("EventProcessor.performPopupAction: window delegate: " + member.Key + " -> " + (LogMask.IsSecretKey(member.Key) ? LogMask.Masked : member.Value));
            dict[member.Key] = member.Value;
        }

        return new ZintraEvent { dict = dict, kind = DictText.Get(dict, "kind") };
    }

    private void CallRegisteredFunction(Dictionary<string, object?> action)
    {
        var param = action.TryGetValue("param", out var p) && p is Dictionary<string, object?> given ? given : new Dictionary<string, object?>();
        foreach (var member in param)
        {
            Logger.debug("    " + member.Key + " -> " + (LogMask.IsSecretKey(member.Key) ? LogMask.Masked : member.Value));
        }

        var name = DictText.Get(param, "function");
        if (name is null || !functions.TryGetValue(name, out var function))
        {
            return;
        }

        try
        {
            function(param);
        }
        catch (Exception exception)
        {
            Logger.debug("EventProcessor.performPopupAction: registered function " + name + " threw exception " + exception);
        }
    }

    private void Close()
    {
        var popups = ZintraContext.popupManager;
        Logger.debug("EventProcessor.closePopup: current: " + popups + ", stack size " + MessageStack.Count);
        var work = processor.workInProgress();
        var visual = queue.VisualEventExpected();
        Logger.debug("EventProcessor.closePopup. WIP" + work + "ExpVis" + visual);
        if (work && visual)
        {
            popups?.destroyWindow();
            IsShowingPopup = false;
            popups?.startWaitingAnimation();
        }
        else
        {
            EndSequence();
        }

        Logger.debug("EventProcessor.closePopup. Finished. isShowingPopup=" + IsShowingPopup);
    }

    private void EndSequence()
    {
        IsShowingPopup = false;
        InDialogueSequence = false;
        ZintraContext.popupManager?.exitPopupSequence();
        processor.sdkDelegate?.ZintraPopupClosed();
        processor.testDelegate?.ZintraPopupClosed();
    }
}
