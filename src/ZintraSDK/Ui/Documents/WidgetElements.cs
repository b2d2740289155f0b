namespace ZintraSDK;

// The leaves of a popup document; field names are the JSON member names. Members marked "carried" are
// read from documents and kept, but no widget uses them.

public class TextElement : DocElement
{
    public string? text;

    /// <summary>Address of a font file.</summary>
    public string? font;

    public int fontSize;

    /// <summary>"left", "center" or "right".</summary>
    public string? alignment;

    public ColorSpec? color;
}

public class ImageElement : DocElement
{
    /// <summary>Address of the picture.</summary>
    public string? url;

    public string? mimeType;
}

public class ButtonElement : DocElement
{
    /// <summary>Carried.</summary>
    public string? font;

    public int fontSize;
    public ColorSpec? textColor;

    /// <summary>Addresses of pictures.</summary>
    public string? imageNormal;

    public string? imagePressed;
    public string? label;
}

public class TextInputElement : DocElement
{
    /// <summary>Carried, like <see cref="textColor"/>, <see cref="frame"/> and <see cref="background"/>.</summary>
    public string? font;

    public int fontSize;
    public ColorSpec? textColor;
    public string? frame;
    public string? background;
    public string? margin;
    public MarginSpec? margins;
    public string? value;
    public string? placeholder;
    public ColorSpec? placeholderColor;

    /// <summary>"password" or "email".</summary>
    public string? contentType;
}

public class CheckboxElement : DocElement
{
    /// <summary>Carried.</summary>
    public string? imageOn;

    public string? imageOff;

    /// <summary>"on" or "off".</summary>
    public string? value;
}

/// <summary>A labelled input of the older document form.</summary>
public class InputElement : DocElement
{
    public string? value;
    public string? description;
    public string? placeholder;
    public string? contentType;
    public bool secure;
}
