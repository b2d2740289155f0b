namespace Brinefin.Content.Audio;

/// <summary>The oscillator shapes the synthesised sounds are made of.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}
