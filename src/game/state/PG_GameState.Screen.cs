using System.Net;
using System.Numerics;
using Engine;

namespace Brinefin;

public sealed partial class PG_GameState
{
    /// <summary>Camera size for a 16:9 portrait screen; taller screens scale it by <see cref="screenOffsetScalar"/>.</summary>
    public const float BaseOrthographicSize = 9.6f;

    /// <summary>Computes the scale for screens taller than 16:9 and the visible size in world units.</summary>
    public void ScreenWidthHeight()
    {
        float h = Screen.Height;
        float w = Screen.Width;
        screenOffsetScalar = ScreenOffsetScalarFor(w, h);
        float orthographicSize = BaseOrthographicSize * screenOffsetScalar;
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.OrthographicSize = orthographicSize;
            Vector3 corner = camera.ScreenToWorldPoint(Vector3.Zero);
            screenWidthInWorldPoints = 2f * MathF.Abs(corner.X);
            screenHeightInWorldPoints = 2f * MathF.Abs(corner.Y);
        }
        else
        {
            // Without a camera yet, report what a centred camera of that size will show.
            screenHeightInWorldPoints = 2f * orthographicSize;
            screenWidthInWorldPoints = screenHeightInWorldPoints * w / h;
        }
    }

    public static float ScreenOffsetScalarFor(float width, float height) =>
        MathF.Max(1f, ((height * 0.5625f / width) - 1f) * 0.5f + 1f);

    /// <summary>The scene object under a touch at the screen position, or null.</summary>
    public GameObject? PickObject(Vector2 screenPosition)
    {
        Vector3 world = GetWorldPos(screenPosition);
        var hit = Physics2D.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null)
        {
            return null;
        }

        Log.Info("Hit something: " + hit.GameObject.Name);
        return hit.GameObject;
    }

    /// <summary>Where the camera ray through the screen position meets the plane z = 0.</summary>
    public Vector3 GetWorldPos(Vector2 screenPosition)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        Vector3 p = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>True when the name lookup of the configured host succeeds; no host configured means no.</summary>
    public bool HasConnection()
    {
        string host = PG_GameSettings.ConnectionCheckHost;
        if (string.IsNullOrWhiteSpace(host))
        {
            return false;
        }

        try
        {
            return Dns.GetHostAddresses(host).Length > 0;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
