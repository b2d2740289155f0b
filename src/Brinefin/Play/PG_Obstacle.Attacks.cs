using System.Numerics;
using Engine.Tweens;
using ObstacleType = Brinefin.Play.PG_ObstacleController.ObstacleType;

namespace Brinefin.Play;

/// <summary>The attacks of the creature an obstacle carries, started by its sensing areas.</summary>
public sealed partial class PG_Obstacle
{
    public const float EelCrossSeconds = 6.5f;
    public const float PiranhaCrossSeconds = 7f;
    public const float UrchinPuffSeconds = 1f;
    public const float BlowFishShakeSeconds = 2f;

    private static readonly Vector3 BlowFishShake = new(0f, 0f, 2f);

    /// <summary>The eel crosses from its waiting place outside one side to outside the other.</summary>
    public void EelAttack()
    {
        if (obstacle1 == null)
        {
            return;
        }
        var w = State.screenWidthInWorldPoints;
        var x = type == ObstacleType.k_EelLeft ? w / 2f + 3.75f : -w / 2f - 3.75f;
        Tween.MoveX(obstacle1, x, EelCrossSeconds);
    }

    public void PiranhaAttack()
    {
        if (obstacle1 == null)
        {
            return;
        }
        var state = State;
        var w = state.screenWidthInWorldPoints;
        var x = type == ObstacleType.k_PiranhaLeft ? w / 2f + 3f : -w / 2f - 3f * state.screenOffsetScalar;
        Tween.MoveX(obstacle1, x, PiranhaCrossSeconds);
    }

    public void LobsterAttack() => obstacle1Animator?.SetTrigger("attack");

    /// <summary>The small urchin gives way to the puffed one, which grows to full size.</summary>
    public void UrchinAttack()
    {
        obstacle1?.SetActive(false);
        if (obstacle2 == null)
        {
            return;
        }
        obstacle2.SetActive(true);
        Tween.Scale(obstacle2, Vector3.One, UrchinPuffSeconds);
    }

    /// <summary>Puffs up once per placement.</summary>
    public void BlowFishAttack()
    {
        if (blowFishBackToAttack)
        {
            return;
        }
        blowFishBackToAttack = true;
        obstacle1Animator?.SetTrigger("attack");
        if (obstacle1 != null)
        {
            Tween.ShakeRotation(obstacle1, BlowFishShake, BlowFishShakeSeconds);
        }
    }

    /// <summary>Relaxes once per placement.</summary>
    public void BlowFishBackToIdle()
    {
        if (blowFishBackToIdle)
        {
            return;
        }
        blowFishBackToIdle = true;
        obstacle1Animator?.SetTrigger("backtoidle");
    }
}
