/*
 * Writes each hook call as a line of text into a list that the test supplies. Probes given the
 * same list and different labels show the order of calls across components.
 */
using Engine.Physics;
using Engine.SceneObjects;

namespace Engine.Tests.Support;

/// <summary>Records every hook the engine calls on it into a shared journal.</summary>
public class Probe : Component
{
    public List<string>? Journal { get; set; }

    public string Label { get; set; } = "probe";

    /// <summary>
    /// Calls made before Journal is set are dropped. With the default label, Start is noted as
    /// "probe.Start".
    /// </summary>
    private void Note(string what) => Journal?.Add(Label + "." + what);

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnTriggerEnter2D(Collider2D other) => Note("Enter:" + other.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Note("Exit:" + other.Name);

    /// <summary>
    /// A bool turns into "True" or "False", so losing focus reads "probe.Focus:False".
    /// </summary>
    protected internal override void OnApplicationFocus(bool hasFocus) => Note("Focus:" + hasFocus);

    protected internal override void OnApplicationPause(bool paused) => Note("Pause:" + paused);
}
