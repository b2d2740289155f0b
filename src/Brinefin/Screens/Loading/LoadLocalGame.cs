using Engine.Assets;

namespace Brinefin.Screens.Loading;

/// <summary>
/// The game's asset lookup: templates, sprites and sounds by path. Everything the desktop build ships is
/// built in (drawn and synthesised at start-up), so the lookup reads the engine's built-in resources.
/// </summary>
public static class LoadLocalGame
{
    /// <summary>The object at the path, or null when there is none.</summary>
    public static object? getAssetAccordingToAvailableResource(string path) => Resources.Load<object>(path);

    /// <summary>The object at the path as <typeparamref name="T"/>; null when absent, a type error when it is something else.</summary>
    public static T? getAssetAccordingToAvailableResource<T>(string path) where T : class => Resources.Load<T>(path);
}
