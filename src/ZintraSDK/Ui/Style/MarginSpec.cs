namespace ZintraSDK;

/// <summary>Margins in a document: <see cref="all"/> sets every side, a side of its own overrides it.</summary>
public class MarginSpec : ZintraObject
{
    public string? all;
    public string? top;
    public string? bottom;
    public string? left;
    public string? right;
}
