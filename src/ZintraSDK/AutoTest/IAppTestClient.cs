namespace ZintraSDK;

/// <summary>What a game implements to answer the test server's "app" commands.</summary>
public interface IAppTestClient
{
    Dictionary<string, object?> execute(object? appCommand);
}
