using Brinefin.Services;
using Engine.Graphics;

namespace Brinefin.Content.Ui.Menu;

/// <summary>
/// The desktop stand-in panels (the video ad, the social log-in) in the look of the game's own offer and
/// pause screens: the glass card, the gold and the quiet button faces, the bar art and the sea palette.
/// </summary>
public static class ServicePanelLook
{
    public static ServicePanelStyle Create()
    {
        var art = MenuArt.Instance;
        return new ServicePanelStyle
        {
            Backdrop = SeaPalette.AbyssBlue.WithAlpha(0.88f),
            Card = art.Card,
            CardTint = Color.White,
            Well = art.BarTrack,
            WellTint = Color.White,
            Fill = art.BarFill,
            Accent = SeaPalette.CoralCyan,
            Title = SeaPalette.GoldLight,
            Ink = SeaPalette.Pearl,
            QuietInk = SeaPalette.RockLight,
            Button = art.ButtonFace,
            ButtonTint = Color.White,
            ButtonInk = SeaPalette.AbyssBlue,
            QuietButton = art.QuietButtonFace,
            QuietButtonTint = Color.White,
            QuietButtonInk = SeaPalette.Pearl,
            CapitalHeadings = true,
        };
    }

    public static void Install() => ServicePanelStyle.Current = Create();
}
