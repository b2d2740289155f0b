using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>What a pointer hit on a canvas: the top-most raycast-target graphic and whether its groups allow interaction.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas, bool Interactable);

/// <summary>
/// Walks canvases in hierarchy order: drawing every graphic, or finding the top-most graphic under a
/// point. Both walks lay rectangles out the same way, so what is hit is what was drawn.
/// </summary>
internal static class CanvasDrawer
{
    public static void DrawAll(IDrawBackend backend)
    {
        var canvases = CanvasRegistry.Sorted();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var root = canvas.RootSpace();
            Walk(canvas.Transform, root, backend, canvas, default, ref _unused);
        }
    }

    /// <summary>The top-most hit over all canvases with a raycaster, or null.</summary>
    public static UiHit? Raycast(Vector2 screenPoint)
    {
        var canvases = CanvasRegistry.Sorted();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (canvas.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true })
            {
                continue;
            }
            UiHit? hit = null;
            Walk(canvas.Transform, canvas.RootSpace(), null, canvas, screenPoint, ref hit);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    [ThreadStatic]
    private static UiHit? _unused;

    private static void Walk(Transform node, in UiSpace space, IDrawBackend? backend, Canvas canvas, Vector2 point, ref UiHit? hit)
    {
        var here = space;
        var group = node.GameObject.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            here = here with
            {
                Alpha = here.Alpha * group.Alpha,
                Interactable = here.Interactable && group.Interactable,
                BlocksRaycasts = here.BlocksRaycasts && group.BlocksRaycasts,
            };
        }
        if (backend == null && !here.BlocksRaycasts)
        {
            return;
        }
        var drawsGraphic = true;
        if (node.GameObject.GetComponent<UiMask>() is { Enabled: true } mask)
        {
            var bounds = here.QuadOf(here.Min, here.Max).Bounds;
            here = here with { Clip = here.Clip is { } outer ? outer.Intersect(bounds) : bounds };
            drawsGraphic = mask.ShowMaskGraphic;
        }
        var graphic = node.GameObject.GetComponent<Graphic>();
        if (graphic is { Enabled: true })
        {
            if (backend != null)
            {
                if (drawsGraphic)
                {
                    graphic.Draw(here, backend);
                }
            }
            else if (graphic.RaycastTarget && here.Contains(point))
            {
                hit = new UiHit(graphic, canvas, here.Interactable);
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.GameObject.ActiveSelf)
            {
                Walk(child, here.Child(child), backend, canvas, point, ref hit);
            }
        }
    }
}
