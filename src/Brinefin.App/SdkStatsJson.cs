using System.Text.Json;
using System.Text.Json.Nodes;
using ZintraSDK;

namespace Brinefin.App;

/// <summary>The "sdk" object of the stats line: the SDK's own snapshot, as JSON.</summary>
public static class SdkStatsJson
{
    public static JsonObject Current() => JsonSerializer.SerializeToNode(SdkStats.Snapshot())?.AsObject() ?? new JsonObject();
}
