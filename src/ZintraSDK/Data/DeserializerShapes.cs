using System.Collections.Concurrent;

namespace ZintraSDK;

internal enum ShapeKind
{
    Other,
    Primitive,
    Text,
    List,
    Record,
    Dictionary,
}

/// <summary>
/// How the deserializer treats a requested type, worked out once per type: every event, message and
/// document element would otherwise repeat the same reflection.
/// </summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();

    private TypeShape(ShapeKind kind, Type target, Type? element = null, Type? key = null, Type? constructed = null)
    {
        Kind = kind;
        Target = target;
        Element = element;
        Key = key;
        Constructed = constructed;
    }

    public ShapeKind Kind { get; }

    /// <summary>The requested type without its nullable wrapper.</summary>
    public Type Target { get; }

    /// <summary>A list's element type, or a dictionary's value type.</summary>
    public Type? Element { get; }

    /// <summary>A dictionary's key type.</summary>
    public Type? Key { get; }

    /// <summary>The concrete list or dictionary class that is built.</summary>
    public Type? Constructed { get; }

    public static TypeShape Of(Type type) => Cache.GetOrAdd(type, Build);

    private static TypeShape Build(Type type)
    {
        var target = Nullable.GetUnderlyingType(type) ?? type;
        if (target.IsPrimitive)
        {
            return new TypeShape(ShapeKind.Primitive, target);
        }

        if (target == typeof(string))
        {
            return new TypeShape(ShapeKind.Text, target);
        }

        if (!target.IsGenericType)
        {
            return new TypeShape(typeof(ZintraObject).IsAssignableFrom(target) ? ShapeKind.Record : ShapeKind.Other, target);
        }

        var definition = target.GetGenericTypeDefinition();
        var arguments = target.GetGenericArguments();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyCollection<>))
        {
            return new TypeShape(ShapeKind.List, target, arguments[0], constructed: typeof(List<>).MakeGenericType(arguments[0]));
        }

        if (typeof(ZintraObject).IsAssignableFrom(target))
        {
            return new TypeShape(ShapeKind.Record, target);
        }

        if (definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>) || definition == typeof(IReadOnlyDictionary<,>))
        {
            return new TypeShape(ShapeKind.Dictionary, target, arguments[1], arguments[0], typeof(Dictionary<,>).MakeGenericType(arguments));
        }

        return new TypeShape(ShapeKind.Other, target);
    }
}
