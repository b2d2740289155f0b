using System.Collections;
using System.Numerics;
using Brinefin.Screens.GameOver;
using Brinefin.State;
using Engine.Device;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tasks;
using Engine.Timing;
using Engine.Ui;
using ZintraSDK;

namespace Brinefin.Services.Ads;

/// <summary>
/// The carrier's own ad on the game-over screen: its video full screen on black, then its image panel,
/// whose image opens the ad's link and whose back button returns to the game-over screen.
/// </summary>
public sealed class PG_AdsView : Component, IPG_AdsView
{
    public static readonly Vector2 VideoBox = new(540f, 960f);

    public GameObject? videoPanel;
    public UiImage? videoScreen;
    public GameObject? adsContainer;
    public UiImage? adsImage;

    private static PG_GameState State => PG_GameState.GetInstance;

    public void ShowAds() => StartCoroutine(PlayVideoCoroutine());

    public IEnumerator PlayVideoCoroutine()
    {
        var state = State;
        videoPanel?.SetActive(true);
        using (var play = AdVideoPlayback.Start(AdDownloader.VideoPath(state.adsId), PG_AdSettings.DecodeVideo, (int)VideoBox.X, (int)VideoBox.Y, state.gameSoundEnabled))
        {
            if (videoScreen != null)
            {
                videoScreen.Sprite = play.Screen == null ? null : Sprite.Create(play.Screen, 1f, new Vector2(0.5f, 0.5f));
                videoScreen.Color = play.Screen == null ? Color.Black : Color.White;
            }
            while (!play.Done)
            {
                yield return null;
                play.Advance(Time.UnscaledDeltaTime);
            }
        }
        // The black panel stays until the image panel replaces it: a frame without either would let a tap
        // through to the game-over screen's buttons, opening the shop under the image panel.
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        Log.Info("Video playback completed.");
        videoPanel?.SetActive(false);
        adsContainer?.SetActive(true);
        ShowImage(state);
        state.videoAdPlaying = true;
        state.adsShown++;
    }

    public void BackButtonPressedFromAds()
    {
        adsContainer?.SetActive(false);
        State.videoAdPlaying = false;
        ZintraEngine.instance.setAllowedPriority(0);
    }

    public void AdsImageTapped()
    {
        var link = State.redirectLink;
        if (!AdLinks.IsWebLink(link))
        {
            Log.Warning("Ad link not opened: " + link + " is not a web address");
            return;
        }
        Application.OpenUrl(link);
    }

    private void ShowImage(PG_GameState state)
    {
        if (adsImage == null)
        {
            return;
        }
        var fetch = AdDownloader.Current?.imageFetch;
        var picture = fetch is { IsDone: true } && AdLinks.FetchError(fetch) == null
            ? PictureDecoder.TryDecode(fetch.Bytes, "AdImage", PictureLimits.Current, out var reason) ?? Refused(state, reason)
            : null;
        adsImage.Sprite = picture == null ? null : Sprite.Create(picture, 1f, new Vector2(0.5f, 0.5f));
        adsImage.PreserveAspect = true;
        adsImage.Color = picture == null ? Color.Clear : Color.White;
        if (picture != null)
        {
            // Its own pixel size, shrunk only to stay on the screen.
            var scale = MathF.Min(1f, MathF.Min(VideoBox.X / picture.Width, (VideoBox.Y - 200f) / picture.Height));
            adsImage.GameObject.RectTransform!.SizeDelta = new Vector2(picture.Width, picture.Height) * scale;
        }
    }

    private static Image? Refused(PG_GameState state, string reason)
    {
        Log.Warning("Ad image " + state.adsImage + " cannot be shown: " + reason);
        return null;
    }
}
