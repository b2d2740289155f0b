using Engine.Physics;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>
/// A sensing area in front of a hazard creature: when the fish swims into it, the creature's obstacle
/// attacks. Each kind of creature has its own sensor type naming its attack.
/// </summary>
public abstract class PG_HazardSensor : Component
{
    public PG_Obstacle? obstacle;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (obstacle != null && other.GameObject.CompareTag("Player"))
        {
            Attack(obstacle);
        }
    }

    protected abstract void Attack(PG_Obstacle target);
}

public sealed class PG_Eel : PG_HazardSensor
{
    protected override void Attack(PG_Obstacle target) => target.EelAttack();
}

public sealed class PG_Piranha : PG_HazardSensor
{
    protected override void Attack(PG_Obstacle target) => target.PiranhaAttack();
}

public sealed class PG_Lobster : PG_HazardSensor
{
    protected override void Attack(PG_Obstacle target) => target.LobsterAttack();
}

public sealed class PG_Urchin : PG_HazardSensor
{
    protected override void Attack(PG_Obstacle target) => target.UrchinAttack();
}

/// <summary>The blowfish has two areas: the one tagged "BackToIdle", further on, lets it relax.</summary>
public sealed class PG_BlowFish : PG_HazardSensor
{
    public const string BackToIdleTag = "BackToIdle";

    protected override void Attack(PG_Obstacle target)
    {
        if (GameObject.CompareTag(BackToIdleTag))
        {
            target.BlowFishBackToIdle();
        }
        else
        {
            target.BlowFishAttack();
        }
    }
}
