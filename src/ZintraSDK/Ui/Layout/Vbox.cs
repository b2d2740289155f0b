namespace ZintraSDK;

/// <summary>Children stacked top to bottom, aligned "left", "center" or "right" in the inner width.</summary>
public sealed class Vbox : VisualBox
{
    public Vbox(VboxElement de, IVisualFactory factory) : base(de, factory)
    {
    }

    public Vbox(string name, Dimension width, Dimension height, string? alignment) : base(name, width, height, alignment)
    {
    }

    protected override float AlignmentPoint(string? alignment) => alignment switch
    {
        "center" => 0.5f,
        "right" => 1f,
        _ => 0f,
    };

    /// <summary>Children measure against the inner width; an automatic size fits them.</summary>
    public override void computeSize(float parentWidth, float parentHeight)
    {
        base.computeSize(parentWidth, parentHeight);
        float widest = 0f, sum = 0f;
        foreach (var child in children)
        {
            child.computeSize(Width - marginLeft - marginRight, Height);
            widest = Math.Max(widest, child.targetWidth!.Value.value);
            sum += child.targetHeight!.Value.value;
        }

        if (Height == 0f)
        {
            targetHeight = new Dimension(sum + marginTop + marginBottom + Gaps(children.Count), targetHeight!.Value.unit);
        }

        if (Width == 0f)
        {
            targetWidth = new Dimension(widest + marginLeft + marginRight, targetWidth!.Value.unit);
        }

        SizeHolder();
    }

    /// <summary>Places the children from the top margin down; the size handed in is not used.</summary>
    public override void setGeometry(float x, float y, float width, float height)
    {
        setXY(x, y);
        var cursor = Height / 2f - marginTop;
        foreach (var child in children)
        {
            var w = child.targetWidth!.Value.value;
            var h = child.targetHeight!.Value.value;
            var childX = marginLeft - Width / 2f + alignmentPoint * (Width - marginLeft - marginRight - w);
            child.setGeometry(childX, cursor, w, h);
            cursor -= h + padding;
        }
    }
}
