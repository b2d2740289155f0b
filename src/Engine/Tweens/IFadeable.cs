namespace Engine.Tweens;

/// <summary>Something with an opacity a fade tween can drive (sprites, canvas groups, images).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}
