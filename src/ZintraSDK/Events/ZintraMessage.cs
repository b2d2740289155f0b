namespace ZintraSDK;

/// <summary>The popup document an "info" event carries as "msg"; field names are the JSON member names.</summary>
public class ZintraMessage : ZintraObject
{
    public string? type;
    public string? version;
    public string? title;
    public int priority;
    public bool forcePortraitMode;
    public List<Dictionary<string, object?>>? actions;
    public List<DocElement>? content;
}
