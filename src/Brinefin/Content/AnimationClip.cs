using System.Numerics;
using Engine.Graphics;

namespace Brinefin.Content;

/// <summary>One key of a clip's pose: where, how big, how turned and how tinted the target is at a time.</summary>
public readonly record struct PoseKey(float Time, Vector2 Offset, Vector2 Scale, float Rotation, Color Tint)
{
    public static PoseKey At(float time) => new(time, Vector2.Zero, Vector2.One, 0f, Color.White);

    public PoseKey Moved(float x, float y) => this with { Offset = new Vector2(x, y) };

    public PoseKey Scaled(float s) => this with { Scale = new Vector2(s, s) };

    public PoseKey Turned(float degrees) => this with { Rotation = degrees };

    public PoseKey Tinted(Color tint) => this with { Tint = tint };
}

/// <summary>Which parts of the pose a clip drives; parts it does not drive are left to other code.</summary>
[Flags]
public enum PoseChannels
{
    None = 0,
    Offset = 1,
    Scale = 2,
    Rotation = 4,
    Tint = 8,
}

/// <summary>A named call made when a clip's time passes <see cref="Time"/> (the end when it is the length).</summary>
public readonly record struct ClipEvent(float Time, string Callback);

/// <summary>
/// A state of a <see cref="ClipAnimator"/>: sprite frames flipped at a fixed rate and, optionally, a pose
/// interpolated linearly between keys. A clip that does not loop holds its last frame and pose, or moves
/// on to <see cref="Next"/> when it has one.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public Sprite[] Frames { get; private set; } = [];
    public float FrameTime { get; private set; } = 0.1f;
    public PoseKey[] Keys { get; private set; } = [];
    public PoseChannels Channels { get; private set; }
    public ClipEvent[] Events { get; private set; } = [];
    public string? Next { get; private set; }

    public AnimationClip WithFrames(float frameTime, params Sprite[] frames)
    {
        Frames = frames;
        FrameTime = frameTime;
        return this;
    }

    public AnimationClip WithPose(PoseChannels channels, params PoseKey[] keys)
    {
        Channels = channels;
        Keys = keys;
        return this;
    }

    public AnimationClip WithEvents(params ClipEvent[] events)
    {
        Events = events;
        return this;
    }

    public AnimationClip Then(string next)
    {
        Next = next;
        return this;
    }

    public Sprite? FrameAt(float time)
    {
        if (Frames.Length == 0)
        {
            return null;
        }
        var index = (int)(time / FrameTime);
        return Frames[Loop ? index % Frames.Length : Math.Min(index, Frames.Length - 1)];
    }

    public PoseKey PoseAt(float time)
    {
        if (Keys.Length == 0)
        {
            return PoseKey.At(time);
        }
        if (time <= Keys[0].Time)
        {
            return Keys[0];
        }
        for (var i = 1; i < Keys.Length; i++)
        {
            if (time <= Keys[i].Time)
            {
                var a = Keys[i - 1];
                var b = Keys[i];
                var t = b.Time > a.Time ? (time - a.Time) / (b.Time - a.Time) : 1f;
                return new PoseKey(time, Vector2.Lerp(a.Offset, b.Offset, t), Vector2.Lerp(a.Scale, b.Scale, t),
                    a.Rotation + (b.Rotation - a.Rotation) * t, Color.Lerp(a.Tint, b.Tint, t));
            }
        }
        return Keys[^1];
    }
}
