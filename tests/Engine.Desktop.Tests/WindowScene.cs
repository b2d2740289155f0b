using System.Numerics;
using Engine.Cameras;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Ui;

namespace Engine.Desktop.Tests;

/// <summary>A small known scene: a camera, flat-coloured sprites and a canvas with an image and a text.</summary>
internal static class WindowScene
{
    public static Sprite Solid(string name, Color color, int size = 16)
    {
        var image = new Image(size, size) { Name = name };
        image.Fill(color);
        return Sprite.Create(image, size, new Vector2(0.5f, 0.5f));
    }

    public static Camera AddCamera(float orthographicSize = 5f)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public static SpriteRenderer AddSprite(string name, Sprite sprite, Vector3 position, Vector3 scale, int order = 0)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    public static Canvas AddCanvas()
    {
        var o = new GameObject("Canvas", withRectTransform: true);
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Makes the glyphs of every text in the scene at its size and waits for them, as the game's loading
    /// does, so the first frames draw each text from its own atlas and two windows draw it alike.
    /// </summary>
    public static void PrepareText()
    {
        var texts = new List<UiText>();
        GameObject.FindObjectsOfType(texts);
        foreach (var text in texts)
        {
            text.ResolvedFont.Prepare((int)MathF.Round(text.FontSize));
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!texts.TrueForAll(t => t.ResolvedFont.IsReady((int)MathF.Round(t.FontSize))))
        {
            // A hang guard only: one atlas takes milliseconds.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the glyphs of the scene's texts were not made");
            Thread.Sleep(1);
        }
    }

    public static T AddUi<T>(Canvas canvas, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var o = new GameObject(name, withRectTransform: true);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = (RectTransform)o.Transform;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return o.AddComponent<T>();
    }
}
