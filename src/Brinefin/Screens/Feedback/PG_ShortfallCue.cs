using System.Numerics;
using Brinefin.Content;
using Brinefin.Screens.Menu;
using Brinefin.Sound;
using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Tweens;
using Engine.Ui;

namespace Brinefin.Screens.Feedback;

/// <summary>
/// "Not enough pearls": on a tap that cannot buy, a short sound and a shake of the price label with a red
/// flash that fades back to its own colour. It never blocks a tap, and a tap during the cue starts it
/// afresh from the label's resting place. The label is a canvas text or a world label on the same object.
/// </summary>
public sealed class PG_ShortfallCue : Component
{
    public const float Seconds = 0.4f;

    /// <summary>How far the label jitters, in its own units (world units or canvas pixels).</summary>
    public Vector3 shakeAmount = new(0.12f, 0f, 0f);

    /// <summary>Real time for screens shown while game time stands still (the continue offer).</summary>
    public bool realTime;

    private readonly Action<float> _flash;
    private TweenHandle _shake;
    private TweenHandle _fade;
    private Vector3 _rest;
    private Color _ownColor;
    private bool _playing;
    private PG_WorldLabel? _worldLabel;
    private Graphic? _canvasLabel;
    private bool _labelFound;

    public PG_ShortfallCue() => _flash = Flash;

    /// <summary>True while the shake or the flash is still under way.</summary>
    public bool Playing => _shake.IsActive || _fade.IsActive;

    public void Play()
    {
        PG_Sound.Manager?.PlayNotEnoughPearlsSound();
        if (_playing)
        {
            Settle();
        }

        _rest = Transform.LocalPosition;
        _ownColor = LabelColor;
        _playing = true;
        _shake = Tween.ShakePosition(GameObject, shakeAmount, Seconds);
        _fade = Tween.Value(GameObject, 1f, 0f, Seconds, _flash).SetEase(Ease.EaseOutQuad);
        if (realTime)
        {
            _shake.SetRealTime();
            _fade.SetRealTime();
        }
    }

    /// <summary>A screen that closes mid-cue leaves its label where and as it was.</summary>
    protected override void OnDisable()
    {
        if (_playing)
        {
            Settle();
        }
    }

    private void Settle()
    {
        _shake.Stop();
        _fade.Stop();
        Transform.LocalPosition = _rest;
        LabelColor = _ownColor;
        _playing = false;
    }

    private void Flash(float redness)
    {
        LabelColor = Color.Lerp(_ownColor, SeaPalette.Shortfall, redness);
        if (redness <= 0f)
        {
            _playing = false;
        }
    }

    private Color LabelColor
    {
        get
        {
            FindLabel();
            return _worldLabel?.Color ?? _canvasLabel?.Color ?? Color.White;
        }
        set
        {
            FindLabel();
            if (_worldLabel != null)
            {
                _worldLabel.Color = value;
            }
            else if (_canvasLabel != null)
            {
                _canvasLabel.Color = value;
            }
        }
    }

    private void FindLabel()
    {
        if (_labelFound)
        {
            return;
        }

        _worldLabel = GetComponent<PG_WorldLabel>();
        _canvasLabel = GetComponent<Graphic>();
        _labelFound = true;
    }
}
