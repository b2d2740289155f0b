/*
 * Starts every listed swarm fish in one call, fixing each one's centre and random turning speed
 * before its stepping begins.
 */
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>Releases the circling swarm together.</summary>
public sealed class PG_SwarmController : Component
{
    public readonly List<PG_SwarmFish> allSwarmFish = [];

    public void ActivateAll()
    {
        foreach (var fish in allSwarmFish)
        {
            fish.OnEnableManual();
            fish.isActive = true;
        }
    }
}
