using System.Collections;
using Engine.SceneObjects;

namespace Engine.Tasks;

/// <summary>A running iterator routine owned by a component; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Custom,
        EndOfFrame,
        Http,
        SceneLoad,
        Routine,
    }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner { get; }

    internal IEnumerator Routine { get; }

    internal WaitKind Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal object? WaitTarget;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}
