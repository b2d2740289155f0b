namespace ZintraSDK;

/// <summary>A colour in a document: channels and opacity from 0 to 1.</summary>
public class ColorSpec : ZintraObject
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Engine.Graphics.Color ToColor() => new(r, g, b, a);

    /// <summary>The colour with full opacity, as texts and placeholders draw it.</summary>
    public Engine.Graphics.Color ToOpaqueColor() => new(r, g, b, 1f);
}
