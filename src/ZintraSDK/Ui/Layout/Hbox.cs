namespace ZintraSDK;

/// <summary>
/// Children side by side, aligned "top", "center" or "bottom" in the inner height; fillers share the
/// width the others leave.
/// </summary>
public sealed class Hbox : VisualBox
{
    public Hbox(HboxElement de, IVisualFactory factory) : base(de, factory)
    {
    }

    protected override float AlignmentPoint(string? alignment) => alignment switch
    {
        "center" => 0.5f,
        "bottom" => 1f,
        _ => 0f,
    };

    /// <summary>Children measure against the box's full size, margins included; an automatic size fits them.</summary>
    public override void computeSize(float parentWidth, float parentHeight)
    {
        base.computeSize(parentWidth, parentHeight);
        float tallest = 0f, sum = 0f;
        foreach (var child in children)
        {
            child.computeSize(Width, Height);
            sum += child.targetWidth!.Value.value;
            tallest = Math.Max(tallest, child.targetHeight!.Value.value);
        }

        if (Width == 0f)
        {
            targetWidth = new Dimension(sum + marginLeft + marginRight + Gaps(children.Count), targetWidth!.Value.unit);
        }

        if (Height == 0f)
        {
            targetHeight = new Dimension(tallest + marginTop + marginBottom, targetHeight!.Value.unit);
        }

        SizeHolder();
    }

    /// <summary>
    /// Fillers (and children sized "fill", which keep their own width) share what <paramref name="width"/>
    /// leaves over the others, padding and margins; the share goes to the fillers, never below 0.
    /// </summary>
    public override void setGeometry(float x, float y, float width, float height)
    {
        setXY(x, y);
        float sum = 0f;
        var fills = 0;
        foreach (var child in children)
        {
            sum += child.targetWidth!.Value.value;
            if (child is VisualFill || child.targetWidth.Value.unit == Unit.FILL)
            {
                fills++;
            }
        }

        if (fills > 0)
        {
            var share = (width - (sum + marginLeft + marginRight + padding * (children.Count - 1))) / fills;
            foreach (var child in children)
            {
                if (child is VisualFill)
                {
                    child.targetWidth = new Dimension(Math.Max(share, 0f), Unit.PX);
                }
            }
        }

        var cursor = marginLeft - Width / 2f;
        foreach (var child in children)
        {
            var w = child.targetWidth!.Value.value;
            var h = child.targetHeight!.Value.value;
            var childY = Height / 2f - marginTop - alignmentPoint * (Height - marginTop - marginBottom - h);
            child.setGeometry(cursor, childY, w, h);
            cursor += w + padding;
        }
    }
}
