using System.Numerics;
using Engine.Core;
using Engine.InputEvents;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// The canvas UI's pointer handling. A press on a raycast-target graphic belongs to the UI: it never
/// reaches the world's finger-down handlers. A button clicks when the press and the release both land on
/// it; a press gives the keyboard to the text field under it (or takes it from the one that had it); a
/// press moved a few pixels drags the scroll view or scroll bar under it; the wheel scrolls the one under
/// the pointer.
/// </summary>
public static class UiInput
{
    /// <summary>Pixels a held pointer moves before a press turns into a drag.</summary>
    public const float DragThreshold = 8f;

    // Each runtime has its own router: it remembers the button a press went to, and the drag under way.
    private static Router PointerRouter => EngineRuntime.Scoped<Router>();

    /// <summary>True when a press at this screen point would be taken by the UI.</summary>
    public static bool PointerOverBlockingUi(Vector2 screenPosition) => CanvasDrawer.Raycast(screenPosition) != null;

    /// <summary>The top-most graphic under the point on canvases with a raycaster.</summary>
    public static UiHit? Raycast(Vector2 screenPosition) => CanvasDrawer.Raycast(screenPosition);

    /// <summary>True while a text field has the keyboard: keys are typing then, not game controls.</summary>
    public static bool TextFieldFocused => UiFocus.Current?.Focused != null;

    internal static void Install()
    {
        if (Input.PointerRouter != PointerRouter)
        {
            PointerRouter.Forget();
            Input.PointerRouter = PointerRouter;
        }
    }

    /// <summary>
    /// The button a press belongs to, interactable or not (a disabled one hears of the click through
    /// <see cref="UiButton.OnClickWhileDisabled"/>); none under a canvas group that takes no input.
    /// </summary>
    private static UiButton? ButtonOf(in UiHit hit) =>
        hit.Interactable ? hit.Graphic.GetComponentInParent<UiButton>() is { IsActiveAndEnabled: true } b ? b : null : null;

    private static T? Under<T>(in UiHit hit) where T : class =>
        hit.Interactable && hit.Graphic.GetComponentInParent<T>() is Component { IsActiveAndEnabled: true } c ? (T)(object)c : null;

    private sealed class Router : IPointerRouter
    {
        private UiButton? _pressed;
        private IUiDragTarget? _dragTarget;
        private Vector2 _pressedAt;
        private bool _dragging;

        public void Forget()
        {
            _pressed = null;
            _dragTarget = null;
            _dragging = false;
        }

        public bool PointerDown(Vector2 screenPosition)
        {
            var hit = CanvasDrawer.Raycast(screenPosition);
            var focus = UiFocus.Current;
            if (hit is not { } h)
            {
                focus?.Focus(null);
                return false;
            }
            var field = Under<UiTextField>(h);
            if (field is { Interactable: true })
            {
                focus?.Focus(field);
                field.PlaceCaretAt(screenPosition);
            }
            else
            {
                focus?.Focus(null);
            }
            _pressed = ButtonOf(h);
            _pressed?.Press();
            _dragTarget = Under<IUiDragTarget>(h);
            _pressedAt = screenPosition;
            _dragging = false;
            return true;
        }

        public void PointerUp(Vector2 screenPosition)
        {
            if (_dragTarget != null)
            {
                if (_dragging)
                {
                    _dragTarget.Drag(screenPosition);
                    _dragTarget.EndDrag();
                }
                _dragTarget = null;
                _dragging = false;
            }
            var pressed = _pressed;
            if (pressed == null)
            {
                return;
            }
            _pressed = null;
            var hit = CanvasDrawer.Raycast(screenPosition);
            pressed.Release(click: hit is { } h && ButtonOf(h) == pressed);
        }

        public void PointerMove(Vector2 screenPosition)
        {
            if (_dragTarget == null)
            {
                return;
            }
            if (!_dragging)
            {
                if (Vector2.Distance(screenPosition, _pressedAt) < DragThreshold)
                {
                    return;
                }
                _dragging = true;
                // A drag is no click: the button under its start is let go.
                _pressed?.Release(click: false);
                _pressed = null;
                _dragTarget.BeginDrag(_pressedAt);
            }
            _dragTarget.Drag(screenPosition);
        }

        public void Scroll(Vector2 screenPosition, float delta)
        {
            if (CanvasDrawer.Raycast(screenPosition) is { } hit)
            {
                Under<IUiScrollTarget>(hit)?.Scroll(delta);
            }
        }
    }
}
