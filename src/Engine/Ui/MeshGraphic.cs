using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// A graphic that draws flat-coloured rectangles of its own choosing, rebuilt from
/// <see cref="OnPopulateMesh"/> each time it is drawn: frames, strips, custom decorations.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private UiMesh _mesh = new();

    /// <summary>Fills the mesh; <paramref name="min"/> and <paramref name="size"/> are the rectangle in local units.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh, Vector2 min, Vector2 size);

    internal override void Draw(in UiSpace space, IDrawBackend backend)
    {
        _mesh.Clear();
        OnPopulateMesh(_mesh, space.Min, space.Size);
        var name = GameObject.Name;
        for (var i = 0; i < _mesh.Count; i++)
        {
            var rect = _mesh[i];
            var tint = rect.Color with { A = rect.Color.A * space.Alpha };
            if (tint.A <= 0f || rect.Max.X <= rect.Min.X || rect.Max.Y <= rect.Min.Y)
            {
                continue;
            }
            backend.DrawQuad(new QuadCommand(DrawLayer.Canvas, name, null, UvRect.Full, space.QuadOf(rect.Min, rect.Max), tint, space.Clip));
        }
    }

    internal override void ResetAfterClone() => _mesh = new UiMesh();
}
