namespace ZintraSDK;

/// <summary>A record with one dictionary; kept so that answers naming it deserialize.</summary>
public class ZintraTransaction : ZintraObject
{
    public Dictionary<string, object?>? dict;
}
