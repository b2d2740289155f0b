namespace Brinefin.Content;

/// <summary>
/// Wrap limits of the drifting side layers. A tile is as tall as its layer's limit, so the two tiles of a
/// layer stacked one limit apart fill the whole scroll period without a seam.
/// </summary>
public static class SceneryLayout
{
    public const float Bg1EndY = 20.5f;
    public const float Bg2EndY = 20.3f;
    public const float Env2Bg1EndY = 21f;
    public const float Env2Bg2EndY = 21f;
}
