using System.Collections;
using Engine.Physics;
using Engine.Tasks;

namespace Engine.SceneObjects;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks: Awake when the object is first
/// active, OnEnable/OnDisable as the component becomes active and enabled or stops being so, Start
/// once before the first Update, then Update, FixedUpdate and LateUpdate, OnDestroy when it goes.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awakened;
    internal bool EnableCalled;
    internal bool Started;
    internal bool DestroyQueued;
    internal int RunningCoroutines;
    internal int PendingInvokes;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public bool IsAttached => _gameObject != null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_gameObject == null || IsDestroyed || !_gameObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                SceneGraph.Enable(this);
            }
            else
            {
                SceneGraph.Disable(this);
            }
        }
    }

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public T? GetComponent<T>() => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Engine-side bookkeeping for built-in components, run with OnEnable (before it).</summary>
    internal virtual void EngineEnable()
    {
    }

    /// <summary>Engine-side bookkeeping for built-in components, run with OnDisable (after it).</summary>
    internal virtual void EngineDisable()
    {
    }

    /// <summary>
    /// Runs the routine up to its first yield now, then resumes it as its yields allow. It stops when
    /// this component is destroyed or its object stops being active.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null && coroutine.Owner == this)
        {
            Scheduler.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => Scheduler.StopAll(this);

    /// <summary>Calls the action after the given seconds of game time.</summary>
    public void Invoke(Action action, float delaySeconds) => Scheduler.Invoke(this, action, delaySeconds, 0f);

    /// <summary>Calls the action after the delay and then every <paramref name="repeatSeconds"/> of game time.</summary>
    public void InvokeRepeating(Action action, float delaySeconds, float repeatSeconds)
    {
        if (!(repeatSeconds > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "A repeating call needs a positive interval.");
        }
        Scheduler.Invoke(this, action, delaySeconds, repeatSeconds);
    }

    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(Action action) => Scheduler.CancelInvokes(this, action);

    public bool IsInvoking(Action action) => Scheduler.IsInvoking(this, action);

    public bool IsInvoking() => PendingInvokes > 0;

    public static void Destroy(GameObject target, float delaySeconds = 0f) => GameObject.Destroy(target, delaySeconds);

    public static void Destroy(Component target, float delaySeconds = 0f) => GameObject.Destroy(target, delaySeconds);

    public static GameObject Instantiate(GameObject original) => GameObject.Instantiate(original);

    public static GameObject Instantiate(GameObject original, Transform? parent) => GameObject.Instantiate(original, parent);

    public static GameObject Instantiate(string templatePath) => GameObject.Instantiate(templatePath);

    public static GameObject Instantiate(string templatePath, Transform? parent) => GameObject.Instantiate(templatePath, parent);

    internal void AttachTo(GameObject owner) => _gameObject = owner;

    /// <summary>A field-for-field copy with fresh engine state, not yet attached.</summary>
    internal Component CloneDetached()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.Awakened = false;
        copy.EnableCalled = false;
        copy.Started = false;
        copy.DestroyQueued = false;
        copy.RunningCoroutines = 0;
        copy.PendingInvokes = 0;
        copy.IsDestroyed = false;
        copy.ResetAfterClone();
        return copy;
    }

    /// <summary>Built-in components clear engine state of their own that must not be shared by a copy.</summary>
    internal virtual void ResetAfterClone()
    {
    }
}
