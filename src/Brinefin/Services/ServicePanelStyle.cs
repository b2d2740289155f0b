using Engine.Core;
using Engine.Graphics;
using Engine.Text;

namespace Brinefin.Services;

/// <summary>
/// How the desktop stand-in panels look. The engine's own look is plain colours; a game installs its panel
/// art, button faces and colours in <see cref="Current"/> so the stand-ins sit beside its own screens.
/// Sprites given are drawn 9-sliced.
/// </summary>
public sealed record ServicePanelStyle
{
    /// <summary>The look without any game art: flat colours.</summary>
    public static ServicePanelStyle Plain { get; } = new();

    /// <summary>The look of the panels opened from now on.</summary>
    public static ServicePanelStyle Current
    {
        get => EngineRuntime.Scoped<Installed>().Style;
        set => EngineRuntime.Scoped<Installed>().Style = value;
    }

    /// <summary>The look one runtime installed.</summary>
    private sealed class Installed
    {
        public ServicePanelStyle Style = Plain;
    }

    /// <summary>Over the whole screen, taking every tap.</summary>
    public Color Backdrop { get; init; } = new(0.01f, 0.04f, 0.09f, 1f);

    public Sprite? Card { get; init; }
    public Color CardTint { get; init; } = new(0.05f, 0.16f, 0.3f, 1f);

    /// <summary>The inset area of the video and the progress track.</summary>
    public Sprite? Well { get; init; }
    public Color WellTint { get; init; } = new(0.05f, 0.16f, 0.3f, 1f);

    public Sprite? Fill { get; init; }
    public Color Accent { get; init; } = new(0.22f, 0.72f, 0.86f, 1f);

    public Color Title { get; init; } = new(0.92f, 0.97f, 1f, 1f);
    public Color Ink { get; init; } = new(0.92f, 0.97f, 1f, 1f);
    public Color QuietInk { get; init; } = new(0.92f, 0.97f, 1f, 1f);

    /// <summary>The button that goes ahead.</summary>
    public Sprite? Button { get; init; }
    public Color ButtonTint { get; init; } = new(0.22f, 0.72f, 0.86f, 1f);
    public Color ButtonInk { get; init; } = new(0.92f, 0.97f, 1f, 1f);

    /// <summary>The button that declines or leaves.</summary>
    public Sprite? QuietButton { get; init; }
    public Color QuietButtonTint { get; init; } = new(0.3f, 0.38f, 0.5f, 1f);
    public Color QuietButtonInk { get; init; } = new(0.92f, 0.97f, 1f, 1f);

    /// <summary>Titles and captions in capitals, as some games write them.</summary>
    public bool CapitalHeadings { get; init; }

    public Font? Font { get; init; }
}
