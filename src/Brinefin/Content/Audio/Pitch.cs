namespace Brinefin.Content.Audio;

/// <summary>Equal-tempered pitches by note number (60 is middle C, 69 the 440 Hz A).</summary>
public static class Pitch
{
    public static float Of(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);
}
