using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Content;

/// <summary>
/// Small helpers for building object trees in code. Children are parented before they get components, so
/// under an inactive root nothing wakes until the whole tree is ready.
/// </summary>
public static class ScenePieces
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default, string tag = GameObject.Untagged)
    {
        var child = new GameObject(name) { Tag = tag };
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>
    /// A sprite on the object. A mirrored picture is mirrored by the object's own scale, so whatever else
    /// the object carries (colliders, offsets) is mirrored with it.
    /// </summary>
    public static SpriteRenderer Picture(GameObject target, Sprite sprite, int sortingOrder, bool mirrored = false)
    {
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        if (mirrored)
        {
            var s = target.Transform.LocalScale;
            target.Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        return renderer;
    }

    public static BoxCollider2D Box(GameObject target, Vector2 size, Vector2 offset = default)
    {
        var box = target.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
        return box;
    }

    public static CircleCollider2D Circle(GameObject target, float radius, Vector2 offset = default)
    {
        var circle = target.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = radius;
        circle.Offset = offset;
        return circle;
    }

    /// <summary>A root object built inactive; the caller activates it once the tree is complete.</summary>
    public static GameObject InactiveRoot(string name, string tag = GameObject.Untagged)
    {
        var root = new GameObject(name) { Tag = tag };
        root.SetActive(false);
        return root;
    }
}
