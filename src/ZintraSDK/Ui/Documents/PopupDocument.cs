using System.Collections;

namespace ZintraSDK;

/// <summary>
/// Turns decoded JSON into popup documents after checking it against <see cref="PopupDocumentLimits"/>
/// without recursion, so that no document, however deep, can overflow the stack on the way in.
/// </summary>
public static class PopupDocument
{
    /// <summary>The message, or null with one log line when the data is too large or does not read as a message.</summary>
    public static ZintraMessage? ReadMessage(object? data, PopupDocumentLimits limits) =>
        Read<ZintraMessage>(data, limits, "message");

    /// <summary>A list of elements (a stylesheet's prototypes), or null with one log line as above.</summary>
    public static List<DocElement>? ReadElements(object? data, PopupDocumentLimits limits) =>
        Read<List<DocElement>>(data, limits, "element list");

    /// <summary>Why the data is over the limits, or null when it is within them.</summary>
    public static string? CheckLimits(object? data, PopupDocumentLimits limits)
    {
        var objects = 0;
        var pending = new Stack<(object Value, int Depth)>();
        pending.Push((data!, 1));
        while (pending.Count > 0)
        {
            var (value, depth) = pending.Pop();
            if (value is string or not IEnumerable)
            {
                continue;
            }

            if (depth > limits.MaxNesting)
            {
                return "nested deeper than " + limits.MaxNesting;
            }

            if (++objects > limits.MaxObjects)
            {
                return "more than " + limits.MaxObjects + " objects and arrays";
            }

            if (value is IDictionary members)
            {
                foreach (DictionaryEntry member in members)
                {
                    PushContainer(pending, member.Value, depth + 1);
                }
            }
            else
            {
                foreach (var item in (IEnumerable)value)
                {
                    PushContainer(pending, item, depth + 1);
                }
            }
        }

        return null;
    }

    private static void PushContainer(Stack<(object, int)> pending, object? value, int depth)
    {
        if (value is IEnumerable and not string)
        {
            pending.Push((value, depth));
        }
    }

    private static T? Read<T>(object? data, PopupDocumentLimits limits, string what)
        where T : class
    {
        if (data is null)
        {
            return null;
        }

        if (CheckLimits(data, limits) is { } excess)
        {
            Logger.warning("PopupDocument: " + what + " refused: " + excess);
            return null;
        }

        try
        {
            return Deserializer.instantiateFromData<T>(data);
        }
        catch (DeserializationException e)
        {
            Logger.warning("PopupDocument: " + what + " unreadable: " + e.Message);
            return null;
        }
    }
}
