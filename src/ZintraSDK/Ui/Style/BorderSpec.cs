namespace ZintraSDK;

/// <summary>A box's border: a colour and widths; a given <see cref="all"/> wins over the single sides.</summary>
public class BorderSpec : ZintraObject
{
    public ColorSpec? color;
    public string? all;
    public string? top;
    public string? bottom;
    public string? left;
    public string? right;
}
