namespace ZintraSDK;

// Records the backend returns for causes, games and news; field names are the JSON member names.

public class Cause : ZintraObject
{
    public string? causeId;
    public string? image;
    public string? name;
    public Description? description;
}

public class Game : ZintraObject
{
    public string? gameId;
    public string? image;
    public string? name;
    public Description? description;
}

/// <summary>A small document in the popup element format.</summary>
public class Description : ZintraObject
{
    public List<DocElement>? elements;
}

public class ImageRef : ZintraObject
{
    public string? type;
    public string? url;
}

public class EntityRef : ZintraObject
{
    public string? type;
    public string? id;
}

public class NewsItem : ZintraObject
{
    public string? itemId;
    public string? title;
    public string? subheader;
    public string? timePosted;
    public string? timeExpires;
    public ImageRef? image;
    public EntityRef? origin;
}
