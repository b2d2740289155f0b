using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// Clips everything below its object to the object's rectangle on screen (its axis-aligned bounds when
/// rotated): nothing outside is drawn or hit. The window renderer clips with a scissor; the recording
/// backend keeps each command's clip.
/// </summary>
public sealed class UiMask : Component
{
    /// <summary>Off, the object's own graphic is not drawn but still catches presses (a scroll view's viewport).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
