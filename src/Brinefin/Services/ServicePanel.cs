/*
 * Builds a modal panel in code, with no prefab or scene asset behind it. Open makes a root object
 * with its own canvas and lays the backdrop first; the caller then adds the card, texts and
 * buttons, and calls Close when done. Images and labels both come from Element, which creates the
 * object, parents it to the root unless told otherwise, and sets its rectangle. Colours, sprites
 * and font come from the style held since Open, so a later change of the current style leaves an
 * open panel as it is.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Services;

/// <summary>
/// A full-screen modal panel of a desktop service stand-in, on its own canvas above the game: a backdrop
/// that takes every tap, a card, texts and buttons, in the look of <see cref="ServicePanelStyle.Current"/>.
/// It survives scene loads until closed.
/// </summary>
internal sealed class ServicePanel
{
    public const int SortOrder = 30000;
    private static readonly Lazy<Sprite> DiscSprite = new(MakeDisc);

    private ServicePanel(GameObject root, ServicePanelStyle style)
    {
        Root = root;
        Style = style;
    }

    public GameObject Root { get; }

    public ServicePanelStyle Style { get; }

    public static ServicePanel Open(string name)
    {
        var root = new GameObject(name, withRectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        GameObject.DontDestroyOnLoad(root);
        var panel = new ServicePanel(root, ServicePanelStyle.Current);
        // Image switches raycasts off for what it makes, so the backdrop has to switch them back
        // on to catch taps that miss the buttons.
        var backdrop = panel.Image("Backdrop", Vector2.Zero, new Vector2(4000f, 4000f), null, panel.Style.Backdrop);
        backdrop.RaycastTarget = true;
        return panel;
    }

    /// <summary>The card the panel's content sits on.</summary>
    public UiImage Card(Vector2 position, Vector2 size) => Image("Card", position, size, Style.Card, Style.CardTint);

    /// <summary>An inset area on the card.</summary>
    public UiImage Well(string name, Vector2 position, Vector2 size) => Image(name, position, size, Style.Well, Style.WellTint);

    /// <summary>
    /// Without a sprite the accent colour paints a flat bar; with one, white leaves the sprite's
    /// own colours unchanged.
    /// </summary>
    public UiImage Fill(string name, Vector2 position, Vector2 size) => Image(name, position, size, Style.Fill, Style.Fill == null ? Style.Accent : Color.White);

    /// <summary>An image on the panel, or on a parent inside it; a sprite is drawn 9-sliced.</summary>
    public UiImage Image(string name, Vector2 position, Vector2 size, Sprite? sprite, Color color, Transform? parent = null)
    {
        var image = Element<UiImage>(name, position, size, parent);
        image.Sprite = sprite;
        image.Type = sprite == null ? UiImageType.Simple : UiImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public UiText Title(Vector2 position, Vector2 size, string text, float fontSize) =>
        Label("Title", position, size, Heading(text), fontSize, Style.Title, null);

    /// <summary>
    /// Body text keeps the case it is given; only titles and button captions pass through Heading.
    /// </summary>
    public UiText Text(string name, Vector2 position, Vector2 size, string text, float fontSize, bool quiet = false) =>
        Label(name, position, size, text, fontSize, quiet ? Style.QuietInk : Style.Ink, null);

    /// <summary>A button; the primary one goes ahead, the other declines.</summary>
    public UiButton Button(string name, Vector2 position, Vector2 size, string caption, bool primary, Action onClick)
    {
        // The face is both the picture and the tap area, so its raycasts go back on, while the
        // caption's stay off.
        var face = Image(name, position, size, primary ? Style.Button : Style.QuietButton, primary ? Style.ButtonTint : Style.QuietButtonTint);
        face.RaycastTarget = true;
        var button = face.GameObject.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(onClick);
        // The caption is a child of the face, so its zero position is relative to the button. Its
        // size follows the height up to 30: a height of 64 gives 26.88, a height of 80 would give
        // 33.6 and is held at 30.
        var label = Label(name + "Caption", Vector2.Zero, size, Heading(caption), MathF.Min(30f, size.Y * 0.42f),
            primary ? Style.ButtonInk : Style.QuietButtonInk, face.Transform);
        label.Wrap = false;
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

    private string Heading(string text) => Style.CapitalHeadings ? text.ToUpperInvariant() : text;

    private UiText Label(string name, Vector2 position, Vector2 size, string text, float fontSize, Color color, Transform? parent)
    {
        var label = Element<UiText>(name, position, size, parent);
        label.Text = text;
        label.Font = Style.Font;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    private static Sprite MakeDisc()
    {
        const int size = 64;
        var image = new Image(size, size) { Name = "ServicePanelDisc" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Signed distance from pixel centre to a circle of radius 30.5 around (32, 32),
                // negative inside. Alpha is 0.5 - d, clamped: 1 at distance 30, 0.5 at 30.5 and 0
                // from 31 on, so the edge fades over one pixel and ends inside the image.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) - (size / 2f - 1.5f);
                image.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(0.5f - d, 0f, 1f)));
            }
        }
        return Sprite.Create(image, size, new Vector2(0.5f, 0.5f));
    }

    private T Element<T>(string name, Vector2 position, Vector2 size, Transform? parent) where T : Component, new()
    {
        var o = new GameObject(name, withRectTransform: true);
        o.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        // Not null here, because the object was created with a rect transform.
        var rect = o.RectTransform!;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }
}
