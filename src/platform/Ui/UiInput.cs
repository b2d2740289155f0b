using System.Numerics;

namespace Engine;

/// <summary>
/// The canvas UI's pointer handling. A press on a raycast-target graphic belongs to the UI: it never
/// reaches the world's finger-down handlers. A button clicks when the press and the release both land on it.
/// </summary>
public static class UiInput
{
    // Each runtime has its own router: it remembers the button a press went to.
    private static Router PointerRouter => EngineRuntime.Scoped<Router>();

    /// <summary>True when a press at this screen point would be taken by the UI.</summary>
    public static bool PointerOverBlockingUi(Vector2 screenPosition) => CanvasDrawer.Raycast(screenPosition) != null;

    /// <summary>The top-most graphic under the point on canvases with a raycaster.</summary>
    public static UiHit? Raycast(Vector2 screenPosition) => CanvasDrawer.Raycast(screenPosition);

    internal static void Install()
    {
        if (Input.PointerRouter != PointerRouter)
        {
            PointerRouter.Pressed = null;
            Input.PointerRouter = PointerRouter;
        }
    }

    /// <summary>
    /// The button a press belongs to, interactable or not (a disabled one hears of the click through
    /// <see cref="UiButton.OnClickWhileDisabled"/>); none under a canvas group that takes no input.
    /// </summary>
    private static UiButton? ButtonOf(in UiHit hit) =>
        hit.Interactable ? hit.Graphic.GetComponentInParent<UiButton>() is { IsActiveAndEnabled: true } b ? b : null : null;

    private sealed class Router : IPointerRouter
    {
        public UiButton? Pressed;

        public bool PointerDown(Vector2 screenPosition)
        {
            var hit = CanvasDrawer.Raycast(screenPosition);
            if (hit is not { } h)
            {
                return false;
            }
            Pressed = ButtonOf(h);
            Pressed?.Press();
            return true;
        }

        public void PointerUp(Vector2 screenPosition)
        {
            var pressed = Pressed;
            if (pressed == null)
            {
                return;
            }
            Pressed = null;
            var hit = CanvasDrawer.Raycast(screenPosition);
            pressed.Release(click: hit is { } h && ButtonOf(h) == pressed);
        }

        public void PointerMove(Vector2 screenPosition)
        {
        }

        public void Scroll(Vector2 screenPosition, float delta)
        {
        }
    }
}
