using System.Numerics;
using Engine.Cameras;
using Engine.Device;
using Engine.Logging;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.State;

/// <summary>
/// How much of the world the screen shows, measured once per application start. Screens taller than 16:9
/// widen the camera by <see cref="OffsetScalar"/> so the channel keeps its width on them.
/// </summary>
public sealed class PG_ScreenMetrics
{
    /// <summary>Camera size for a 16:9 portrait screen; taller screens scale it by <see cref="OffsetScalar"/>.</summary>
    public const float BaseOrthographicSize = 9.6f;

    public float OffsetScalar { get; private set; } = 1f;

    public float WidthInWorldPoints { get; private set; }

    public float HeightInWorldPoints { get; private set; }

    /// <summary>Computes the scale for the current screen and the visible size in world units; sizes the main camera.</summary>
    public void Measure()
    {
        float h = Screen.Height;
        float w = Screen.Width;
        OffsetScalar = OffsetScalarFor(w, h);
        float orthographicSize = BaseOrthographicSize * OffsetScalar;
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = orthographicSize;
            Vector3 corner = camera.ScreenToWorldPoint(Vector3.Zero);
            WidthInWorldPoints = 2f * MathF.Abs(corner.X);
            HeightInWorldPoints = 2f * MathF.Abs(corner.Y);
        }
        else
        {
            // Without a camera yet, report what a centred camera of that size will show.
            HeightInWorldPoints = 2f * orthographicSize;
            WidthInWorldPoints = HeightInWorldPoints * w / h;
        }
    }

    private static float OffsetScalarFor(float width, float height) =>
        MathF.Max(1f, ((height * 0.5625f / width) - 1f) * 0.5f + 1f);

    /// <summary>The scene object under a touch at the screen position, or null.</summary>
    public static GameObject? Pick(Vector2 screenPosition)
    {
        Vector3 world = WorldPoint(screenPosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null)
        {
            return null;
        }

        Log.Info("Hit something: " + hit.GameObject.Name);
        return hit.GameObject;
    }

    /// <summary>Where the camera ray through the screen position meets the plane z = 0.</summary>
    public static Vector3 WorldPoint(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        Vector3 p = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }
}
