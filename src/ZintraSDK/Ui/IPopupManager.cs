namespace ZintraSDK;

/// <summary>
/// The popup host as the event processor drives it: popup sequences over one background, one message
/// window at a time, and the waiting animation between windows.
/// </summary>
public interface IPopupManager
{
    /// <summary>A stylesheet of the older dictionary form.</summary>
    void setStylesheet(Dictionary<string, object?>? stylesheet);

    /// <summary>A stylesheet of version 2 (a list of prototype elements).</summary>
    void setStylesheet2(object? stylesheet);

    void enterPopupSequence();

    void exitPopupSequence();

    void startWaitingAnimation();

    void stopWaitingAnimation();

    void destroyWindow();

    /// <summary>Shows a message; <paramref name="callback"/> receives the clicked action dictionary.</summary>
    void ShowMessage(ZintraMessage message, Action<Dictionary<string, object?>> callback);

    /// <summary>The clickable elements of the popup on screen, in build order.</summary>
    List<IClickable> getClickables();

    /// <summary>The inputs of the popup on screen, in build order.</summary>
    List<IInput> getInputs();
}
