using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>Lets its canvas take pointer presses: the top-most raycast-target graphic under the pointer gets them.</summary>
public sealed class GraphicRaycaster : Component
{
    internal override void EngineEnable() => UiInput.Install();
}
