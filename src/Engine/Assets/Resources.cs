using Engine.Core;
using Engine.SceneObjects;

namespace Engine.Assets;

/// <summary>
/// Built-in assets by path: sprites, clips, fonts and other objects, plus templates (factories that
/// build an object tree). Loading a template as a <see cref="GameObject"/> gives a dormant copy that
/// never runs; <see cref="GameObject.Instantiate(GameObject)"/> on it builds a live one.
/// </summary>
public static class Resources
{
    private static State S => EngineRuntime.Active.ResourcesState;

    private static Dictionary<string, object> Assets => S.Assets;
    private static Dictionary<string, Func<GameObject>> Templates => S.Templates;
    private static Dictionary<string, GameObject> Prototypes => S.Prototypes;

    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        Assets[path] = asset;
        S.Registrations++;
    }

    /// <summary>Assets registered since start; a host that prepares assets ahead looks again when it moves.</summary>
    internal static int Registrations => S.Registrations;

    internal static Dictionary<string, object>.ValueCollection AllAssets => Assets.Values;

    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        Templates[path] = build;
        Prototypes.Remove(path);
    }

    public static bool Contains(string path) => Assets.ContainsKey(path) || Templates.ContainsKey(path);

    public static bool HasTemplate(string path) => Templates.ContainsKey(path);

    /// <summary>
    /// The asset at the path, or null when nothing is registered there. Throws when something of
    /// another type is.
    /// </summary>
    public static T? Load<T>(string path) where T : class
    {
        if (Assets.TryGetValue(path, out var asset))
        {
            return asset as T ?? throw WrongType(path, asset.GetType(), typeof(T));
        }
        if (Templates.ContainsKey(path))
        {
            if (typeof(T) != typeof(GameObject) && typeof(T) != typeof(object))
            {
                throw WrongType(path, typeof(GameObject), typeof(T));
            }
            return (T)(object)Prototype(path);
        }
        return null;
    }

    /// <summary>Every registered path that starts with the prefix, in registration order.</summary>
    public static void FindPaths(string prefix, List<string> into)
    {
        foreach (var key in Assets.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                into.Add(key);
            }
        }
        foreach (var key in Templates.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                into.Add(key);
            }
        }
    }

    internal static Func<GameObject>? GetTemplate(string path) => Templates.GetValueOrDefault(path);

    private static GameObject Prototype(string path)
    {
        if (Prototypes.TryGetValue(path, out var existing))
        {
            return existing;
        }
        SceneGraph.BeginPrototype();
        GameObject built;
        try
        {
            built = Templates[path]();
        }
        finally
        {
            SceneGraph.EndPrototype();
        }
        built.TemplatePath = path;
        Prototypes[path] = built;
        return built;
    }

    private static InvalidCastException WrongType(string path, Type actual, Type requested) =>
        new("The resource \"" + path + "\" is a " + actual.Name + ", not a " + requested.Name + ".");

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal int Registrations;
        internal readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, Func<GameObject>> Templates = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, GameObject> Prototypes = new(StringComparer.Ordinal);
    }
}
