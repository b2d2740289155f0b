using Engine.SceneObjects;
using Engine.Text;

namespace Engine.Ui;

/// <summary>
/// Asks every text of the loaded scene's canvases, shown or hidden, for the glyphs of the pixel size it
/// will be drawn at, so they are made in the background before a screen first shows them. A text under
/// a transform that is scaled for an entrance (a panel that pops in from nothing) is also prepared at its
/// canvas size, the size it comes to rest at.
/// </summary>
internal static class TextWarmUp
{
    /// <summary>Smaller sizes are in-between frames of an animation, not sizes a text rests at.</summary>
    private const int SmallestSize = 4;

    public static void PrepareLoadedScene()
    {
        foreach (var component in SceneGraph.Components)
        {
            if (component is Canvas canvas && canvas.IsAttached && !canvas.IsDestroyed)
            {
                var root = canvas.RootSpace();
                Walk(canvas.Transform, root, root.Scale);
            }
        }
    }

    private static void Walk(Transform node, in UiSpace space, float canvasScale)
    {
        if (node.GameObject.GetComponent<UiText>() is { } text)
        {
            Prepare(text.ResolvedFont, text.FontSize * space.Scale);
            Prepare(text.ResolvedFont, text.FontSize * canvasScale);
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            Walk(child, space.Child(child), canvasScale);
        }
    }

    private static void Prepare(Font font, float pixelSize)
    {
        var size = (int)MathF.Round(pixelSize);
        if (size >= SmallestSize)
        {
            font.Prepare(size);
        }
    }
}
