namespace ZintraSDK;

/// <summary>The width a popup is laid out at and the screen orientation it was built for.</summary>
public class PopupContext
{
    public const float landscapeWidth = 700f;
    public const float portraitWidth = 500f;

    /// <summary>The engine's screen-orientation code at the time of the build.</summary>
    public int currentDeviceOrientation;

    public float availablePopupWidth = landscapeWidth;
}
