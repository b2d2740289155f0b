using System.Collections.Concurrent;
using System.Reflection;

namespace ZintraSDK;

/// <summary>
/// The record classes a "type" member may name. Only classes derived from <see cref="ZintraObject"/> are
/// ever built, so data from the network cannot make the SDK instantiate arbitrary types.
/// </summary>
public static class DeserializerRegistry
{
    private const string SdkPrefix = "ZintraSDK.";

    private static readonly Lazy<ConcurrentDictionary<string, Type>> Known = new(ScanSdk);

    /// <summary>Makes a record class outside the SDK reachable by its full name.</summary>
    public static void Register(Type recordType)
    {
        if (!IsBuildable(recordType))
        {
            throw new ArgumentException(recordType + " is not a record class with a public parameterless constructor", nameof(recordType));
        }

        Known.Value[recordType.FullName ?? recordType.Name] = recordType;
    }

    /// <summary>
    /// The class a "type" text names: an SDK record class "ZintraSDK." + text first, else a registered class
    /// whose full name is the text; <paramref name="logFallback"/> tells whether the second form matched.
    /// </summary>
    internal static Type? Find(string name, out bool logFallback)
    {
        logFallback = false;
        if (Known.Value.TryGetValue(SdkPrefix + name, out var sdkType))
        {
            return sdkType;
        }

        if (Known.Value.TryGetValue(name, out var named))
        {
            logFallback = true;
            return named;
        }

        return null;
    }

    private static ConcurrentDictionary<string, Type> ScanSdk()
    {
        var known = new ConcurrentDictionary<string, Type>();
        foreach (var type in typeof(ZintraObject).Assembly.GetTypes().Where(IsBuildable))
        {
            // SDK classes answer to "ZintraSDK." + their short name whatever folder namespace they live in.
            known.TryAdd(SdkPrefix + type.Name, type);
            known.TryAdd(type.FullName ?? type.Name, type);
        }

        return known;
    }

    private static bool IsBuildable(Type type) =>
        typeof(ZintraObject).IsAssignableFrom(type)
        && type is { IsAbstract: false, IsGenericTypeDefinition: false }
        && type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null;
}
