using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Engine.Ui;

/// <summary>
/// Something a canvas draws in its rect transform's rectangle. With <see cref="RaycastTarget"/> on it
/// also catches pointer presses (and keeps them from the world).
/// </summary>
public abstract class Graphic : Component, IFadeable
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Draws into the backend in the given frame; the frame's alpha already includes canvas groups.</summary>
    internal abstract void Draw(in UiSpace space, IDrawBackend backend);

    protected Color TintFor(in UiSpace space) => Color with { A = Color.A * space.Alpha };
}
