using System.Collections;
using Engine.Tasks;

namespace Brinefin.Play;

/// <summary>
/// Brings a speed up to its full value in equal steps of game time, so it waits while the game is paused.
/// Each step adds to whatever the speed is; nothing clamps it. The wait between steps is kept, not made
/// per step.
/// </summary>
public sealed class PG_SpeedRamp
{
    private readonly Action<float> _addStep;
    private WaitForSeconds? _wait;
    private float _waitSeconds = -1f;

    /// <param name="addStep">Adds one step's share of the full speed to the speed being raised.</param>
    public PG_SpeedRamp(Action<float> addStep) => _addStep = addStep;

    /// <summary>The ramp as a timed task: full speed after about <paramref name="secondsToFull"/> whole seconds.</summary>
    public IEnumerator Run(int secondsToFull, float fullSpeed, float stepSeconds)
    {
        float steps = secondsToFull / stepSeconds;
        int stepCount = (int)steps;
        var wait = Wait(stepSeconds);
        for (int i = 0; i < stepCount; i++)
        {
            _addStep(fullSpeed / steps);
            yield return wait;
        }
        yield return null;
    }

    private WaitForSeconds Wait(float seconds)
    {
        if (_wait == null || _waitSeconds != seconds)
        {
            _wait = new WaitForSeconds(seconds);
            _waitSeconds = seconds;
        }
        return _wait;
    }
}
