using Engine.Assets;

namespace Brinefin.Content;

/// <summary>Registers the run's artwork and templates with the engine's resources, by path.</summary>
public static class SeaContent
{
    public static void Register()
    {
        var art = SeaArt.Instance;
        foreach (var (path, sprite) in art.Sprites)
        {
            Resources.Register(path, sprite);
        }
        PlayerTemplates.Register(art);
        ObstacleTemplates.Register(art);
    }
}
