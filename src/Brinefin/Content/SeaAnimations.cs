/*
 * Builds animation clips and adds them to a ClipAnimator that the caller supplies, one method per
 * kind of object. A clip combines timed sprite frames, pose keys for tint, scale, rotation or
 * offset, events that name a callback, and Then, which names the clip that follows. Nothing is
 * kept between calls; the methods share only the constants and tints at the top. Flashes and
 * Repeat build the longer key and frame arrays for Fish. Clip and callback names are plain
 * strings, so a rename has to reach each place that uses them.
 */
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>
/// The clips of every animated thing in the run and the triggers that enter them. Names of callbacks are
/// the methods the animations call on their objects: the fish's "StopBlink" when a blink ends and
/// "StartStarsAnimation" when it is knocked out, the splash's "EndSplash" when it has faded.
/// </summary>
public static class SeaAnimations
{
    /// <summary>
    /// Sets the blink clip's length, the time of its last flash key and the time of its StopBlink
    /// event, so the three move together.
    /// </summary>
    public const float BlinkSeconds = 1.6f;
    public const float SplashSeconds = 0.4f;

    private static readonly Color Faint = new(1f, 1f, 1f, 0.25f);
    private static readonly Color Spark = new(1f, 1f, 0.45f);
    private static readonly Color SparkBlue = new(0.6f, 0.95f, 1f);
    private static readonly Color KnockedOut = new(0.55f, 0.62f, 0.75f);

    /// <summary>
    /// Reads swim[0] to swim[2], so an array with fewer than three frames throws. Shock leads to
    /// blink and blink to swim, which puts StopBlink 0.8 + 1.6 = 2.4 s after a shock begins. The
    /// two death clips name no follower, so leaving them takes a new trigger such as "resurrect".
    /// </summary>
    public static void Fish(ClipAnimator animator, Sprite[] swim)
    {
        var idle = new AnimationClip("idle", 1f, true).WithFrames(1f, swim[1]);
        var swimming = new AnimationClip("swim", swim.Length * 2 * 0.09f, true)
            .WithFrames(0.09f, swim[0], swim[1], swim[2], swim[1]);
        // Five rounds of four frames last 20 * 0.09 = 1.8 s, enough to cover the 1.6 s clip; a
        // longer BlinkSeconds may need more rounds.
        var blink = new AnimationClip("blink", BlinkSeconds, false)
            .WithFrames(0.09f, Repeat([swim[0], swim[1], swim[2], swim[1]], 5))
            .WithPose(PoseChannels.Tint, Flashes(BlinkSeconds, 8, Color.White, Faint))
            .WithEvents(new ClipEvent(BlinkSeconds, "StopBlink"))
            .Then("swim");
        var shock = new AnimationClip("shock", 0.8f, false)
            .WithFrames(0.05f, swim[0], swim[2])
            .WithPose(PoseChannels.Tint, Flashes(0.8f, 8, Spark, SparkBlue))
            .Then("blink");
        // The body overshoots to 200 degrees at 0.5 s and settles at 180. The stars event shares
        // the time of that first knocked-out key, so move both together.
        var death = new AnimationClip("death", 0.7f, false)
            .WithFrames(1f, swim[1])
            .WithPose(PoseChannels.Tint | PoseChannels.Rotation | PoseChannels.Scale,
                PoseKey.At(0f), PoseKey.At(0.5f).Turned(200f).Scaled(0.85f).Tinted(KnockedOut),
                PoseKey.At(0.7f).Turned(180f).Scaled(0.85f).Tinted(KnockedOut))
            .WithEvents(new ClipEvent(0.5f, "StartStarsAnimation"));
        // Flashes supplies 13 keys 0.05 s apart, the last one plain at 0.6 s. The two added keys
        // carry on in time order: the fish is on its back at 0.8 s, when the stars start, and
        // holds that pose to 1.0 s.
        var deathShock = new AnimationClip("deathshock", 1.0f, false)
            .WithFrames(0.05f, swim[0], swim[2])
            .WithPose(PoseChannels.Tint | PoseChannels.Rotation | PoseChannels.Scale,
                [.. Flashes(0.6f, 6, Spark, SparkBlue), PoseKey.At(0.8f).Turned(180f).Scaled(0.85f).Tinted(KnockedOut),
                    PoseKey.At(1.0f).Turned(180f).Scaled(0.85f).Tinted(KnockedOut)])
            .WithEvents(new ClipEvent(0.8f, "StartStarsAnimation"));
        var resurrect = new AnimationClip("resurrect", 0.3f, false)
            .WithFrames(1f, swim[1])
            .WithPose(PoseChannels.Tint | PoseChannels.Scale,
                PoseKey.At(0f).Scaled(0.6f).Tinted(Faint), PoseKey.At(0.3f))
            .Then("swim");
        animator.AddClip(idle, "idle")
            .AddClip(swimming, "swim")
            .AddClip(blink, "blink")
            .AddClip(shock, "shock")
            .AddClip(death, "death")
            .AddClip(deathShock, "deathshock")
            .AddClip(resurrect, "resurrect");
    }

    /// <summary>
    /// Appear overshoots to 1.12 and ends on the plain pose that idleshield starts from, so the
    /// handover does not jump. Timeout loops and names no follower, so it goes on until another
    /// clip is entered.
    /// </summary>
    public static void Shield(ClipAnimator animator)
    {
        var idle = new AnimationClip("idleshield", 1.2f, true)
            .WithPose(PoseChannels.Scale | PoseChannels.Tint, PoseKey.At(0f), PoseKey.At(0.6f).Scaled(1.05f), PoseKey.At(1.2f));
        var appear = new AnimationClip("appear", 0.3f, false)
            .WithPose(PoseChannels.Scale | PoseChannels.Tint, PoseKey.At(0f).Scaled(0.2f), PoseKey.At(0.2f).Scaled(1.12f), PoseKey.At(0.3f))
            .Then("idleshield");
        var timeout = new AnimationClip("timeout", 0.5f, true)
            .WithPose(PoseChannels.Scale | PoseChannels.Tint, PoseKey.At(0f), PoseKey.At(0.25f).Tinted(Faint), PoseKey.At(0.5f));
        animator.AddClip(idle, "idleshield").AddClip(appear, "appear").AddClip(timeout, "timeout");
    }

    /// <summary>
    /// Idle is tinted clear, which hides the splash until its trigger. An empty frames array throws
    /// at frames[0].
    /// </summary>
    public static void Splash(ClipAnimator animator, Sprite[] frames)
    {
        var idle = new AnimationClip("idle", 1f, true).WithFrames(1f, frames[0])
            .WithPose(PoseChannels.Tint, PoseKey.At(0f).Tinted(Color.Clear));
        // The frames share the clip time equally: four frames get 0.4 / 4 = 0.1 s each, whatever
        // their number the last ends with the clip.
        var splash = new AnimationClip("splash", SplashSeconds, false)
            .WithFrames(SplashSeconds / frames.Length, frames)
            .WithPose(PoseChannels.Tint | PoseChannels.Scale, PoseKey.At(0f).Scaled(0.7f), PoseKey.At(SplashSeconds).Scaled(1.2f).Tinted(Faint))
            .WithEvents(new ClipEvent(SplashSeconds, "EndSplash"));
        animator.AddClip(idle, "idle").AddClip(splash, "splash");
    }

    /// <summary>A creature that only cycles its frames.</summary>
    public static void Loop(ClipAnimator animator, float frameTime, Sprite[] frames)
    {
        // The length is one pass through the frames, so four frames of 0.1 s loop every 0.4 s.
        animator.AddClip(new AnimationClip("idle", frameTime * frames.Length, true).WithFrames(frameTime, frames), "idle");
    }

    /// <summary>A jellyfish pulses its bell and bobs.</summary>
    public static void JellyFish(ClipAnimator animator, Sprite[] frames)
    {
        // Two frames of 0.6 s fill the loop, and the bob peaks as the second one begins.
        animator.AddClip(new AnimationClip("idle", 1.2f, true)
            .WithFrames(0.6f, frames)
            .WithPose(PoseChannels.Offset, PoseKey.At(0f), PoseKey.At(0.6f).Moved(0f, 0.15f), PoseKey.At(1.2f)), "idle");
    }

    /// <summary>The lobster snaps out towards the channel and draws back; direction +1 reaches right.</summary>
    public static void Lobster(ClipAnimator animator, Sprite[] frames, float direction)
    {
        var idle = new AnimationClip("idle", 1.6f, true).WithFrames(0.8f, frames[0], frames[0]);
        // The reach takes 0.25 s, holds until 0.5 s and draws back by 1.0 s. Direction multiplies
        // the offset, so -1 reaches left by the same 1.75.
        var attack = new AnimationClip("attack", 1.0f, false)
            .WithFrames(0.1f, frames[1], frames[0], frames[1], frames[1], frames[1], frames[0])
            .WithPose(PoseChannels.Offset, PoseKey.At(0f), PoseKey.At(0.25f).Moved(1.75f * direction, 0f),
                PoseKey.At(0.5f).Moved(1.75f * direction, 0f), PoseKey.At(1.0f))
            .Then("idle");
        animator.AddClip(idle, "idle").AddClip(attack, "attack");
    }

    /// <summary>The blowfish puffs up and stays big until told to relax.</summary>
    public static void BlowFish(ClipAnimator animator, Sprite normal, Sprite puffed)
    {
        var idle = new AnimationClip("idle", 1.4f, true).WithFrames(1f, normal)
            .WithPose(PoseChannels.Scale, PoseKey.At(0f), PoseKey.At(0.7f).Scaled(1.04f), PoseKey.At(1.4f));
        var attack = new AnimationClip("attack", 0.25f, false).WithFrames(1f, puffed)
            .WithPose(PoseChannels.Scale, PoseKey.At(0f), PoseKey.At(0.25f).Scaled(1.6f))
            .Then("puffed");
        // Added without a trigger of its own, this clip is reached through attack's Then. The
        // scale 1.6 ends attack, holds here and starts backtoidle; change all three together or
        // the size jumps.
        var big = new AnimationClip("puffed", 1f, true).WithFrames(1f, puffed)
            .WithPose(PoseChannels.Scale, PoseKey.At(0f).Scaled(1.6f));
        var relax = new AnimationClip("backtoidle", 0.4f, false).WithFrames(1f, normal)
            .WithPose(PoseChannels.Scale, PoseKey.At(0f).Scaled(1.6f), PoseKey.At(0.4f))
            .Then("idle");
        animator.AddClip(idle, "idle").AddClip(attack, "attack").AddClip(big).AddClip(relax, "backtoidle");
    }

    /// <summary>The ring of stars over a knocked-out fish turns slowly.</summary>
    public static void Stars(ClipAnimator animator)
    {
        // A full turn ends at the angle it began with, so the loop restarts unseen.
        animator.AddClip(new AnimationClip("idle", 1.5f, true)
            .WithPose(PoseChannels.Rotation, PoseKey.At(0f), PoseKey.At(1.5f).Turned(360f)), "idle");
    }

    /// <summary>
    /// Returns count * 2 + 1 evenly spaced keys that alternate a and b. Flashes(0.8, 8, a, b) gives
    /// 17 keys 0.05 s apart: a at 0, b at 0.05, and so on.
    /// </summary>
    private static PoseKey[] Flashes(float length, int count, Color a, Color b)
    {
        var keys = new PoseKey[count * 2 + 1];
        for (var i = 0; i < keys.Length; i++)
        {
            // Multiplying by the float length first keeps the division out of integer arithmetic,
            // where i / (keys.Length - 1) would be 0 until the last key.
            keys[i] = PoseKey.At(length * i / (keys.Length - 1)).Tinted(i % 2 == 0 ? a : b);
        }
        // The last index is even and would carry a; an untinted key replaces it so the flashing
        // ends on the normal look.
        keys[^1] = PoseKey.At(length);
        return keys;
    }

    /// <summary>
    /// The modulo restarts the source after its last frame: 4 frames 5 times give 20, with all[4]
    /// equal to frames[0]. An empty source gives an empty array.
    /// </summary>
    private static Sprite[] Repeat(Sprite[] frames, int times)
    {
        var all = new Sprite[frames.Length * times];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = frames[i % frames.Length];
        }
        return all;
    }
}
