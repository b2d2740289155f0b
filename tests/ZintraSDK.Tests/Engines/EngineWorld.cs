using Engine.Hosts;
using ZintraSDK.Tests.Events.Rules;

namespace ZintraSDK.Tests.Engines;

/// <summary>
/// A started rule host over a real database filled from JSON rows: rules reach the engines through the
/// preamble's wrappers and the native call dispatcher, as they do in the running SDK.
/// </summary>
internal sealed class EngineWorld : IDisposable
{
    public const string AppId = "brinefin";
    public const string ServerAddress = "http://127.0.0.1:9";

    // The context's components and settings go with this runtime.
    private readonly HeadlessHost host = new(new HostOptions { LogToConsole = false });
    private readonly RuleHostFixture rules;

    public EngineWorld(string rowsJson)
    {
        ZintraContext.ZintraAppId = AppId;
        ZintraContext.ZintraServer = ServerAddress;
        ZintraContext.database = Database;
        foreach (var row in (List<object?>)ZintraJson.Parse(rowsJson)!)
        {
            Database.addObject((Dictionary<string, object?>)row!);
        }

        rules = new RuleHostFixture();
    }

    public Database Database { get; } = new();

    public RuleHostFixture Rules => rules;

    /// <summary>Runs the body of a script function and returns its result as plain data.</summary>
    public object? Js(string body) => rules.Evaluate(body);

    public Dictionary<string, object?> JsObject(string body) => Assert.IsType<Dictionary<string, object?>>(Js(body));

    public List<object?> JsList(string body) => Assert.IsType<List<object?>>(Js(body));

    public void Dispose()
    {
        rules.Dispose();
        host.Dispose();
    }
}
