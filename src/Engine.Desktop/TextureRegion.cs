using Engine.Graphics;

namespace Engine.Desktop;

/// <summary>Where an image's pixels are on the GPU: a texture and the part of it the image fills.</summary>
internal readonly record struct TextureRegion(uint Id, float OffsetU, float OffsetV, float ScaleU, float ScaleV, bool Opaque)
{
    public UvRect Map(UvRect uv) =>
        new(OffsetU + uv.U0 * ScaleU, OffsetV + uv.V0 * ScaleV, OffsetU + uv.U1 * ScaleU, OffsetV + uv.V1 * ScaleV);
}
