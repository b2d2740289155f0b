using System.Globalization;
using System.Text;

namespace ZintraSDK;

/// <summary>The text forms of events in log lines; dictionaries are shown with their secrets masked.</summary>
internal static class EventLogText
{
    public static string Describe(ZintraEvent evt)
    {
        if (evt.kind != "info")
        {
            return "[kind:" + evt.kind + "]";
        }

        if (evt.dict is null || !evt.dict.TryGetValue("msg", out var msg))
        {
            return "[kind:" + evt.kind + ", NO MESSAGE]";
        }

        var title = msg is Dictionary<string, object?> document && document.TryGetValue("title", out var t)
            ? Convert.ToString(t, CultureInfo.InvariantCulture)
            : null;
        var prio = evt.msg is null ? "" : ",prio:" + evt.MessagePriority.ToString(CultureInfo.InvariantCulture);
        return "[kind:info,title:" + title + prio + "]";
    }

    public static string Describe(IEnumerable<ZintraEvent> events)
    {
        var text = new StringBuilder();
        foreach (var evt in events)
        {
            text.Append(Describe(evt));
        }

        return text.Length == 0 ? "[]" : text.ToString();
    }

    /// <summary>
    /// An event's dictionary as JSON with its secrets masked and a popup document shown by its description:
    /// a document from a rule may hold thousands of elements or a megabyte of text, too much for every log line.
    /// </summary>
    public static string Dict(ZintraEvent evt, Dictionary<string, object?> dict)
    {
        if (!dict.TryGetValue("msg", out var msg) || msg is null or string)
        {
            return Dict(dict);
        }

        return Dict(new Dictionary<string, object?>(dict) { ["msg"] = Describe(evt) });
    }

    /// <summary>A dictionary as JSON with "password", "password1", "password2" and other secrets masked.</summary>
    public static string Dict(Dictionary<string, object?>? dict) =>
        dict is null ? "null" : ZintraJson.Serialize(LogMask.MaskSecrets(dict));
}
