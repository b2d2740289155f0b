using Engine.SceneObjects;

namespace Brinefin.Screens.Common;

/// <summary>
/// A canvas screen that slides in and out. <see cref="GameObject"/> is the screen's own scene object
/// (every component already has it), so callers can ask whether the screen is up.
/// </summary>
public interface UI_Base
{
    string GetName();

    /// <summary>Shows the screen; <paramref name="caller"/> is the screen that opened it, or null.</summary>
    void Show(UI_Base? caller);

    void Hide();

    GameObject GameObject { get; }
}
