using Engine.Core;
using Engine.SceneObjects;
using Engine.Ui;

namespace Engine.Graphics;

/// <summary>
/// The images the loaded scene's sprites and UI images show, hidden screens included, gathered once
/// when the scene loads so a window host can upload them before their first draw.
/// </summary>
internal static class SceneImages
{
    private static State S => EngineRuntime.Active.SceneImagesState;

    private static List<Image> Gathered => S.Gathered;

    /// <summary>Scene loads gathered since start; a host looks again when it moves.</summary>
    public static int Loads => S.Loads;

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
        S.Loads++;
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal int Loads;
        internal readonly List<Image> Gathered = new();
    }
}
