namespace ZintraSDK;

/// <summary>Base of every record the deserializer builds from decoded JSON.</summary>
public class ZintraObject
{
}
