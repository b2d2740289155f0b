namespace ZintraSDK;

/// <summary>
/// The built-in handlers of the account actions that popups send: "login", "logout", "addAccount" and
/// "register". The user manager's answer becomes the processing's result event.
/// </summary>
internal sealed class AccountHandlers(EventProcessor processor)
{
    /// <summary>
    /// Logs in with "email" and "password". The processing ends now; the answer's event arrives later and
    /// goes in where the log-in stood. Should the processor be busy with another event by then, the answer
    /// joins the queue instead, so that it does not end that other event's processing.
    /// </summary>
    public bool Login(ZintraEvent evt)
    {
        EventMembers.UserManager("EventProcessor.handleLogin")?.loginUserWithEmailAndPassword(
            EventMembers.Text(evt, "email"), EventMembers.Text(evt, "password"), evt.requestId, answer =>
            {
                if (processor.processorState == EventProcessor.Idle)
                {
                    Deliver("EventProcessor.handleLogin: Received CB. ", answer);
                    return;
                }

                Logger.debug("EventProcessor.handleLogin: Received CB while busy; queued. " + EventLogText.Dict(answer));
                processor.sendEvent(ZintraEvent.FromResultDictionary(answer), null);
            });
        return false;
    }

    public bool Logout(ZintraEvent evt)
    {
        EventMembers.UserManager("EventProcessor.handleLogout")?.logout(evt.requestId);
        return false;
    }

    /// <summary>Adds "email" and "password" as an account that must already exist; the answer ends the processing.</summary>
    public bool AddAccount(ZintraEvent evt)
    {
        if (EventMembers.UserManager("EventProcessor.handleAddAccount") is not { } userManager)
        {
            return false;
        }

        userManager.addEmailAndPassword(EventMembers.Text(evt, "email"), EventMembers.Text(evt, "password"), true, evt.requestId,
            answer => Deliver("EventProcessor.handleLogin: Received CB. ", answer));
        return true;
    }

    /// <summary>
    /// Registers "userName" and "email" with "password1" when it equals "password2"; two different
    /// passwords give "registrationMismatchingPasswords" at once and the user manager is not asked.
    /// </summary>
    public bool Register(ZintraEvent evt)
    {
        var userName = EventMembers.Text(evt, "userName");
        var email = EventMembers.Text(evt, "email");
        var password = EventMembers.Text(evt, "password1");
        if (password != EventMembers.Text(evt, "password2"))
        {
            var mismatch = new Dictionary<string, object?>
            {
                ["kind"] = "registrationMismatchingPasswords",
                ["userName"] = userName,
                ["email"] = email,
            };
            processor.deliverResultEvents([new ZintraEvent(mismatch) { requestId = evt.requestId }]);
            return true;
        }

        if (EventMembers.UserManager("EventProcessor.registerUser") is not { } userManager)
        {
            return false;
        }

        userManager.registerUser(userName, email, password, evt.requestId,
            answer => Deliver("EventProcessor.registerUser: Received CB. ", answer));
        return true;
    }

    private void Deliver(string logLine, Dictionary<string, object?> answer)
    {
        Logger.debug(logLine + EventLogText.Dict(answer));
        processor.deliverResultEvents([ZintraEvent.FromResultDictionary(answer)]);
    }
}
