namespace ZintraSDK;

/// <summary>The members every popup document element has; element classes derive from it.</summary>
public class DocElement : ZintraObject
{
    public string? id;
    public string? cls;
    public Dictionary<string, object?>? onClick;
    public string? width;
    public string? height;
}
