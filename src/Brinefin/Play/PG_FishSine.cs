/*
 * Restarts the listed fish in one pass, calling OnEnableManual on each before its isActive flag is
 * raised.
 */
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>Releases the wave school together.</summary>
public sealed class PG_FishSine : Component
{
    public readonly List<PG_SwarmSinosoidal> allSwarmFish = [];

    public void ActivateAll()
    {
        foreach (var fish in allSwarmFish)
        {
            fish.OnEnableManual();
            fish.isActive = true;
        }
    }
}
