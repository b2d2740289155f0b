using Engine.Graphics;
using Engine.SceneObjects;
using Engine.Timing;
using Engine.Ui;

namespace Brinefin.Play;

/// <summary>
/// Shows the frame rate averaged over a window of frames. It measures real frame time, so the label
/// keeps working while the game is paused.
/// </summary>
public sealed class PG_FPSCounter : Component
{
    public int sampleFrames = 30;
    public int greenFrames = 60;
    public int yellowFrames = 40;
    public UiText? label;

    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Yellow = new(1f, 1f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);

    private readonly List<float> _frameDurations = new(64);

    /// <summary>Rates shown so far keep their text, so the label does not allocate after warm-up.</summary>
    private readonly Dictionary<int, string> _rateTexts = new();

    protected override void Update()
    {
        _frameDurations.Add(Time.UnscaledDeltaTime);
        if (_frameDurations.Count < sampleFrames - 1)
        {
            return;
        }

        float total = 0f;
        foreach (float duration in _frameDurations)
        {
            total += duration;
        }

        _frameDurations.Clear();
        if (total <= 0f || label == null)
        {
            return;
        }

        int rate = (int)(1f / (total / (sampleFrames - 1)));
        label.Text = RateText(rate);
    }

    private string RateText(int rate)
    {
        if (!_rateTexts.TryGetValue(rate, out var text))
        {
            text = rate.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _rateTexts[rate] = text;
        }
        return text;
    }

    /// <summary>Colours the label green at or above <see cref="greenFrames"/>, yellow at or above <see cref="yellowFrames"/>, else red.</summary>
    public void ColorLabel(int framesPerSecond)
    {
        if (label != null)
        {
            label.Color = framesPerSecond >= greenFrames ? Green : framesPerSecond >= yellowFrames ? Yellow : Red;
        }
    }
}
