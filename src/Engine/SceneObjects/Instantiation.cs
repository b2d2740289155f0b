/*
 * Builds objects by two routes: a template path runs its registered factory, while an existing
 * object is copied by walking its tree. The walk clones components and records each original with
 * its copy in a map. Once the whole tree exists, Remap uses the map to re-point fields that still
 * refer to originals, and only then is the root parented and activated. The fields to examine are
 * found by reflection and cached per component type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Assets;

namespace Engine.SceneObjects;

/// <summary>
/// Making new objects: from a registered template (the factory builds the tree in code), or as a copy
/// of an existing object. A copy duplicates every component field; fields that point into the copied
/// tree are re-pointed at the copy, other references are shared.
/// </summary>
internal static class Instantiation
{
    /// <summary>
    /// Filled on first use of a type. Threads that miss at the same moment store equal arrays, so
    /// the last write changes nothing.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    internal static GameObject FromTemplate(string templatePath, Transform? parent)
    {
        var build = Resources.GetTemplate(templatePath)
            ?? throw new InvalidOperationException("No template is registered at \"" + templatePath + "\".");
        var root = build();
        root.TemplatePath = templatePath;
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        return root;
    }

    internal static GameObject Copy(GameObject original, Transform? parent)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException("Cannot copy the destroyed object " + original.Name + ".");
        }
        // The factory builds a fresh tree, so changes made to the prototype since it was built are
        // not carried over. A prototype's child has no path of its own and is copied below.
        if (original.IsPrototype && original.TemplatePath != null)
        {
            var built = FromTemplate(original.TemplatePath, parent);
            return built;
        }
        // Keys are compared by identity, so a component that overrides Equals cannot be mistaken
        // for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var root = CopyTree(original, null, map, copies);
        // Has to wait for the full tree, since a root component may refer to a child that is
        // copied after it.
        foreach (var c in copies)
        {
            Remap(c, map);
        }
        // Parenting comes after the walk, so copying an object under itself does not make the walk
        // meet its own copy.
        if (parent != null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        // The copy is built inactive so nothing wakes before its references are fixed.
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private static GameObject CopyTree(GameObject original, GameObject? copyParent, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new GameObject(original.Name, original.Transform is RectTransform) { Tag = original.Tag };
        if (copyParent == null)
        {
            // The root must be inactive before Attach is called, or its components would wake
            // during the walk.
            copy.SetActive(false);
        }
        else
        {
            copy.SetActiveSelfQuietly(original.ActiveSelf);
            copy.Transform.SetParent(copyParent.Transform, worldPositionStays: false);
        }
        copy.Transform.CopyLocalFrom(original.Transform);
        if (original.Transform is RectTransform rect && copy.Transform is RectTransform copyRect)
        {
            copyRect.CopyRectFrom(rect);
        }
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var component in original.ComponentList)
        {
            // An object in the middle of its teardown still lists components that are already
            // destroyed.
            if (component.IsDestroyed)
            {
                continue;
            }
            var cloned = component.CloneDetached();
            copy.Attach(cloned);
            map[component] = cloned;
            copies.Add(cloned);
        }
        var children = original.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CopyTree(children[i].GameObject, copy, map, copies);
        }
        return copy;
    }

    private static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            // A field holding a child's Transform is found in the map and gets the copy's
            // Transform; a target outside the tree is not found and stays shared.
            if (value != null && map.TryGetValue(value, out var replacement))
            {
                field.SetValue(copy, replacement);
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (ReferenceFields.TryGetValue(type, out var cached))
        {
            return cached;
        }
        var found = new List<FieldInfo>();
        // Reflection does not return a base class's private fields, so each level is read by
        // itself. The walk ends before Component, whose own fields CloneDetached has reset.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // The declared type decides, so references held in lists, arrays or
                // interface-typed fields are not re-pointed.
                if (typeof(Component).IsAssignableFrom(ft) || ft == typeof(GameObject) || typeof(Transform).IsAssignableFrom(ft))
                {
                    found.Add(f);
                }
            }
        }
        var fields = found.ToArray();
        ReferenceFields[type] = fields;
        return fields;
    }
}
