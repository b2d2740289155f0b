using System.Numerics;

namespace Engine.InputEvents;

/// <summary>
/// The canvas UI's hook into pointer input. It sees each pointer event first; a press it claims
/// (a graphic or a blocking canvas group was hit) does not reach the world's finger-down handlers.
/// </summary>
public interface IPointerRouter
{
    bool PointerDown(Vector2 screenPosition);

    void PointerUp(Vector2 screenPosition);

    void PointerMove(Vector2 screenPosition);

    void Scroll(Vector2 screenPosition, float delta);
}
