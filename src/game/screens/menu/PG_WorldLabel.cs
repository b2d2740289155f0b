using System.Numerics;
using Engine;

namespace Brinefin;

/// <summary>
/// A text that belongs to a world-space screen. It is drawn by a shared screen canvas (the world draws no
/// text) at the camera's projection of its object, sized in world units, and it shows exactly while its
/// object is active. The canvas takes no taps, so touches reach the world objects under a label.
/// </summary>
public sealed class PG_WorldLabel : Component
{
    public const string CanvasName = "PG_WorldLabels";
    public const int CanvasSortOrder = -50;

    private static Canvas? sharedCanvas;

    private UiText? label;
    private string text = "";
    private Color color = SeaPalette.Pearl;

    /// <summary>Letter height in world units.</summary>
    public float size = 0.6f;

    /// <summary>Width in world units that the text is aligned in.</summary>
    public float width = 6f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public string Text
    {
        get => text;
        set
        {
            text = value;
            if (label != null)
            {
                label.Text = value;
            }
        }
    }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            if (label != null)
            {
                label.Color = value;
            }
        }
    }

    protected override void OnEnable()
    {
        label ??= CreateLabel();
        label.GameObject.SetActive(true);
        Place();
    }

    protected override void OnDisable()
    {
        if (label != null && !label.IsDestroyed)
        {
            label.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (label != null && !label.IsDestroyed)
        {
            GameObject.Destroy(label.GameObject);
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var camera = Camera.Main;
        if (label == null || camera == null)
        {
            return;
        }

        var canvas = label.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        float k = canvas.ScaleFactor;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        float unitsToCanvas = Engine.Screen.Height / (2f * camera.OrthographicSize) / k * Transform.LossyScale.Y;
        var rect = label.GameObject.RectTransform!;
        rect.AnchoredPosition = new Vector2((screen.X - Engine.Screen.Width * 0.5f) / k, (screen.Y - Engine.Screen.Height * 0.5f) / k);
        var wanted = new Vector2(width * unitsToCanvas, size * 1.6f * unitsToCanvas);
        if (rect.SizeDelta != wanted)
        {
            rect.SizeDelta = wanted;
        }

        float fontSize = size * unitsToCanvas;
        if (label.FontSize != fontSize)
        {
            label.FontSize = fontSize;
        }
    }

    private UiText CreateLabel()
    {
        var labelObject = new GameObject(Name + "Label", withRectTransform: true);
        labelObject.Transform.SetParent(SharedCanvas().Transform, worldPositionStays: false);
        var created = labelObject.AddComponent<UiText>();
        created.Text = text;
        created.Color = color;
        created.Alignment = alignment;
        created.Wrap = false;
        created.RaycastTarget = false;
        return created;
    }

    private static Canvas SharedCanvas()
    {
        if (sharedCanvas == null || sharedCanvas.IsDestroyed)
        {
            var canvasObject = new GameObject(CanvasName, withRectTransform: true);
            sharedCanvas = canvasObject.AddComponent<Canvas>();
            sharedCanvas.SortOrder = CanvasSortOrder;
            canvasObject.AddComponent<CanvasScaler>();
        }
        return sharedCanvas;
    }
}
