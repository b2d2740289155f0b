/*
 * Creates world-space scene objects in code for screens that do not use a canvas. Node is the
 * base: Sprite and Label put their component on a fresh node, and Tint is a Sprite stretched to a
 * size. TapArea differs in that it changes an object the caller already has.
 */
using System.Numerics;
using Brinefin.Content.Ui.Hud;
using Brinefin.Screens.Menu;
using Engine.Graphics;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Screens.Common;

/// <summary>Small builders for the world-space screens: plain objects, sprites, labels and tap areas.</summary>
internal static class WorldParts
{
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var o = new GameObject(name);
        if (parent != null)
        {
            // Keeps the node's local values, so it takes on the parent's scale and rotation.
            // Without a parent the local position is the world position.
            o.Transform.SetParent(parent, worldPositionStays: false);
        }

        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, Vector3 localPosition, int order, float scale = 1f)
    {
        var o = Node(name, parent, localPosition);
        o.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A flat-coloured rectangle of the given world size.</summary>
    public static SpriteRenderer Tint(string name, Transform parent, Vector2 size, Color color, int order)
    {
        var renderer = Sprite(name, parent, HudArt.Instance.Tint, Vector3.Zero, order);
        // Overwrites the scale Sprite has just set: a size of (3, 2) becomes the scale (3, 2, 1).
        // This gives the world size only while the tint sprite is one unit square and the parent
        // is unscaled.
        renderer.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        renderer.Color = color;
        return renderer;
    }

    public static PG_WorldLabel Label(string name, Transform parent, string text, Vector3 localPosition, float size, Color color, float width = 8f)
    {
        var o = Node(name, parent, localPosition);
        var label = o.AddComponent<PG_WorldLabel>();
        label.size = size;
        label.width = width;
        label.Color = color;
        label.Text = text;
        return label;
    }

    /// <summary>An invisible box that taps find by its tag.</summary>
    public static BoxCollider2D TapArea(GameObject on, string tag, Vector2 size)
    {
        // Replaces whatever tag the object had, and the box size is multiplied by the object's
        // scale.
        on.Tag = tag;
        var box = on.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
