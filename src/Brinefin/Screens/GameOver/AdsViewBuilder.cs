/*
 * Builds a canvas with two sibling layers, one for a video and one for a tappable picture with a
 * back button, and stores them in the PG_AdsView on the canvas object. Both layers start inactive
 * while the canvas object stays active, so the view can switch either one on. The view is added
 * first because the buttons bind its methods.
 */
using System.Numerics;
using Brinefin.Content;
using Brinefin.Content.Ui.Menu;
using Brinefin.Screens.Common;
using Brinefin.Services;
using Brinefin.Services.Ads;
using Engine.Graphics;

namespace Brinefin.Screens.GameOver;

/// <summary>Builds the own ad's two full-screen layers over the game-over screen: the video on black, and the image panel.</summary>
internal static class AdsViewBuilder
{
    public const string VideoPanelName = "AdsVideo";
    public const string ContainerName = "AdsContainer";
    public const string ImageName = "AdsImage";
    public const string BackName = "AdsBack";

    public static PG_AdsView Build()
    {
        // Above every screen of the game (a shop opened under it included), below the outside services' panels.
        var canvas = CanvasParts.Canvas("AdsCanvas", ServicePanel.SortOrder - 1);
        var view = canvas.GameObject.AddComponent<PG_AdsView>();

        var video = CanvasParts.Stretch(VideoPanelName, canvas.Transform).GameObject;
        var black = video.AddComponent<Engine.Ui.UiImage>();
        black.Color = Color.Black;
        view.videoScreen = CanvasParts.Image("VideoScreen", video.Transform, null, CanvasParts.Centre, Vector2.Zero, PG_AdsView.VideoBox);
        // CanvasParts.Image keeps the aspect only when it is given a sprite. The sprite is null
        // here, so the flag is set by hand; otherwise a picture assigned later would be stretched
        // to the video box.
        view.videoScreen.PreserveAspect = true;
        video.SetActive(false);
        view.videoPanel = video;

        var container = CanvasParts.Stretch(ContainerName, canvas.Transform).GameObject;
        CanvasParts.Dim(container.Transform, 0.92f);
        // The picture spans 380 to -260 from the centre and the back button -345 to -435, so the
        // two tap areas do not overlap.
        var image = CanvasParts.Button(ImageName, container.Transform, MenuArt.Instance.Card, CanvasParts.Centre, new Vector2(0f, 60f),
            new Vector2(480f, 640f), view.AdsImageTapped);
        view.adsImage = image.TargetGraphic!;
        var back = CanvasParts.Button(BackName, container.Transform, MenuArt.Instance.ButtonFace, CanvasParts.Centre, new Vector2(0f, -390f),
            new Vector2(300f, 90f), view.BackButtonPressedFromAds, sliced: true);
        CanvasParts.Caption(back, "BACK", 40f, SeaPalette.AbyssBlue);
        container.SetActive(false);
        view.adsContainer = container;
        return view;
    }
}
