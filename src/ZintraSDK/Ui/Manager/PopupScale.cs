namespace ZintraSDK;

/// <summary>
/// The canvas scale at which the worst-case popup (the available width by 500 units) covers at most 90 %
/// of the screen each way, and 81 % on screens narrower than 3:2.
/// </summary>
public static class PopupScale
{
    public const float WorstCaseHeight = 500f;
    private const float ScreenShare = 0.9f;

    /// <summary>The screen's sides across and along the popup for an orientation code; odd codes use the smaller side twice.</summary>
    public static (float Across, float Along) ScreenSides(int orientation, int screenWidth, int screenHeight)
    {
        float small = Math.Min(screenWidth, screenHeight), large = Math.Max(screenWidth, screenHeight);
        switch (orientation)
        {
            case 1 or 2:
                return (small, large);
            case 3 or 4:
                return (large, small);
            default:
                Logger.debug("ZintraPopupManager.ShowMessage: Odd orientation value " + orientation);
                return (small, small);
        }
    }

    /// <summary>
    /// The scale lowered, where needed, so that a popup taller than the worst case still fits the screen's
    /// share along it: a document with a long text or many rows keeps its close button and actions reachable.
    /// </summary>
    public static float Fitting(float scale, float popupHeight, float along)
    {
        var most = ScreenShare * along / popupHeight;
        return popupHeight > 0f && scale > most ? most : scale;
    }

    /// <summary>The scale for the screen sides; <paramref name="cameraAspect"/> null when there is no main camera.</summary>
    public static float For(float across, float along, float availablePopupWidth, float? cameraAspect, int believedOrientation)
    {
        Logger.debug("Available screen space " + (ScreenShare * across) + "," + (ScreenShare * along));
        Logger.debug("Worst case dimensions " + availablePopupWidth + "," + WorstCaseHeight);
        var first = ScreenShare * across / availablePopupWidth;
        var second = ScreenShare * along / WorstCaseHeight;
        var scale = Math.Min(first, second);
        Logger.debug("Scale factor = min(" + first + "," + second + ") = " + scale);
        if (cameraAspect is not { } aspect)
        {
            Logger.warning("No main camera!");
            return scale;
        }

        Logger.debug("cameraAspectRatio = " + aspect);
        if (aspect < 1f)
        {
            Logger.debug("cameraAspectRatio < 1.0; believed orientation " + believedOrientation);
            aspect = 1f / aspect;
        }

        if (aspect >= 1.7f)
        {
            Logger.debug("16:9");
        }
        else if (aspect >= 1.5f)
        {
            Logger.debug("3:2");
        }
        else
        {
            Logger.debug("4:3");
            scale *= ScreenShare;
        }

        return scale;
    }
}
