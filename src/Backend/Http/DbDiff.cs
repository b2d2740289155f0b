using System.Text.Json.Nodes;

namespace Backend.Http;

/// <summary>The row operations an answer carries so the client's local copy follows the change.</summary>
public sealed class DbDiff
{
    private readonly JsonArray _ops = [];

    public bool IsEmpty => _ops.Count == 0;

    /// <summary>Insert or replace a whole row.</summary>
    public DbDiff Add(JsonObject row) => Op("add", row);

    /// <summary>Merge the given members into an existing row.</summary>
    public DbDiff Set(JsonObject row) => Op("set", row);

    public DbDiff Delete(string key) => Op("delete", new JsonObject { ["_key"] = key });

    public JsonArray ToJson() => (JsonArray)_ops.DeepClone();

    private DbDiff Op(string op, JsonObject row)
    {
        _ops.Add(new JsonObject { ["op"] = op, ["obj"] = row.DeepClone() });
        return this;
    }
}
