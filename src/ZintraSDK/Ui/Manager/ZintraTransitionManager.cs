/*
 * Drives a CanvasGroup's alpha and a spinner's rotation with three coroutines, whose handles
 * double as the FadingIn, FadingOut and Spinning flags. SequenceIn and SequenceOut each stop both
 * fades before starting their own, since the two share step and cur. TweenStart completes a
 * running fade-in at once, removes the current window and starts the spinner; TweenStop hides and
 * stops it. A finished fade-out calls Close, which asks the ZintraPopupManager on the parent
 * object to destroy the window.
 */
using System.Collections;
using System.Numerics;
using Engine.Device;
using Engine.SceneObjects;
using Engine.Tasks;
using Engine.Timing;
using Engine.Ui;

namespace ZintraSDK;

/// <summary>
/// Fades the popup manager's modal background in when a popup sequence starts and out when it ends, and
/// turns the waiting spinner between two popups. Fades run on game time, one frame at a time; each start
/// stops the opposite fade, and the end of a fade-out removes the last window.
/// </summary>
public sealed class ZintraTransitionManager : Component
{
    private const string WindowObjectName = "Window";

    /// <summary>
    /// Added once per frame without time scaling, so the spinner's speed follows the frame rate.
    /// </summary>
    private static readonly Vector3 Spin = new(0f, 0f, -5f);

    private CanvasGroup? cg;
    private Coroutine? spinnerSpinRoutine;
    private Coroutine? fadeInRoutine;
    private Coroutine? fadeOutRoutine;
    private float step;
    private float cur;

    /// <summary>The spinner, shown while the processor waits for the next popup.</summary>
    public UiImage? spinnerSprite { get; private set; }

    /// <summary>Seconds a full fade takes.</summary>
    public float secs { get; set; } = 0.25f;

    /// <summary>The background's opacity factor when fully shown.</summary>
    public float max_alpha { get; set; } = 1f;

    public bool FadingIn => fadeInRoutine is not null;

    public bool FadingOut => fadeOutRoutine is not null;

    public bool Spinning => spinnerSpinRoutine is not null;

    public void SetSpinnerSprite(UiImage image)
    {
        spinnerSprite = image;
        image.Transform.LocalPosition = Vector3.Zero;
        image.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        image.GameObject.SetActive(false);
    }

    public void SequenceIn()
    {
        DebugLine("ZintraTransitionManager: SequenceIn");
        StopRoutine(ref fadeOutRoutine);
        StopRoutine(ref fadeInRoutine);
        fadeInRoutine = StartCoroutine(FadeIn());
    }

    public void SequenceOut()
    {
        StopRoutine(ref fadeInRoutine);
        StopRoutine(ref fadeOutRoutine);
        fadeOutRoutine = StartCoroutine(FadeOut());
    }

    public void TweenStart()
    {
        // Stopping a fade-in midway would leave the background partly transparent, so alpha jumps
        // to its final value.
        if (fadeInRoutine is not null)
        {
            StopRoutine(ref fadeInRoutine);
            Group().Alpha = max_alpha;
            cur = max_alpha;
        }

        DebugLine("ZintraTransitionManager: TweenStart");
        if (Transform.Find(WindowObjectName) is { } window)
        {
            // Detached first so that a later Find on this transform cannot return the old window,
            // whenever Destroy takes effect.
            window.SetParent(null, worldPositionStays: false);
            GameObject.Destroy(window.GameObject);
        }

        if (spinnerSprite is not null)
        {
            spinnerSprite.GameObject.SetActive(true);
            StopRoutine(ref spinnerSpinRoutine);
            spinnerSpinRoutine = StartCoroutine(SpinSpinner(spinnerSprite));
        }
    }

    public void TweenStop()
    {
        DebugLine("ZintraTransitionManager: TweenStop");
        spinnerSprite?.GameObject.SetActive(false);
        StopRoutine(ref spinnerSpinRoutine);
    }

    public void Close(string closeMessage)
    {
        DebugLine("Closing window: " + closeMessage);
        // This message is only logged and leaves the window in place; any other text goes on to
        // destroyWindow.
        if (closeMessage == "FadeThenClose")
        {
            return;
        }

        DebugLine("ZintraTransitionManager.Close: w = " + Transform.Find(WindowObjectName)?.GameObject.Name);
        Transform.Parent?.GameObject.GetComponent<ZintraPopupManager>()?.destroyWindow();
    }

    private IEnumerator FadeIn()
    {
        var group = Group();
        step = 0f;
        cur = 0f;
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        while (cur < max_alpha)
        {
            step += Time.SmoothDeltaTime / secs;
            cur = Lerp(0f, max_alpha, step);
            group.Alpha = cur;
            yield return null;
        }

        DebugLine("FadeIn done");
        fadeInRoutine = null;
    }

    private IEnumerator FadeOut()
    {
        DebugLine("ZintraTransitionManager: SequenceOut");
        var group = Group();
        step = 0f;
        var start = group.Alpha;
        cur = start;
        while (cur > 0f)
        {
            // Scaling by the starting alpha keeps the speed the same for a partial fade: from 0.5
            // with secs 0.25 it lasts 0.125 s, so a 0.025 s frame adds 0.2 to step and alpha falls
            // to 0.4. A start of 0 skips the loop, and with it the division.
            step += Time.DeltaTime / (secs * start);
            cur = Lerp(start, 0f, step);
            group.Alpha = cur;
            yield return null;
        }

        group.BlocksRaycasts = false;
        DebugLine("FadeOut done");
        // Cleared before Close so that FadingOut is already false when the manager destroys the
        // window.
        fadeOutRoutine = null;
        Close("Done Fading out");
    }

    private IEnumerator SpinSpinner(UiImage spinner)
    {
        // Runs until StopRoutine ends it, from TweenStop or the next TweenStart.
        while (true)
        {
            spinner.Transform.Rotate(Spin);
            yield return null;
        }
    }

    private CanvasGroup Group() => cg ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    /// <summary>
    /// Takes the field by ref to clear it too, since a stopped coroutine never reaches its own
    /// reset.
    /// </summary>
    private void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null)
        {
            StopCoroutine(routine);
            routine = null;
        }
    }

    /// <summary>
    /// The clamp makes an overshooting last step land on the target, which ends the fade loops.
    /// </summary>
    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    private static void DebugLine(string line)
    {
        if (Application.IsDebugBuild)
        {
            Logger.debug(line);
        }
    }
}
