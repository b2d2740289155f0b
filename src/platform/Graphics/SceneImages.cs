namespace Engine;

/// <summary>
/// The images the loaded scene's sprites and UI images show, hidden screens included, gathered once
/// when the scene loads so a window host can upload them before their first draw.
/// </summary>
internal static class SceneImages
{
    private static readonly List<Image> Gathered = new();

    /// <summary>Scene loads gathered since start; a host looks again when it moves.</summary>
    public static int Loads { get; private set; }

    public static IReadOnlyList<Image> OfLoadedScene => Gathered;

    public static void GatherLoadedScene()
    {
        Gathered.Clear();
        foreach (var component in SceneGraph.Components)
        {
            var sprite = component switch
            {
                UiImage image => image.Sprite,
                SpriteRenderer renderer => renderer.Sprite,
                _ => null,
            };
            if (sprite != null && !component.IsDestroyed)
            {
                Gathered.Add(sprite.Image);
            }
        }
        Loads++;
    }

    public static void Reset()
    {
        Gathered.Clear();
        Loads = 0;
    }
}
