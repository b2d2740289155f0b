namespace ZintraSDK;

// The containers of a popup document; field names are the JSON member names.

/// <summary>What vertical and horizontal boxes share; "alignment" reads along the box's cross axis.</summary>
public abstract class BoxElement : DocElement
{
    public string? alignment;
    public string? padding;
    public string? margin;
    public MarginSpec? margins;
    public BorderSpec? border;
    public ColorSpec? backgroundColor;
    public List<DocElement>? children;
}

/// <summary>Children top to bottom; "alignment" "left", "center" or "right".</summary>
public class VboxElement : BoxElement
{
}

/// <summary>Children left to right; "alignment" "top", "center" or "bottom".</summary>
public class HboxElement : BoxElement
{
}

/// <summary>Children in a vertically scrolling area; its "borderWidth" and "backgroundColor" are carried, not read.</summary>
public class ScrollboxElement : DocElement
{
    public string? alignment;
    public string? padding;
    public string? margin;
    public MarginSpec? margins;
    public BorderSpec? border;
    public string? borderWidth;
    public ColorSpec? backgroundColor;
    public List<DocElement>? children;
}

/// <summary>Takes the width left over in a horizontal box; "direction" and "weight" are carried, not read.</summary>
public class FillElement : DocElement
{
    public string? direction;
    public float weight;
}
