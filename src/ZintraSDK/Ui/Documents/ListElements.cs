namespace ZintraSDK;

// List elements of older documents: accepted and carried, shown as nothing.

public class ImageList : DocElement
{
    public List<ImageElement>? imageElements;
}

public class BeginScroll : DocElement
{
}

public class EndScroll : DocElement
{
}

public class ItemList : DocElement
{
    public List<ListItem>? items;
    public Dictionary<string, object?>? action;
    public string? populateFrom;
}

/// <summary>One row of an <see cref="ItemList"/>; needs no "type".</summary>
public class ListItem : ZintraObject
{
    public string? image;
    public string? title;
    public string? subtitle;
    public Dictionary<string, object?>? action;
}
