/*
 * Starts every listed sea horse in one call, giving each its start position and random wave before
 * switching its stepping on.
 */
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>Releases the sea horses together.</summary>
public sealed class PG_SeaHorseController : Component
{
    public readonly List<PG_SeaHorse> allSeaHorse = [];

    public void ActivateAll()
    {
        foreach (var seaHorse in allSeaHorse)
        {
            seaHorse.OnEnableManual();
            seaHorse.isActive = true;
        }
    }
}
