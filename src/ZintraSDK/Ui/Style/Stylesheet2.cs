namespace ZintraSDK;

/// <summary>
/// Prototype document elements by element type and style class ("ZintraSDK.TextElement/TitleText", and
/// "ZintraSDK.TextElement/" for the type's default); a prototype fills what an element leaves unset.
/// </summary>
public class Stylesheet2
{
    private const string SdkPrefix = "ZintraSDK.";

    public Dictionary<string, DocElement> styles = new();

    /// <summary>The name a stylesheet knows an element class by.</summary>
    public static string typeName(Type elementType) => SdkPrefix + elementType.Name;

    public void setStyle(string elt, string? cls, DocElement prototype) => styles[elt + "/" + cls] = prototype;

    /// <summary>Stores each prototype under its own type and class; later ones replace earlier ones.</summary>
    public void setStyles(IEnumerable<DocElement?> prototypes)
    {
        foreach (var prototype in prototypes)
        {
            if (prototype is not null)
            {
                setStyle(typeName(prototype.GetType()), prototype.cls, prototype);
            }
        }
    }

    /// <summary>The class's prototype for the style class, else the type's default, else none.</summary>
    /// <exception cref="PopupDocumentException">The prototype found is of another element class.</exception>
    public DocElement? getPrototype(Type requested, string? cls)
    {
        var elt = typeName(requested);
        if (!styles.TryGetValue(elt + "/" + cls, out var prototype) && !styles.TryGetValue(elt + "/", out prototype))
        {
            return null;
        }

        return prototype.GetType() == requested
            ? prototype
            : throw new PopupDocumentException("Stylesheet: the prototype for " + elt + "/" + cls + " is a " + prototype.GetType().Name);
    }

    /// <summary>
    /// Copies every set prototype value into the element's unset fields (integers 0, references none);
    /// floats and flags are never unset. Copies are shared with the prototype, not cloned.
    /// </summary>
    public void setValues(DocElement de)
    {
        var type = de.GetType();
        if (getPrototype(type, de.cls) is not { } prototype)
        {
            return;
        }

        foreach (var field in RecordFields.Of(type))
        {
            if (IsUnset(field.GetValue(de)) && !IsUnset(field.GetValue(prototype)))
            {
                field.SetValue(de, field.GetValue(prototype));
            }
        }
    }

    private static bool IsUnset(object? value) => value switch
    {
        null => true,
        int whole => whole == 0,
        long whole => whole == 0,
        _ => false,
    };
}
