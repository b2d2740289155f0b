using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.InputEvents;
using Engine.Physics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Brinefin.Play.Pilot;

/// <summary>
/// Finger-down taps at the screen points where a player sees a button, and the checks that such a tap
/// would reach that button and nothing else. Run from a frame's late phase, what is on screen then is
/// exactly what the next frame's input phase will hit.
/// </summary>
public static class PG_PilotTouch
{
    /// <summary>False while input queued earlier in this frame waits; a tap added now would land with it.</summary>
    public static bool InputIsFree => Input.PendingEvents == 0 && EngineRuntime.Current != null;

    /// <summary>Taps the canvas button at its centre when a tap there would click it. True when it tapped.</summary>
    public static bool TryPress(UiButton? button) =>
        button != null && button.Interactable && TryTapOn(button, interactableHit: true);

    /// <summary>Taps a text field at its centre when the tap would reach it, which gives it the focus. True when it tapped.</summary>
    public static bool TryFocus(UiTextField? field) =>
        field != null && field.Interactable && TryTapOn(field, interactableHit: false);

    /// <summary>Taps the target's centre when the top-most graphic there belongs to it.</summary>
    private static bool TryTapOn<T>(T target, bool interactableHit) where T : Component
    {
        if (!target.IsActiveAndEnabled || target.GameObject.RectTransform is not { } rect)
        {
            return false;
        }

        var canvas = target.GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return false;
        }

        var space = SpaceOf(rect, canvas);
        var point = space.ToScreenPoint(space.Min + space.Size * 0.5f);
        if (!OnScreen(point) || UiInput.Raycast(point) is not { } hit || (interactableHit && !hit.Interactable)
            || hit.Graphic.GetComponentInParent<T>() != target)
        {
            return false;
        }

        PG_AutoplayPlayer.Tap(point);
        return true;
    }

    /// <summary>Taps the world object at its collider's centre when the tap would pick it. True when it tapped.</summary>
    public static bool TryTouch(GameObject? target)
    {
        if (target == null || !target.ActiveInHierarchy || Camera.Main is not { } camera)
        {
            return false;
        }

        var collider = target.GetComponent<Collider2D>();
        var centre = collider != null ? collider.Bounds.Center : target.Transform.Position;
        var screen = camera.WorldToScreenPoint(centre);
        var point = new Vector2(screen.X, screen.Y);
        if (!OnScreen(point) || !ReachesTheWorld(point))
        {
            return false;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(point, 0f));
        if (Physics2D.OverlapPoint(new Vector2(world.X, world.Y))?.GameObject != target)
        {
            return false;
        }

        PG_AutoplayPlayer.Tap(point);
        return true;
    }

    /// <summary>Taps the screen's centre when no canvas would take the tap: a tap anywhere in the world.</summary>
    public static bool TryTapTheWorld()
    {
        var point = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (!ReachesTheWorld(point))
        {
            return false;
        }

        PG_AutoplayPlayer.Tap(point);
        return true;
    }

    private static bool ReachesTheWorld(Vector2 point) => UiInput.Raycast(point) == null;

    private static bool OnScreen(Vector2 p) => p.X >= 0f && p.Y >= 0f && p.X < Screen.Width && p.Y < Screen.Height;

    /// <summary>The frame the canvas lays the transform out in, built down from the canvas's root.</summary>
    private static UiSpace SpaceOf(Transform node, Canvas canvas) =>
        node == canvas.Transform || node.Parent is not { } parent ? canvas.RootSpace() : SpaceOf(parent, canvas).Child(node);
}
