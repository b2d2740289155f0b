using System.Numerics;
using Brinefin.Content;
using Engine.Cameras;
using Engine.Core;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Screens.Menu;

/// <summary>
/// A text that belongs to a world-space screen. It is drawn by a shared screen canvas (the world draws no
/// text) at the camera's projection of its object, sized in world units, and it shows exactly while its
/// object is active. The canvas takes no taps, so touches reach the world objects under a label.
/// </summary>
public sealed class PG_WorldLabel : Component
{
    public const string CanvasName = "PG_WorldLabels";
    public const int CanvasSortOrder = -50;

    private static Held Slot => EngineRuntime.Scoped<Held>();

    private UiText? _label;
    private string _text = "";
    private Color _color = SeaPalette.Pearl;

    /// <summary>Letter height in world units.</summary>
    public float size = 0.6f;

    /// <summary>Width in world units that the text is aligned in.</summary>
    public float width = 6f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public string Text
    {
        get => _text;
        set
        {
            _text = value;
            if (_label != null)
            {
                _label.Text = value;
            }
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            if (_label != null)
            {
                _label.Color = value;
            }
        }
    }

    protected override void OnEnable()
    {
        _label ??= CreateLabel();
        _label.GameObject.SetActive(true);
        Place();
    }

    protected override void OnDisable()
    {
        if (_label != null && !_label.IsDestroyed)
        {
            _label.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_label != null && !_label.IsDestroyed)
        {
            GameObject.Destroy(_label.GameObject);
        }
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var camera = Camera.Main;
        if (_label == null || camera == null)
        {
            return;
        }

        var canvas = _label.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        float k = canvas.ScaleFactor;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        float unitsToCanvas = Engine.Device.Screen.Height / (2f * camera.OrthographicSize) / k * Transform.LossyScale.Y;
        var rect = _label.GameObject.RectTransform!;
        rect.AnchoredPosition = new Vector2((screen.X - Engine.Device.Screen.Width * 0.5f) / k, (screen.Y - Engine.Device.Screen.Height * 0.5f) / k);
        var wanted = new Vector2(width * unitsToCanvas, size * 1.6f * unitsToCanvas);
        if (rect.SizeDelta != wanted)
        {
            rect.SizeDelta = wanted;
        }

        float fontSize = size * unitsToCanvas;
        if (_label.FontSize != fontSize)
        {
            _label.FontSize = fontSize;
        }
    }

    private UiText CreateLabel()
    {
        var labelObject = new GameObject(Name + "Label", withRectTransform: true);
        labelObject.Transform.SetParent(SharedCanvas().Transform, worldPositionStays: false);
        var created = labelObject.AddComponent<UiText>();
        created.Text = _text;
        created.Color = _color;
        created.Alignment = alignment;
        created.Wrap = false;
        created.RaycastTarget = false;
        return created;
    }

    private static Canvas SharedCanvas()
    {
        if (Slot.SharedCanvas == null || Slot.SharedCanvas.IsDestroyed)
        {
            var canvasObject = new GameObject(CanvasName, withRectTransform: true);
            Slot.SharedCanvas = canvasObject.AddComponent<Canvas>();
            Slot.SharedCanvas.SortOrder = CanvasSortOrder;
            canvasObject.AddComponent<CanvasScaler>();
        }
        return Slot.SharedCanvas;
    }

    /// <summary>The labels' canvas of one engine runtime.</summary>
    private sealed class Held
    {
        public Canvas? SharedCanvas;
    }
}
