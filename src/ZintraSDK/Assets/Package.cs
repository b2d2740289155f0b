namespace ZintraSDK;

/// <summary>
/// A content package as the rules schedule describes it: where its files are and, in
/// <see cref="fileDict"/>, the files looked up by name (with the MD5 that names their cached copies).
/// </summary>
public class Package : ZintraObject
{
    public string? packageId;
    public string? packageType;
    public string? contentLabel;
    public string? platform;
    public string? language;
    public string? startSecs;
    public string? endSecs;
    public DateTime startTime;
    public DateTime endTime;

    /// <summary>The base address of the package's files.</summary>
    public string? location;

    public List<PackageFile> packageFiles = [];

    /// <summary>Filled by whoever builds the package; not derived from <see cref="packageFiles"/>.</summary>
    public Dictionary<string, PackageFile> fileDict = new(StringComparer.Ordinal);

    public PackageFile? getFileInfo(string name) => fileDict.GetValueOrDefault(name);
}
