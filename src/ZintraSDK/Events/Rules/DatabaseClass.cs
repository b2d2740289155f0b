namespace ZintraSDK;

/// <summary>The native class "database": any function reads the row named by "key".</summary>
internal sealed class DatabaseClass : INativeRuleClass
{
    public const string ClassName = "database";

    public NativeCallResult? call(string function, NativeArgs args)
    {
        var database = ZintraContext.database ?? throw new InvalidOperationException("No local database.");
        var key = args.Text("key");
        return NativeCallResult.Success(key is null ? null : database.getObject(key));
    }
}
