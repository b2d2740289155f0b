using Engine.Graphics;
using Engine.SceneObjects;

namespace ZintraSDK;

/// <summary>
/// What vertical and horizontal boxes share: one scene object named by the id whose <see cref="Border"/>
/// draws the background and border, padding between children and margins inside the edges.
/// </summary>
public abstract class VisualBox : VisualContainer
{
    public Border holder;
    public string name;
    public GameObject go;
    public float padding = 10f;
    public float margin;
    public float marginLeft;
    public float marginRight;
    public float marginTop;
    public float marginBottom;

    /// <summary>Where children sit across the box: 0 at the start, 0.5 centred, 1 at the end.</summary>
    public float alignmentPoint;

    public BorderSpec? borderSpec;
    public MarginSpec? marginSpec;
    public Color backgroundColor = Color.Clear;

    /// <summary>A box from its element, its children made by the factory.</summary>
    /// <exception cref="PopupDocumentException">A size, number or style the box cannot use.</exception>
    protected VisualBox(BoxElement de, IVisualFactory factory)
    {
        init(de);
        alignmentPoint = AlignmentPoint(de.alignment);
        padding = LayoutNumber.Parse(de.padding, "padding", padding);
        var margins = BoxMargins.Read(de.margins, de.margin, default);
        margin = margins.margin;
        marginLeft = margins.left;
        marginRight = margins.right;
        marginTop = margins.top;
        marginBottom = margins.bottom;
        marginSpec = de.margins;
        backgroundColor = de.backgroundColor?.ToColor() ?? backgroundColor;
        borderSpec = de.border;
        name = id!;
        (go, holder) = MakeSceneObject(name);
        holder.setBorderSpec(borderSpec);
        if (de.onClick is not null)
        {
            addOnClick(de.onClick);
        }

        addAll(de.children, factory);
    }

    /// <summary>A bare box made in code: no element, no stylesheet, transparent.</summary>
    protected VisualBox(string name, Dimension width, Dimension height, string? alignment)
    {
        id = this.name = name;
        targetWidth = width;
        targetHeight = height;
        alignmentPoint = AlignmentPoint(alignment);
        (go, holder) = MakeSceneObject(name);
    }

    public override RectTransform? getTransform() => go.RectTransform;

    /// <summary>The alignment point for the box's alignment words; an unknown word keeps the start.</summary>
    protected abstract float AlignmentPoint(string? alignment);

    /// <summary>Sizes the background and border to the resolved size.</summary>
    protected void SizeHolder() => go.RectTransform!.SizeDelta = new System.Numerics.Vector2(Width, Height);

    /// <summary>Padding between <paramref name="count"/> children: none for fewer than two.</summary>
    protected float Gaps(int count) => count >= 2 ? padding * (count - 1) : 0f;

    private (GameObject, Border) MakeSceneObject(string objectName)
    {
        var made = new GameObject(objectName, withRectTransform: true);
        var border = made.AddComponent<Border>();
        border.Color = backgroundColor;
        return (made, border);
    }
}
