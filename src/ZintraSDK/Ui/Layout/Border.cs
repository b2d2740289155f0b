using System.Numerics;
using Engine.Graphics;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>A box's background in the graphic's own colour, with border strips drawn over its edges.</summary>
public sealed class Border : MeshGraphic
{
    public BorderSpec? borderSpec;
    public Color borderColor = Color.Black;
    public float allWidth;
    public float topWidth;
    public float bottomWidth;
    public float leftWidth;
    public float rightWidth;

    /// <summary>A given "all" sets every width and the single sides are not read; none keeps the defaults.</summary>
    /// <exception cref="PopupDocumentException">A width that is not a number.</exception>
    public void setBorderSpec(BorderSpec? bs)
    {
        borderSpec = bs;
        if (bs is null)
        {
            return;
        }

        if (bs.color is { } color)
        {
            borderColor = color.ToColor();
        }

        if (bs.all is not null)
        {
            allWidth = LayoutNumber.Parse(bs.all, "border.all");
            topWidth = bottomWidth = leftWidth = rightWidth = allWidth;
            return;
        }

        topWidth = LayoutNumber.Parse(bs.top, "border.top", topWidth);
        bottomWidth = LayoutNumber.Parse(bs.bottom, "border.bottom", bottomWidth);
        leftWidth = LayoutNumber.Parse(bs.left, "border.left", leftWidth);
        rightWidth = LayoutNumber.Parse(bs.right, "border.right", rightWidth);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Vector2 min, Vector2 size)
    {
        var max = min + size;
        mesh.AddRect(min, max, Color);
        mesh.AddRect(min, new Vector2(min.X + leftWidth, max.Y), borderColor);
        mesh.AddRect(new Vector2(max.X - rightWidth, min.Y), max, borderColor);
        mesh.AddRect(min, new Vector2(max.X, min.Y + bottomWidth), borderColor);
        mesh.AddRect(new Vector2(min.X, max.Y - topWidth), max, borderColor);
    }
}
