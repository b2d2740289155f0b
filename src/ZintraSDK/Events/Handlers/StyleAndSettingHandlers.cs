namespace ZintraSDK;

/// <summary>The built-in handlers of popup stylesheets ("setStylesheet") and of user settings ("setVar").</summary>
internal sealed class StyleAndSettingHandlers(EventProcessor processor)
{
    /// <summary>
    /// A "version" "2" stylesheet goes to the popup manager at once; any other is kept as the processor's
    /// version-1 stylesheet, handed to the popup manager before each message.
    /// </summary>
    public bool SetStylesheet(ZintraEvent evt)
    {
        Logger.debug("ZintraSDK.handleSetStylesheet");
        var stylesheet = EventMembers.Of(evt).GetValueOrDefault("stylesheet");
        if (EventMembers.Of(evt).GetValueOrDefault("version") is "2")
        {
            var popupManager = ZintraContext.popupManager;
            Logger.debug("ZintraSDK.handleSetStylesheet, version 2. popupManager = " + popupManager);
            Logger.debug("ZintraSDK.handleSetStylesheet", stylesheet);
            popupManager?.setStylesheet2(stylesheet);
        }
        else
        {
            processor.stylesheet = stylesheet as Dictionary<string, object?>;
        }

        return false;
    }

    /// <summary>Sets the user setting "key" to "value", here and on the backend.</summary>
    public static bool SetVar(ZintraEvent evt)
    {
        if (EventMembers.Text(evt, "key") is not { } key)
        {
            Logger.warning("EventProcessor.handleSetVar: setVar without a \"key\"; ignored");
            return false;
        }

        EventMembers.UserManager("EventProcessor.handleSetVar")?.setUserSetting(key, EventMembers.Of(evt).GetValueOrDefault("value"), null);
        return false;
    }
}
