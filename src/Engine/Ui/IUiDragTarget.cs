using System.Numerics;

namespace Engine.Ui;

/// <summary>
/// A widget that follows a pointer dragged from a press on it (a scroll view, a scroll bar). The drag
/// begins once the pointer moved a few pixels; a button pressed at its start is then let go unclicked.
/// </summary>
internal interface IUiDragTarget
{
    void BeginDrag(Vector2 screenPosition);

    void Drag(Vector2 screenPosition);

    void EndDrag();
}
