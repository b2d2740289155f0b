namespace ZintraSDK;

/// <summary>One file of a content package.</summary>
public class PackageFile : ZintraObject
{
    public string? name;
    public string? mimeType;
    public string? md5;
}
