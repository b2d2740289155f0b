/*
 * Decides what touching another object does to the fish, by switching on that object's tag. Walls
 * either bounce the fish or end the attempt, depending on noBounce, and pick-ups are deactivated
 * and reported. Hazards go through Hit, which drops the contact, hurts the fish or ends the run
 * through Die. A failure before the game has started takes the separate GameOverChildTutorial
 * path, which schedules a restart. The fields used here belong to the other half of the class,
 * whose FixedUpdate and tap handling obey gameEnded and touchEnabled.
 */
using System.Numerics;
using Brinefin.State;
using Engine.Cameras;
using Engine.Device;
using Engine.Logging;
using Engine.Physics;
using Engine.Tweens;

namespace Brinefin.Play;

/// <summary>What the fish's contacts do: walls, pick-ups, score lines and hazards.</summary>
public sealed partial class PG_Player
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var state = State;
        var target = other.GameObject;
        switch (target.Tag)
        {
            // The two wall tag families are exclusive: these act only when noBounce is on, the
            // bouncing ones only when it is off.
            case "LeftWallNoBounce":
            case "RightWallNoBounce":
                if (noBounce)
                {
                    NoBounceWall(state);
                }
                break;
            case "LeftWall":
                if (!noBounce)
                {
                    Bounce(1f);
                }
                break;
            case "RightWall":
                if (!noBounce)
                {
                    Bounce(-1f);
                }
                break;
            case "Heart":
                Sound?.PlayHeartPickUpSound();
                target.SetActive(false);
                Events?.CollectedHealth();
                // The heart is used up and reported whatever the life count, but a life is added
                // only at zero or below.
                if (state.lives <= 0)
                {
                    state.lives++;
                    gameController?.IncrementLife();
                }
                break;
            case "Gems":
                Sound?.PlayPickUpSound();
                target.SetActive(false);
                Events?.CollectedAPearl();
                gameController?.UpdateGems();
                break;
            case "HighScoreLine":
            case "LastScoreLine":
                Sound?.PlayHighScore();
                break;
            case "Iceberg":
            case "IcebergDouble":
            case "Piranha":
            case "BlowFish":
            case "Eel":
            case "Lobster":
                Hit(state, target.CompareTag("Eel"));
                break;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // Gives back the taps that Bounce switched off, once the fish has left the wall.
        if (!noBounce && (other.GameObject.CompareTag("LeftWall") || other.GameObject.CompareTag("RightWall")))
        {
            touchEnabled = true;
        }
    }

    private void NoBounceWall(PG_GameState state)
    {
        // Before the game has started this is a tutorial failure, which restarts the tutorial
        // instead of ending a run.
        if (state.gameStarted)
        {
            Sound?.PlayDeathSound();
            Application.Vibrate();
            GameOver();
        }
        else
        {
            gameController?.UpdateTurnText("TRY AGAIN");
            GameOverChildTutorial();
        }
    }

    /// <summary>Bounces off a side wall: direction +1 sends the fish right, −1 left.</summary>
    private void Bounce(float direction)
    {
        // Taps stay off until OnTriggerExit2D, since a tap while touching the wall would mirror
        // the fish straight back into it.
        touchEnabled = false;
        // Taking the absolute value first makes the result independent of the old heading, so a
        // repeated contact cannot flip the fish back. At the right wall, direction -1 turns
        // velocity 7.5 into -7.5 and angle -50 into 50.
        velocity = direction * MathF.Abs(velocity);
        rotationAngle = -direction * MathF.Abs(rotationAngle);
        Rotate();
    }

    private void Hit(PG_GameState state, bool byEel)
    {
        Log.Info("Possible death coming!");
        if (state.shieldTaken)
        {
            Log.Info("but shield taken!");
        }
        if (state.gameEnded)
        {
            Log.Info("but gameEnded!");
        }
        if (isProtected)
        {
            Log.Info("but isProtected!");
        }
        // Any one of the three conditions cancels the hit before a life is taken; the checks above
        // only log which ones applied.
        if (state.shieldTaken || state.gameEnded || isProtected)
        {
            return;
        }
        state.lives--;
        Application.Vibrate();
        gameController?.DecrementLife();
        // Lives left over mean a hurt effect with temporary protection; zero or below ends the
        // run.
        if (state.lives > 0)
        {
            if (byEel)
            {
                HurtElectricShockFromEel();
            }
            else
            {
                HurtEffect();
            }
            return;
        }
        if (byEel)
        {
            Sound?.PlayEelShockSound();
            GameOverFromEel();
        }
        else
        {
            Log.Info("GAME OVER, MAN! GAME OVER!!!!");
            Sound?.PlayDeathSound();
            GameOver();
        }
    }

    public void HurtEffect()
    {
        ShakeCamera();
        Sound?.PlayHurtSound();
        // Protection lasts until StopBlink runs, which Awake binds to the animator by name.
        isProtected = true;
        animator?.SetTrigger("blink");
        bloodSplash?.SetSplashActive(true);
    }

    /// <summary>
    /// The eel's counterpart of HurtEffect: it plays the shock animation and sound, with no blood
    /// splash, and grants the same protection.
    /// </summary>
    public void HurtElectricShockFromEel()
    {
        animator?.SetTrigger("shock");
        ShakeCamera();
        Sound?.PlayEelShockSound();
        isProtected = true;
    }

    public void GameOver() => Die("death");

    public void GameOverFromEel() => Die("deathshock");

    private void Die(string trigger)
    {
        // Ends a turn still under way, so the rotation tween does not keep moving the dying fish.
        Tween.StopAll(GameObject);
        animator?.SetTrigger(trigger);
        gameController?.GameOver();
        if (playerBody != null)
        {
            // FixedUpdate writes the sideways velocity again on each step until gameEnded is set,
            // so this zero lasts only from then on.
            playerBody.Velocity = Vector2.Zero;
        }
    }

    public void GameOverChildTutorial()
    {
        var state = State;
        // Set directly here, which stops both tap handling and the velocity writes in FixedUpdate.
        state.gameEnded = true;
        touchEnabled = false;
        Sound?.PlayDeathSound();
        Application.Vibrate();
        // The shake runs on the camera's object, so stopping the fish's own tweens next does not
        // target it.
        ShakeCamera();
        Tween.StopAll(GameObject);
        animator?.SetTrigger("death");
        gameController?.GameOverInChildTutorial();
        if (playerBody != null)
        {
            playerBody.Velocity = Vector2.Zero;
        }
        state.shouldShowHideMainMenu = false;
        ScheduleRestart();
    }

    private static void ShakeCamera()
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            Tween.ShakePosition(camera.GameObject, HurtShake, HurtShakeSeconds);
        }
    }
}
