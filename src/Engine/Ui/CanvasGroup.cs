using Engine.SceneObjects;
using Engine.Tweens;

namespace Engine.Ui;

/// <summary>
/// Fades and gates a UI subtree: its alpha multiplies every graphic below it, and with
/// <see cref="Interactable"/> or <see cref="BlocksRaycasts"/> off, nothing below it is clicked or hit.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
