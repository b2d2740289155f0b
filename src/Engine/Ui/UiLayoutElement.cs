using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// Sizes a parent's layout reads for its object in place of what its content measures. A negative value
/// is unset: the parent then asks the content (<see cref="UiLayout"/>).
/// </summary>
public sealed class UiLayoutElement : Component
{
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the space left over that the object takes; 0 or unset takes none.</summary>
    public float FlexibleWidth { get; set; } = -1f;

    public float FlexibleHeight { get; set; } = -1f;

    /// <summary>A parent's layout leaves the object out altogether.</summary>
    public bool IgnoreLayout { get; set; }
}
