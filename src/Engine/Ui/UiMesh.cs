using System.Numerics;
using Engine.Graphics;

namespace Engine.Ui;

/// <summary>One flat rectangle of a <see cref="MeshGraphic"/>, in the graphic's local units.</summary>
public readonly record struct MeshRect(Vector2 Min, Vector2 Max, Color Color);

/// <summary>The rectangles a <see cref="MeshGraphic"/> draws; kept between draws so a frame allocates nothing.</summary>
public sealed class UiMesh
{
    private readonly List<MeshRect> _rects = new();

    public int Count => _rects.Count;

    public MeshRect this[int index] => _rects[index];

    public void AddRect(Vector2 min, Vector2 max, Color color) => _rects.Add(new MeshRect(min, max, color));

    internal void Clear() => _rects.Clear();
}
