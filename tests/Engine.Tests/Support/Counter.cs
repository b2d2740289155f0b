/*
 * Adds one to a public field on each hook call, so a test can step the engine and compare how
 * often the hooks ran.
 */
using Engine.SceneObjects;

namespace Engine.Tests.Support;

/// <summary>Counts its per-frame calls, nothing else.</summary>
public sealed class Counter : Component
{
    public int Starts;
    public int Updates;
    public int FixedUpdates;
    public int LateUpdates;

    protected internal override void Start() => Starts++;

    protected internal override void Update() => Updates++;

    protected internal override void FixedUpdate() => FixedUpdates++;

    protected internal override void LateUpdate() => LateUpdates++;
}
