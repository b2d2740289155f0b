namespace ZintraSDK;

/// <summary>The window itself; the stylesheet's "MainWindow" prototype may place and size its close button.</summary>
public class RootElement : DocElement
{
    public float maxScreenWidth;
    public float maxScreenHeight;
    public float worstCaseAspectRatio;
    public float scaleFactor;
    public string? closeButtonOffsetX;
    public string? closeButtonOffsetY;
    public string? closeButtonWidth;
    public string? closeButtonHeight;
}
