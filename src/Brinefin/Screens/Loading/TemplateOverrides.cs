using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.SceneObjects;

namespace Brinefin.Screens.Loading;

/// <summary>
/// What a content bundle changes of a template: for objects of its tree, by their path below the root (""
/// for the root, "Child/Grandchild" below), the local position, rotation (degrees), scale and active flag.
/// An artist moves, turns, sizes or hides parts of a fish or a reef without touching the code that builds it.
/// </summary>
public sealed class TemplateOverrides
{
    public const int MaxObjects = 512;

    private readonly List<(string Path, Change Change)> _changes;

    private TemplateOverrides(List<(string Path, Change Change)> changes) => _changes = changes;

    /// <summary>The overrides in a bundle entry; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static TemplateOverrides Parse(byte[] json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not JSON: " + e.Message, e);
        }
        if (root?["objects"] is not JsonObject objects)
        {
            throw new InvalidDataException("no \"objects\" member");
        }
        if (objects.Count > MaxObjects)
        {
            throw new InvalidDataException("more than " + MaxObjects.ToString(CultureInfo.InvariantCulture) + " objects");
        }
        var changes = new List<(string, Change)>(objects.Count);
        foreach (var (path, node) in objects)
        {
            if (node is not JsonObject values)
            {
                throw new InvalidDataException("the object \"" + path + "\" is not a JSON object");
            }
            changes.Add((path, new Change(Vector(values, path, "position"), Vector(values, path, "rotation"), Vector(values, path, "scale"), Flag(values, path))));
        }
        return new TemplateOverrides(changes);
    }

    /// <summary>A template's tree as overrides that change nothing, for an artist to start from.</summary>
    public static byte[] Describe(GameObject template)
    {
        var objects = new JsonObject();
        Describe(template.Transform, "", objects);
        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["objects"] = objects }, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Applies the overrides to a made copy; returns the paths it has no object for.</summary>
    public List<string> Apply(GameObject made)
    {
        var missing = new List<string>();
        foreach (var (path, change) in _changes)
        {
            var target = path.Length == 0 ? made.Transform : made.Transform.Find(path);
            if (target == null)
            {
                missing.Add(path);
                continue;
            }
            if (change.Position is { } position)
            {
                target.LocalPosition = position;
            }
            if (change.Rotation is { } rotation)
            {
                target.LocalEulerAngles = rotation;
            }
            if (change.Scale is { } scale)
            {
                target.LocalScale = scale;
            }
            if (change.Active is { } active)
            {
                target.GameObject.SetActive(active);
            }
        }
        return missing;
    }

    private static void Describe(Transform transform, string path, JsonObject into)
    {
        into[path] = new JsonObject
        {
            ["position"] = Array(transform.LocalPosition),
            ["rotation"] = Array(transform.LocalEulerAngles),
            ["scale"] = Array(transform.LocalScale),
            ["active"] = transform.GameObject.ActiveSelf,
        };
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var childPath = path.Length == 0 ? child.GameObject.Name : path + "/" + child.GameObject.Name;
            // Two children of one name cannot be told apart by path; the first keeps the name.
            if (!into.ContainsKey(childPath))
            {
                Describe(child, childPath, into);
            }
        }
    }

    private static JsonArray Array(Vector3 v) => [v.X, v.Y, v.Z];

    private static Vector3? Vector(JsonObject values, string path, string name)
    {
        if (values[name] is not { } node)
        {
            return null;
        }
        if (node is JsonArray { Count: 3 } array && array.All(n => n is JsonValue value && value.TryGetValue<double>(out var d) && double.IsFinite(d) && Math.Abs(d) < 1e6))
        {
            return new Vector3((float)array[0]!.GetValue<double>(), (float)array[1]!.GetValue<double>(), (float)array[2]!.GetValue<double>());
        }
        throw new InvalidDataException("\"" + name + "\" of \"" + path + "\" is not three numbers");
    }

    private static bool? Flag(JsonObject values, string path) => values["active"] switch
    {
        null => null,
        JsonValue value when value.TryGetValue<bool>(out var flag) => flag,
        _ => throw new InvalidDataException("\"active\" of \"" + path + "\" is not true or false"),
    };

    private readonly record struct Change(Vector3? Position, Vector3? Rotation, Vector3? Scale, bool? Active);
}
