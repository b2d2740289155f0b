namespace ZintraSDK;

/// <summary>A visual object with children, laid out in their order.</summary>
public abstract class VisualContainer : VisualObject
{
    public List<VisualObject> children = new();

    public VisualContainer add(VisualObject child)
    {
        children.Add(child);
        child.setParent(this);
        return this;
    }

    /// <summary>Adds what the factory makes of each element, skipping those that show nothing.</summary>
    public void addAll(IEnumerable<DocElement>? elements, IVisualFactory factory)
    {
        if (elements is null)
        {
            return;
        }

        foreach (var element in elements)
        {
            if (factory.create(element) is { } child)
            {
                add(child);
            }
        }
    }
}
