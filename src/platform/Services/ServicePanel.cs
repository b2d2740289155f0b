/*
 * Builds simple modal screens in code for the desktop services. Open creates a root object with
 * its own canvas and a backdrop, and the caller then adds images, texts and buttons, which go
 * through Element to get their parent, position and size. Everything hangs below the root, so
 * Close takes the whole panel down by destroying that one object.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A full-screen modal panel of a desktop service stand-in, on its own canvas above the game: a dimmed
/// backdrop that takes every tap, a card, texts and buttons. It survives scene loads until closed.
/// </summary>
internal sealed class ServicePanel
{
    public const int SortOrder = 30000;
    public static readonly Color Backdrop = new(0.01f, 0.04f, 0.09f, 1f);
    /// <summary>
    /// Lazy, so the disc is drawn on first use and then shared by every panel; a change to its
    /// pixels would show in all of them.
    /// </summary>
    private static readonly Lazy<Sprite> DiscSprite = new(MakeDisc);
    public static readonly Color Card = new(0.05f, 0.16f, 0.3f, 1f);
    public static readonly Color Accent = new(0.22f, 0.72f, 0.86f, 1f);
    public static readonly Color Muted = new(0.3f, 0.38f, 0.5f, 1f);
    public static readonly Color Ink = new(0.92f, 0.97f, 1f, 1f);

    private ServicePanel(GameObject root) => Root = root;

    public GameObject Root { get; }

    public Transform Content => Root.Transform;

    public static ServicePanel Open(string name)
    {
        var root = new GameObject(name, withRectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        GameObject.DontDestroyOnLoad(root);
        var panel = new ServicePanel(root);
        var backdrop = panel.Image("Backdrop", Vector2.Zero, new Vector2(4000f, 4000f), Backdrop);
        // Image turns raycasts off, so the backdrop needs them switched back on to catch taps
        // meant for what lies beneath the panel.
        backdrop.RaycastTarget = true;
        return panel;
    }

    /// <summary>
    /// Decoration by default: it takes no taps, and a null parent places it directly under the
    /// root.
    /// </summary>
    public UiImage Image(string name, Vector2 position, Vector2 size, Color color, Transform? parent = null)
    {
        var image = Element<UiImage>(name, position, size, parent);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public UiText Text(string name, Vector2 position, Vector2 size, string text, float fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Element<UiText>(name, position, size, null);
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    public UiButton Button(string name, Vector2 position, Vector2 size, string caption, Color fill, Action onClick)
    {
        // Made through Element and not Image, which would turn off the raycast target the button's
        // face needs.
        var face = Element<UiImage>(name, position, size, null);
        face.Color = fill;
        var button = face.GameObject.AddComponent<UiButton>();
        button.OnClick.AddListener(onClick);
        var label = Element<UiText>(name + "Caption", Vector2.Zero, size, face.Transform);
        label.Text = caption;
        label.FontSize = 26f;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        // The caption covers the whole face, so it must let taps through to the button below it.
        label.RaycastTarget = false;
        return button;
    }

    /// <summary>A soft-edged white disc to tint, drawn once per process.</summary>
    public static Sprite Disc => DiscSprite.Value;

    public void Close()
    {
        // A second Close, or one after the root was destroyed elsewhere, does nothing.
        if (!Root.IsDestroyed)
        {
            GameObject.Destroy(Root);
        }
    }

    private static Sprite MakeDisc()
    {
        const int size = 64;
        var image = new Image(size, size) { Name = "ServicePanelDisc" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Signed distance from the pixel's centre to a circle of radius 30.5: negative
                // inside, positive outside.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) - (size / 2f - 1.5f);
                // The edge fades over one pixel: alpha is 1 up to distance 30 from the middle and
                // 0 from 31. Pixel (62, 32) lies about 30.5 away and gets roughly 0.5, while the
                // outermost pixels, at least 31.5 away, stay clear.
                image.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        return Sprite.Create(image, size, new Vector2(0.5f, 0.5f));
    }

    private T Element<T>(string name, Vector2 position, Vector2 size, Transform? parent) where T : Component, new()
    {
        var o = new GameObject(name, withRectTransform: true);
        // The parent is set before position and size, so both are given in the parent's space.
        o.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        var rect = o.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }
}
