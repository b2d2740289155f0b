/*
 * A node of the scene tree that holds components and caches whether it is active, which depends on
 * its own flag and on its ancestors. SetActive changes the flag and leaves RefreshActiveState to
 * update the cache, run the hooks through SceneGraph and go down into the children. Components
 * come in through Attach, which wakes them at once if the object is active. The static lookups
 * scan SceneGraph's lists, Destroy defers to SceneGraph or Scheduler, and Instantiate hands over
 * to Instantiation.
 */
using Engine.Tasks;

namespace Engine.SceneObjects;

/// <summary>
/// A scene object: name, tag, active flag (inherited by children), a transform and components.
/// Created active, in the current scene.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Static, so all runtimes in a process draw from one sequence; the first object gets id 1.
    /// </summary>
    private static int _nextId;
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the parent's state. After construction only
    /// RefreshActiveState writes it, so that hooks run whenever it changes.
    /// </summary>
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject", bool withRectTransform = false)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref _nextId);
        Transform = withRectTransform ? new RectTransform(this) : new Transform(this);
        // Must be set before Register, which reads it to keep prototypes out of the object list. A
        // new object has no parent yet, so it starts active unless it is a prototype.
        IsPrototype = SceneGraph.BuildingPrototype;
        _activeInHierarchy = !IsPrototype;
        SceneGraph.Register(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    public int InstanceId { get; }

    public Transform Transform { get; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>The template a dormant resource copy was built from; such objects never run.</summary>
    internal bool IsPrototype { get; }

    /// <summary>
    /// Set on a root by Instantiation.FromTemplate. Copying a prototype that has it runs the
    /// factory again instead of duplicating the tree.
    /// </summary>
    internal string? TemplatePath { get; set; }

    /// <summary>
    /// UnloadScene looks at this on root objects only, so setting it on a child has no effect.
    /// </summary>
    internal bool Persistent { get; set; }

    /// <summary>
    /// Set when the object joins the end-of-frame destroy list, so a second Destroy call adds
    /// nothing.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>
    /// Set on the whole tree before its hooks run; from then on RefreshActiveState yields inactive,
    /// whatever a handler does with SetActive.
    /// </summary>
    internal bool BeingDestroyed { get; set; }

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        RefreshActiveState();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
    {
        foreach (var c in _components)
        {
            // Teardown marks components destroyed but leaves them in this list, so lookups have to
            // filter them out.
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }
        return default;
    }

    public void GetComponents<T>(List<T> into)
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        // Nothing below an inactive object is active in the hierarchy, so the search can end here.
        if (!includeInactive && !_activeInHierarchy)
        {
            return default;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return default;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
    {
        // Starts at the object itself and, unlike the search through children, ignores active
        // state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return default;
    }

    /// <summary>An active object by name; "a/b" starts at a root object named "a".</summary>
    public static GameObject? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            // For "a/b/c" the root name is "a" and the rest, "b/c", goes to Transform.Find.
            // Several roots may share a name, so a root whose child is missing or inactive does
            // not end the search.
            var rootName = name.AsSpan(0, slash);
            foreach (var o in SceneGraph.Objects)
            {
                if (o._activeInHierarchy && o.Transform.Parent == null && rootName.SequenceEqual(o.Name))
                {
                    var child = o.Transform.Find(name.Substring(slash + 1));
                    if (child != null && child.GameObject._activeInHierarchy)
                    {
                        return child.GameObject;
                    }
                }
            }
            return null;
        }
        foreach (var o in SceneGraph.Objects)
        {
            // Without a slash an object at any depth can match; the earliest registered one wins.
            if (o._activeInHierarchy && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var o in SceneGraph.Objects)
        {
            if (o._activeInHierarchy && o.CompareTag(tag))
            {
                return o;
            }
        }
        return null;
    }

    public static void FindGameObjectsWithTag(string tag, List<GameObject> into)
    {
        foreach (var o in SceneGraph.Objects)
        {
            if (o._activeInHierarchy && o.CompareTag(tag))
            {
                into.Add(o);
            }
        }
    }

    /// <summary>Every live component of the type on active objects, in creation order.</summary>
    public static void FindObjectsOfType<T>(List<T> into)
    {
        foreach (var c in SceneGraph.Components)
        {
            // IsActiveAndEnabled also rules out destroyed components that are still listed until
            // the next compaction.
            if (c is T match && c.IsActiveAndEnabled)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after the delay in game time).</summary>
    public static void Destroy(GameObject target, float delaySeconds = 0f)
    {
        // Zero, negative and NaN delays all fail this test and mean the end of the current frame.
        if (delaySeconds > 0f)
        {
            Scheduler.DestroyLater(target, delaySeconds);
        }
        else
        {
            SceneGraph.QueueDestroy(target);
        }
    }

    /// <summary>Removes the component at the end of the frame (or after the delay in game time).</summary>
    public static void Destroy(Component target, float delaySeconds = 0f)
    {
        if (delaySeconds > 0f)
        {
            Scheduler.DestroyLater(target, delaySeconds);
        }
        else
        {
            SceneGraph.QueueDestroy(target);
        }
    }

    /// <summary>Keeps the object's whole tree alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Transform.Root.GameObject.Persistent = true;

    public static GameObject Instantiate(string templatePath) => Instantiation.FromTemplate(templatePath, null);

    public static GameObject Instantiate(string templatePath, Transform? parent) => Instantiation.FromTemplate(templatePath, parent);

    public static GameObject Instantiate(GameObject original) => Instantiation.Copy(original, null);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Instantiation.Copy(original, parent);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position)
    {
        var copy = Instantiation.Copy(original, null);
        // An active copy has already run Awake and OnEnable by now, so those hooks see the copied
        // position and not this one.
        copy.Transform.Position = position;
        return copy;
    }

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add a component to the destroyed object " + Name + ".");
        }
        if (component.IsAttached)
        {
            throw new InvalidOperationException("The component is already attached to an object.");
        }
        // The owner must be set before Activate, because Activate and the hooks it runs reach the
        // object through the component.
        component.AttachTo(this);
        _components.Add(component);
        if (!IsPrototype)
        {
            SceneGraph.RegisterComponent(component);
        }
        // On an active object Awake and OnEnable run before AddComponent returns. Otherwise they
        // wait until RefreshActiveState finds the object active.
        if (_activeInHierarchy)
        {
            SceneGraph.Activate(component);
        }
    }

    /// <summary>
    /// Changes the flag without hooks or a cache update; meant for a tree under construction, whose
    /// state is refreshed later.
    /// </summary>
    internal void SetActiveSelfQuietly(bool value) => _activeSelf = value;

    internal void RefreshActiveState()
    {
        var parent = Transform.Parent;
        bool shouldBeActive = _activeSelf && !BeingDestroyed && !IsDestroyed && !IsPrototype
            && (parent == null || parent.GameObject._activeInHierarchy);
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }
        // Stored before any hook runs, so a hook that calls SetActive is compared with the new
        // state.
        _activeInHierarchy = shouldBeActive;
        // A hook may flip the state. If Awake on the first of three components calls
        // SetActive(false), the nested refresh stores inactive, this loop sees the mismatch and
        // stops, and the other two do not wake.
        for (int i = 0; i < _components.Count && _activeInHierarchy == shouldBeActive; i++)
        {
            if (shouldBeActive)
            {
                SceneGraph.Activate(_components[i]);
            }
            else
            {
                SceneGraph.Deactivate(_components[i]);
            }
        }
        // The nested refresh has already passed its own result on to the children.
        if (_activeInHierarchy != shouldBeActive)
        {
            return;
        }
        // Children come after the cache is set because they read it from their parent. A child
        // whose own flag is off finds no change and stops there.
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActiveState();
        }
    }
}
