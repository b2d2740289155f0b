/*
 * Runs the hand-and-fish hint as a chain of tweens. StartTutorial resets the sprites, then
 * ScaleUp, ScaleDown, RotateFish and EndTutorial follow through completion callbacks, and
 * EndTutorial either schedules StartTutorial again or fades the picture and the tapping hand. The
 * pass counter, the sign of the rotation and the mirror scale are fields that carry over between
 * passes. A missing sprite skips its tween, yet the chain still reaches EndTutorial.
 */
using System.Numerics;
using Brinefin.Catalogue;
using Brinefin.State;
using Engine.Assets;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Screens.Tutorial;

/// <summary>
/// The mini tutorial at the start of every run: a hand pulses and taps while a small picture of the
/// current character turns from side to side, twice each way (−50°, +50°, −50°, +50°), mirroring at
/// each turn, then the pieces fade out. An even number of flips leaves the picture as it started.
/// </summary>
public sealed class PG_Tutorial : Component, IPG_Tutorial
{
    public static readonly Color Tint = new(0.56f, 0.78f, 1f, 0.678f);
    public const float RestartDelay = 0.05f;
    public const float FadeSeconds = 0.25f;

    public SpriteRenderer? handTapSpRend;
    public SpriteRenderer? handNormalSpRend;
    public SpriteRenderer? fishSpRend;
    public GameObject? tapText;
    public float scaleAnimationTime = 0.2f;
    public float turnAnimationTime = 0.15f;
    /// <summary>
    /// The sign is flipped before each turn, so a start of 50 makes the first target -50.
    /// </summary>
    public float currentRotation = 50f;
    public int totalIterations = 2;
    public int currentIteration;
    public float currentXScale = 1f;

    /// <summary>
    /// Held in fields so that every pass reuses the same delegates; passing a method name would
    /// create a new one each time.
    /// </summary>
    private readonly Action _startTutorial;
    private readonly Action _scaleDown;
    private readonly Action _rotateFish;
    private readonly Action _endTutorial;

    public PG_Tutorial()
    {
        _startTutorial = StartTutorial;
        _scaleDown = ScaleDown;
        _rotateFish = RotateFish;
        _endTutorial = EndTutorial;
    }

    /// <summary>The resource path of the character's tutorial picture; an empty or unknown key shows the dolphin.</summary>
    public static string PicturePathFor(string character) => (PG_Catalogue.FindCharacter(character) ?? PG_Catalogue.Dolphin).TutorialPath;

    /// <summary>
    /// Serves as the entry and as the restart of each pass, so it must leave the counter, rotation
    /// and mirror alone.
    /// </summary>
    public void StartTutorial()
    {
        if (fishSpRend != null)
        {
            fishSpRend.Sprite = Resources.Load<Sprite>(PicturePathFor(PG_GameState.GetInstance.currentCharacter));
            // Restores the alpha that the closing fade of an earlier run took to zero.
            fishSpRend.Color = Tint;
        }
        if (handTapSpRend != null)
        {
            handTapSpRend.Color = Tint;
            handTapSpRend.GameObject.SetActive(false);
        }
        if (handNormalSpRend != null)
        {
            handNormalSpRend.Color = Tint;
            handNormalSpRend.GameObject.SetActive(true);
        }
        tapText?.SetActive(true);
        ScaleUp();
    }

    public void StartAnimationSequence() => ScaleUp();

    public void ScaleUp()
    {
        // Without the resting hand there is no tween to wait for, so the next step is called
        // directly.
        if (handNormalSpRend == null)
        {
            ScaleDown();
            return;
        }
        Tween.Scale(handNormalSpRend.GameObject, new Vector3(1.2f, 1.2f, 1.2f), scaleAnimationTime).SetEase(Ease.Linear).OnComplete(_scaleDown);
    }

    public void ScaleDown()
    {
        if (handNormalSpRend == null)
        {
            RotateFish();
            return;
        }
        Tween.Scale(handNormalSpRend.GameObject, Vector3.One, scaleAnimationTime).SetEase(Ease.Linear).OnComplete(_rotateFish);
    }

    public void RotateFish()
    {
        handNormalSpRend?.GameObject.SetActive(false);
        tapText?.SetActive(false);
        handTapSpRend?.GameObject.SetActive(true);
        currentRotation = -currentRotation;
        if (fishSpRend == null)
        {
            EndTutorial();
            return;
        }
        Tween.Rotate(fishSpRend.GameObject, new Vector3(0f, 0f, currentRotation), turnAnimationTime).SetEase(Ease.Linear).OnComplete(_endTutorial);
    }

    public void EndTutorial()
    {
        currentXScale = -currentXScale;
        if (fishSpRend != null)
        {
            fishSpRend.Transform.LocalScale = new Vector3(currentXScale, 1f, 1f);
        }

        currentIteration++;
        // With totalIterations at 2 the passes end at counts 1, 2, 3 and 4; the first three
        // restart and the fourth falls through to the fade.
        if (currentIteration < 2 * totalIterations)
        {
            Invoke(_startTutorial, RestartDelay);
            return;
        }
        // Lets a later run play all its passes; rotation and mirror need no reset, as the even
        // number of flips has brought them back.
        currentIteration = 0;
        if (handTapSpRend != null)
        {
            Tween.Fade(handTapSpRend.GameObject, 0f, FadeSeconds);
        }

        if (fishSpRend != null)
        {
            Tween.Fade(fishSpRend.GameObject, 0f, FadeSeconds);
        }
    }
}
