namespace Engine.Ui;

/// <summary>A widget the mouse wheel scrolls while the pointer is over it.</summary>
internal interface IUiScrollTarget
{
    /// <summary>Wheel notches, positive away from the user (scroll up).</summary>
    void Scroll(float notches);
}
