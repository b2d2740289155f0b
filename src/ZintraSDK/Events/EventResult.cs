namespace ZintraSDK;

/// <summary>The data of the backend's answer to a posted event: the event dictionaries its rules produced.</summary>
public class EventResult : ZintraObject
{
    public List<Dictionary<string, object?>>? events;
}
