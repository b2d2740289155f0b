using System.Numerics;
using Engine.Device;
using Engine.SceneObjects;

namespace Engine.Ui;

/// <summary>
/// The root of a screen-space UI drawn over the world. Higher <see cref="SortOrder"/> draws on top and
/// gets pointer presses first. Its children draw in hierarchy order, later siblings on top.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    internal long Sequence { get; set; }

    /// <summary>Canvas units per screen pixel inverse: screen pixels = canvas units * this.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFactorFor(Screen.Width, Screen.Height) : 1f;

    /// <summary>The canvas's size in its own units: the screen divided by the scale factor.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>The root frame: canvas units centred on the screen's centre.</summary>
    public UiSpace RootSpace()
    {
        var scale = ScaleFactor;
        var size = Size;
        if (Transform is RectTransform rect)
        {
            // Other code reads the canvas's size from its rect, as for any UI element.
            rect.SizeDelta = size;
        }
        var toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        return new UiSpace(toScreen, -size * 0.5f, size, 1f, true, true, null);
    }

    internal override void EngineEnable() => CanvasRegistry.Add(this);

    internal override void EngineDisable() => CanvasRegistry.Remove(this);
}
