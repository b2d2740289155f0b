using System.Numerics;
using Engine.Graphics;
using Engine.SceneObjects;

namespace Brinefin.Content;

/// <summary>
/// A small state machine of <see cref="AnimationClip"/>s driven by named triggers, on game time. A trigger
/// enters its clip from whatever plays (a looping clip that already plays is left running, so a trigger
/// set every frame holds it). Clip events call back by name into methods that components bound with
/// <see cref="Bind"/>, the way animations call into their object's scripts. Enabling the object starts
/// the default clip again, which resets pooled creatures. A clip's pose is relative to what the object had
/// when a clip first took that channel, and a channel that no clip drives any more goes back to it, so a
/// death spin starts from the fish's heading and a lobster's lunge returns to where it stood.
/// </summary>
public sealed class ClipAnimator : Component
{
    private readonly List<AnimationClip> _clips = [];
    private readonly List<(string Trigger, AnimationClip Clip)> _triggers = [];
    private readonly Dictionary<string, Action> _callbacks = new(StringComparer.Ordinal);
    private AnimationClip? _default;
    private SpriteRenderer? _renderer;
    private Vector3 _basePosition;
    private Vector3 _baseScale = Vector3.One;
    private Vector3 _baseAngles;
    private Color _baseTint = Color.White;
    private PoseChannels _driven;

    public AnimationClip? Current { get; private set; }

    /// <summary>Seconds of game time the current clip has played.</summary>
    public float ClipTime { get; private set; }

    public string CurrentName => Current?.Name ?? "";

    /// <summary>Adds a clip; the first one added is the default.</summary>
    public ClipAnimator AddClip(AnimationClip clip, params string[] triggers)
    {
        _clips.Add(clip);
        _default ??= clip;
        foreach (var trigger in triggers)
        {
            _triggers.Add((trigger, clip));
        }
        return this;
    }

    /// <summary>Lets clip events named <paramref name="callback"/> call the action.</summary>
    public void Bind(string callback, Action action) => _callbacks[callback] = action;

    public bool HasTrigger(string trigger) => FindTrigger(trigger) != null;

    public void SetTrigger(string trigger)
    {
        var clip = FindTrigger(trigger);
        if (clip == null || (clip == Current && clip.Loop))
        {
            return;
        }
        Play(clip);
    }

    public void Play(string clipName)
    {
        foreach (var clip in _clips)
        {
            if (clip.Name == clipName)
            {
                Play(clip);
                return;
            }
        }
    }

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        if (_default != null)
        {
            Play(_default);
        }
    }

    protected override void Update() => Advance(Engine.Timing.Time.DeltaTime);

    /// <summary>Moves the current clip on by dt seconds: events, clip end, frame and pose.</summary>
    public void Advance(float dt)
    {
        var clip = Current;
        if (clip == null)
        {
            return;
        }
        var before = ClipTime;
        var after = before + dt;
        if (clip.Loop && clip.Length > 0f && after >= clip.Length)
        {
            FireEvents(clip, before, clip.Length);
            if (Current != clip)
            {
                return;
            }
            after %= clip.Length;
            before = -1f;
        }
        FireEvents(clip, before, after);
        if (Current != clip)
        {
            return;
        }
        ClipTime = after;
        if (!clip.Loop && after >= clip.Length && clip.Next != null)
        {
            Play(clip.Next);
            return;
        }
        Apply(clip, clip.Loop ? after : MathF.Min(after, clip.Length));
    }

    private void Play(AnimationClip clip)
    {
        var released = _driven & ~clip.Channels;
        if (released != PoseChannels.None)
        {
            ApplyPose(PoseKey.At(0f), released);
        }
        TakeBase(clip.Channels & ~_driven);
        Current = clip;
        ClipTime = 0f;
        _driven = clip.Channels;
        FireEvents(clip, -1f, 0f);
        if (Current == clip)
        {
            Apply(clip, 0f);
        }
    }

    private void FireEvents(AnimationClip clip, float after, float upTo)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time > after && e.Time <= upTo && _callbacks.TryGetValue(e.Callback, out var action))
            {
                action();
                if (Current != clip)
                {
                    return;
                }
            }
        }
    }

    private void Apply(AnimationClip clip, float time)
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        var frame = clip.FrameAt(time);
        if (frame != null && _renderer != null)
        {
            _renderer.Sprite = frame;
        }
        if (clip.Channels != PoseChannels.None)
        {
            ApplyPose(clip.PoseAt(time), clip.Channels);
        }
    }

    private void ApplyPose(PoseKey pose, PoseChannels channels)
    {
        var t = Transform;
        if ((channels & PoseChannels.Offset) != 0)
        {
            t.LocalPosition = _basePosition + new Vector3(pose.Offset, 0f);
        }
        if ((channels & PoseChannels.Scale) != 0)
        {
            t.LocalScale = new Vector3(_baseScale.X * pose.Scale.X, _baseScale.Y * pose.Scale.Y, _baseScale.Z);
        }
        if ((channels & PoseChannels.Rotation) != 0)
        {
            t.LocalEulerAngles = _baseAngles + new Vector3(0f, 0f, pose.Rotation);
        }
        if ((channels & PoseChannels.Tint) != 0 && _renderer != null)
        {
            _renderer.Color = _baseTint * pose.Tint;
        }
    }

    /// <summary>Remembers the object's current values of the channels a clip is about to take.</summary>
    private void TakeBase(PoseChannels channels)
    {
        var t = Transform;
        if ((channels & PoseChannels.Offset) != 0)
        {
            _basePosition = t.LocalPosition;
        }
        if ((channels & PoseChannels.Scale) != 0)
        {
            _baseScale = t.LocalScale;
        }
        if ((channels & PoseChannels.Rotation) != 0)
        {
            _baseAngles = t.LocalEulerAngles;
        }
        if ((channels & PoseChannels.Tint) != 0)
        {
            _renderer ??= GetComponent<SpriteRenderer>();
            _baseTint = _renderer?.Color ?? Color.White;
        }
    }

    private AnimationClip? FindTrigger(string trigger)
    {
        foreach (var (name, clip) in _triggers)
        {
            if (string.Equals(name, trigger, StringComparison.Ordinal))
            {
                return clip;
            }
        }
        return null;
    }
}
