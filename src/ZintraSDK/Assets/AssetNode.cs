namespace ZintraSDK;

/// <summary>
/// One node of a content package's tree (a folder or a file), found with slash-separated patterns:
/// "*" stands for exactly one level, "**" for a node and everything below it, any other component for
/// the node of exactly that name. A pattern's first component is matched against the start node
/// itself. Matches come keyed by full path (the names from the start node down, joined with "/"), in
/// the order they were found.
/// </summary>
public class AssetNode : ZintraObject
{
    public Package? package;
    public string name = "";
    public string? mimeType;
    public string? source;
    public string? value;
    public List<AssetNode>? children;

    public OrderedDictionary<string, AssetNode> find(string path) => find(path, this);

    public static OrderedDictionary<string, AssetNode> find(string path, AssetNode node) =>
        findnn(path.Split('/'), new OrderedDictionary<string, AssetNode>(StringComparer.Ordinal) { [node.name] = node });

    /// <summary>The one node matching the pattern, or null when none or several do.</summary>
    public AssetNode? findUnique(string path)
    {
        var matches = find(path);
        return matches.Count == 1 ? matches.GetAt(0).Value : null;
    }

    /// <summary>The node and all its descendants in depth-first pre-order, the node under <paramref name="path"/>.</summary>
    public static OrderedDictionary<string, AssetNode> all(string path, AssetNode node)
    {
        var result = new OrderedDictionary<string, AssetNode>(StringComparer.Ordinal);
        AddAll(result, path, node);
        return result;
    }

    /// <summary>One pattern component against one node.</summary>
    public static OrderedDictionary<string, AssetNode> find11(string c, string path, AssetNode node) => c switch
    {
        "**" => all(path, node),
        "*" => new(StringComparer.Ordinal) { [path] = node },
        _ when string.Equals(c, node.name, StringComparison.Ordinal) => new(StringComparer.Ordinal) { [path] = node },
        _ => new(StringComparer.Ordinal),
    };

    /// <summary>The components against one node: the first at the node, the rest against its children.</summary>
    public static OrderedDictionary<string, AssetNode> findn1(IReadOnlyList<string> cs, string path, AssetNode node)
    {
        var first = find11(cs[0], path, node);
        if (cs.Count == 1)
        {
            return first;
        }

        var rest = cs.Skip(1).ToArray();
        var result = new OrderedDictionary<string, AssetNode>(StringComparer.Ordinal);
        foreach (var (p, n) in first)
        {
            var below = new OrderedDictionary<string, AssetNode>(StringComparer.Ordinal);
            foreach (var child in n.children ?? [])
            {
                below[p + "/" + child.name] = child;
            }

            PutAll(result, findnn(rest, below));
        }

        return result;
    }

    /// <summary>The components against each of the nodes, results in the nodes' order.</summary>
    public static OrderedDictionary<string, AssetNode> findnn(IReadOnlyList<string> cs, OrderedDictionary<string, AssetNode> nodes)
    {
        var result = new OrderedDictionary<string, AssetNode>(StringComparer.Ordinal);
        foreach (var (p, n) in nodes)
        {
            PutAll(result, findn1(cs, p, n));
        }

        return result;
    }

    /// <summary>The loadable asset for <see cref="source"/>.</summary>
    public Asset getAsset() => AssetCache.getAsset(this);

    /// <summary>The inline value; a node holds one, whatever name is asked for.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The SDK's public lookup call takes a name it does not need.")]
    public string? getValue(string name) => value;

    private static void AddAll(OrderedDictionary<string, AssetNode> result, string path, AssetNode node)
    {
        result[path] = node;
        foreach (var child in node.children ?? [])
        {
            AddAll(result, path + "/" + child.name, child);
        }
    }

    /// <summary>A path written again keeps its first place and takes the newer node.</summary>
    private static void PutAll(OrderedDictionary<string, AssetNode> into, OrderedDictionary<string, AssetNode> from)
    {
        foreach (var (p, n) in from)
        {
            into[p] = n;
        }
    }
}
