using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Ui;

namespace Engine.Graphics;

/// <summary>
/// Builds one frame's draw list: the world's sprites through the main camera, sorted, then the canvases
/// on top in their sort order. Works from the renderer and canvas registries, never by scanning the scene.
/// </summary>
public static class SceneDrawer
{
    private static State S => EngineRuntime.Active.SceneDrawerState;

    /// <summary>The colour behind everything.</summary>
    public static Color ClearColor
    {
        get => S.ClearColor;
        set => S.ClearColor = value;
    }

    public static void Draw(IDrawBackend backend)
    {
        int width = Screen.Width, height = Screen.Height;
        var camera = Camera.Main;
        backend.BeginFrame(width, height, ClearColor);
        if (camera != null)
        {
            DrawWorld(camera, backend, new ScreenRect(0f, 0f, width, height));
        }
        CanvasDrawer.DrawAll(backend);
        backend.EndFrame();
    }

    private static void DrawWorld(Camera camera, IDrawBackend backend, ScreenRect screen)
    {
        var renderers = SpriteRegistry.Sorted();
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i]!;
            var sprite = renderer.Sprite;
            if (sprite == null || renderer.Color.A <= 0f)
            {
                continue;
            }
            var matrix = renderer.Transform.LocalToWorldMatrix;
            renderer.GetLocalCorners(out var bl, out var br, out var tr, out var tl);
            var quad = new Quad(Project(camera, bl, matrix), Project(camera, br, matrix), Project(camera, tr, matrix), Project(camera, tl, matrix));
            var bounds = quad.Bounds;
            if (bounds.XMax < screen.X || bounds.X > screen.XMax || bounds.YMax < screen.Y || bounds.Y > screen.YMax)
            {
                continue;
            }
            // Corners were mirrored by flipping, so the texture follows them unchanged.
            backend.DrawQuad(new QuadCommand(DrawLayer.World, sprite.Name, sprite.Image, sprite.Uv, quad, renderer.Color, null));
        }
    }

    private static Vector2 Project(Camera camera, Vector2 local, in Matrix4x4 localToWorld)
    {
        var screen = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(local, 0f), localToWorld));
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>One runtime's share of this state.</summary>
    internal sealed class State
    {
        internal Color ClearColor = Color.Black;
    }
}
