using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.SceneObjects;

namespace Engine.Cameras;

/// <summary>
/// An orthographic camera looking along +z from its position. Screen coordinates are pixels of the
/// virtual screen with the origin bottom-left and y up; viewport coordinates run 0..1 the same way.
/// </summary>
public sealed class Camera : Component
{
    private static State S => EngineRuntime.Active.CameraState;

    public const string MainCameraTag = "MainCamera";

    private static List<Camera> EnabledCameras => S.EnabledCameras;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height, from the screen.</summary>
    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>The first active, enabled camera tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
            {
                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }
            }
            return null;
        }
    }

    /// <summary>Every active, enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EnabledCameras;

    /// <summary>Visible world width and height.</summary>
    public Vector2 ViewSize => new(2f * OrthographicSize * Aspect, 2f * OrthographicSize);

    /// <summary>Screen pixels to world; the result's z is the camera's z plus the input z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z));

    /// <summary>World to screen pixels; the result's z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        var size = ViewSize;
        return new Vector3(p.X + (viewport.X - 0.5f) * size.X, p.Y + (viewport.Y - 0.5f) * size.Y, p.Z + viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        var size = ViewSize;
        return new Vector3((world.X - p.X) / size.X + 0.5f, (world.Y - p.Y) / size.Y + 0.5f, world.Z - p.Z);
    }

    internal override void EngineEnable() => EnabledCameras.Add(this);

    internal override void EngineDisable() => EnabledCameras.Remove(this);

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal readonly List<Camera> EnabledCameras = new();
    }
}
