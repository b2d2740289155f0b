using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// A vertically scrolling area: its own scene object is the viewport (background and border) and an
/// inner vertical box "sc", anchored at the viewport's top edge, is the content. Scrolling and clipping
/// attach to <see cref="Viewport"/> and <see cref="Content"/>.
/// </summary>
public sealed class Scrollbox : VisualContainer
{
    private const float BarWidth = 10f;

    public string name;
    public GameObject go;
    public Border border;
    public List<DocElement>? childrenList;
    public float alignmentPoint;
    public float margin;
    public float padding = 10f;
    public BorderSpec? borderSpec;
    public MarginSpec? marginSpec;

    private readonly Vbox inner;
    private readonly UiScrollView scrollView;
    private UiImage? bar;

    /// <exception cref="PopupDocumentException">A size, number or style the box cannot use.</exception>
    public Scrollbox(ScrollboxElement de, IVisualFactory factory)
    {
        init(de);
        targetWidth ??= new Dimension(100f, Unit.PCT);
        if (de.height is null)
        {
            targetHeight = new Dimension(300);
        }

        // Read for documents that give them; neither takes part in the layout.
        alignmentPoint = de.alignment switch
        {
            "center" => 0.5f,
            "bottom" => 1f,
            _ => 0f,
        };
        padding = LayoutNumber.Parse(de.padding, "padding", padding);
        margin = LayoutNumber.Parse(de.margin, "margin");
        marginSpec = de.margins;
        borderSpec = de.border;
        childrenList = de.children;
        name = id!;
        go = new GameObject(name, withRectTransform: true);

        // The element's background colour is not read: the border keeps the graphic's default colour.
        border = go.AddComponent<Border>();
        border.setBorderSpec(borderSpec);

        inner = new Vbox("sc", new Dimension(100f, Unit.PCT), new Dimension(0), "left");
        var content = inner.getTransform()!;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1f);
        inner.addAll(childrenList, factory);
        add(inner);

        // The viewport clips the content and scrolls it by drag and wheel; its border catches the presses.
        go.AddComponent<UiMask>();
        scrollView = go.AddComponent<UiScrollView>();
        scrollView.Content = content;
        scrollView.VerticalPadding = margin;
    }

    public RectTransform Viewport => go.RectTransform!;

    public RectTransform Content => inner.getTransform()!;

    /// <summary>The vertical scroll bar along the viewport's right edge, once laid out.</summary>
    public UiImage? ScrollBar => bar;

    public UiScrollView ScrollView => scrollView;

    public override RectTransform? getTransform() => go.RectTransform;

    public override void computeSize(float parentWidth, float parentHeight)
    {
        base.computeSize(parentWidth, parentHeight);
        inner.computeSize(Width - 2f * margin, Height);
        Viewport.SizeDelta = new Vector2(Width, Height);
    }

    /// <summary>
    /// Places the viewport, its scroll bar and the content, whose top-left corner is given from the
    /// viewport's top edge.
    /// </summary>
    public override void setGeometry(float x, float y, float width, float height)
    {
        setXY(x, y);
        PlaceScrollBar();
        var innerWidth = inner.targetWidth!.Value.value;
        var innerHeight = inner.targetHeight!.Value.value;
        inner.setGeometry(margin - Width / 2f, -margin, innerWidth - 2f * margin, innerHeight - 2f * margin);
    }

    private void PlaceScrollBar()
    {
        if (bar is null)
        {
            bar = new GameObject("sbh", withRectTransform: true).AddComponent<UiImage>();
            bar.Color = Color.Gray;
            bar.Transform.SetParent(Viewport, worldPositionStays: false);
            var handle = new GameObject("sbh", withRectTransform: true).AddComponent<UiImage>();
            handle.Color = new Color(0.75f, 0.75f, 0.75f, 1f);
            handle.Transform.SetParent(bar.Transform, worldPositionStays: false);
            handle.GameObject.RectTransform!.SizeDelta = Vector2.Zero;
            var scrollbar = bar.GameObject.AddComponent<UiScrollbar>();
            scrollbar.Handle = handle.GameObject.RectTransform;
            scrollView.VerticalScrollbar = scrollbar;
        }

        var rect = bar.GameObject.RectTransform!;
        rect.AnchoredPosition = new Vector2(Width / 2f - BarWidth / 2f, 0f);
        rect.SizeDelta = new Vector2(BarWidth, Height);
    }
}
