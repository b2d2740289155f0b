namespace TestSupport.Display;

/// <summary>A window: its place on the X screen and its size.</summary>
public sealed record XWindow(string Id, int X, int Y, int Width, int Height)
{
    /// <summary>
    /// The X screen point over a point of the virtual screen (origin bottom-left, y up), which the window
    /// shows scaled to fit and centred.
    /// </summary>
    public (int X, int Y) Over(float virtualX, float virtualY, int virtualWidth = 540, int virtualHeight = 960)
    {
        var scale = Math.Min((float)Width / virtualWidth, (float)Height / virtualHeight);
        var offsetX = (Width - virtualWidth * scale) / 2f;
        var offsetY = (Height - virtualHeight * scale) / 2f;
        return (X + (int)MathF.Round(offsetX + virtualX * scale), Y + (int)MathF.Round(offsetY + (virtualHeight - virtualY) * scale));
    }
}
