using System.Globalization;
using System.Numerics;
using Brinefin.Services.Ads;
using Brinefin.State;
using Engine.Graphics;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Timing;
using Engine.Ui;

namespace Brinefin.Services;

/// <summary>
/// The desktop's rewarded video: a full-screen panel that plays on real time (the game may be paused under it)
/// with a countdown to the reward and a skip control. Given a video file (a window) it plays that video, picture
/// and sound, for its length; otherwise, or when the file cannot be played, a short animation stands in for the
/// given seconds. Reaching the end reports <see cref="AdResult.Finished"/>, skipping reports
/// <see cref="AdResult.Skipped"/>; either closes the panel.
/// </summary>
internal sealed class DesktopVideoAdPlayer : Component
{
    public const string PanelName = "DesktopVideoAd";
    public const string SkipButtonName = "SkipVideo";
    public const string PictureName = "VideoPicture";
    private const int Bubbles = 6;
    private const float ProgressHeight = 18f;
    private static readonly Vector2 ScreenSize = new(440f, 300f);

    private readonly UiImage[] _bubbles = new UiImage[Bubbles];
    private ServicePanel? _panel;
    private UiImage? _picture;
    private RewardedVideoFile? _video;
    private AdVideoPlayback? _play;
    private bool _loading;
    private UiText? _countdown;
    private RectTransform? _progress;
    private string[] _countdownTexts = [];
    private Action<AdResult>? _done;
    private float _length;
    private float _elapsed;
    private int _shownSecond = -1;

    /// <summary>Opens the panel; with a <paramref name="video"/> it plays that file, else the animation for <paramref name="seconds"/>.</summary>
    public static DesktopVideoAdPlayer Play(string placement, float seconds, Action<AdResult> done, RewardedVideoFile? video = null)
    {
        var panel = ServicePanel.Open(PanelName);
        var player = panel.Root.AddComponent<DesktopVideoAdPlayer>();
        player.Build(panel, placement, MathF.Max(0.5f, seconds), done);
        if (video != null)
        {
            player._video = video;
            player._loading = true;
            player._countdown!.Text = "Loading video";
            video.WhenReady(player.StartVideo);
        }
        return player;
    }

    /// <summary>True while a real video plays (not the stand-in animation).</summary>
    public bool PlaysVideo => _play != null;

    /// <summary>Seconds of the video left to watch.</summary>
    public float Remaining => MathF.Max(0f, _length - _elapsed);

    public void Skip() => End(AdResult.Skipped);

    /// <summary>A panel closed by other means (a new runtime, a scene clear-out) still stops the decoder and its sound.</summary>
    protected override void OnDestroy() => StopVideo();

    protected override void Update()
    {
        if (_done == null || _loading)
        {
            return;
        }
        if (_play != null)
        {
            _play.Advance(Time.UnscaledDeltaTime);
            _elapsed = (float)_play.Elapsed;
            Animate();
            if (_play.Done)
            {
                End(AdResult.Finished);
            }
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        Animate();
        if (_elapsed >= _length)
        {
            End(AdResult.Finished);
        }
    }

    private void Build(ServicePanel panel, string placement, float seconds, Action<AdResult> done)
    {
        _panel = panel;
        _done = done;
        SetLength(seconds);

        var style = panel.Style;
        panel.Card(new Vector2(0f, 10f), new Vector2(500f, 760f));
        panel.Title(new Vector2(0f, 330f), new Vector2(460f, 56f), "Rewarded video", 40f);
        panel.Text("Placement", new Vector2(0f, 288f), new Vector2(460f, 30f), "placement: " + placement, 18f, quiet: true);
        var screen = panel.Well("VideoScreen", new Vector2(0f, 100f), ScreenSize);
        for (var i = 0; i < Bubbles; i++)
        {
            _bubbles[i] = panel.Image("Bubble" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(18f + i * 4f, 18f + i * 4f),
                ServicePanel.Disc, style.Accent.WithAlpha(0.55f), screen.Transform);
            _bubbles[i].Type = UiImageType.Simple;
        }
        _picture = panel.Image(PictureName, Vector2.Zero, ScreenSize, null, Color.Clear, screen.Transform);
        _picture.PreserveAspect = true;
        panel.Well("ProgressTrack", new Vector2(0f, -80f), new Vector2(ScreenSize.X, ProgressHeight));
        _progress = panel.Fill("ProgressFill", new Vector2(-ScreenSize.X / 2f, -80f), new Vector2(ProgressHeight, ProgressHeight)).GameObject.RectTransform;
        _progress!.Pivot = new Vector2(0f, 0.5f);
        _countdown = panel.Text("Countdown", new Vector2(0f, -130f), new Vector2(460f, 40f), "", 28f);
        panel.Text("Hint", new Vector2(0f, -175f), new Vector2(460f, 30f), "Watch to the end to earn the reward", 20f, quiet: true);
        panel.Button(SkipButtonName, new Vector2(0f, -280f), new Vector2(240f, 72f), "Skip", primary: false, Skip);
        Animate();
    }

    private void StopVideo()
    {
        _video?.StopWaiting(StartVideo);
        _play?.Dispose();
        _play = null;
    }

    private void SetLength(float seconds)
    {
        _length = seconds;
        var wholeSeconds = (int)MathF.Ceiling(seconds);
        _countdownTexts = new string[wholeSeconds + 1];
        for (var i = 0; i <= wholeSeconds; i++)
        {
            _countdownTexts[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        }
        _shownSecond = -1;
    }

    private void StartVideo(string? path)
    {
        if (_done == null)
        {
            return;
        }
        _loading = false;
        var play = path == null ? null : AdVideoPlayback.Start(path, decode: true, (int)ScreenSize.X, (int)ScreenSize.Y, PG_GameState.GetInstance.gameSoundEnabled);
        if (play == null || play.Done || play.Screen == null)
        {
            // Nothing to show: the animation stands in, for the seconds it was given.
            play?.Dispose();
            _shownSecond = -1;
            return;
        }
        _play = play;
        _elapsed = 0f;
        SetLength((float)play.Seconds);
        foreach (var bubble in _bubbles)
        {
            bubble.GameObject.SetActive(false);
        }
        _picture!.Sprite = Sprite.Create(play.Screen, 1f, new Vector2(0.5f, 0.5f));
        _picture.Color = Color.White;
        Animate();
    }

    private void Animate()
    {
        var t = _elapsed;
        for (var i = 0; i < Bubbles; i++)
        {
            var rect = _bubbles[i].GameObject.RectTransform!;
            // Whole bubbles only: each rises from the bottom edge of the screen to its top edge.
            var radius = rect.SizeDelta.Y / 2f;
            var rise = (t * (40f + i * 9f) + i * 61f) % (ScreenSize.Y - 2f * radius) + radius;
            var sway = MathF.Sin(t * 2.1f + i) * 18f;
            rect.AnchoredPosition = new Vector2(-180f + i * 72f + sway, rise - ScreenSize.Y / 2f);
        }
        if (_progress != null)
        {
            // Never thinner than it is high, so a sliced bar keeps its rounded ends.
            _progress.SizeDelta = new Vector2(MathF.Max(ProgressHeight, ScreenSize.X * Math.Clamp(t / _length, 0f, 1f)), ProgressHeight);
        }
        var second = (int)MathF.Ceiling(Remaining);
        if (second != _shownSecond && _countdown != null)
        {
            _shownSecond = second;
            _countdown.Text = _countdownTexts[Math.Min(second, _countdownTexts.Length - 1)];
        }
    }

    private void End(AdResult result)
    {
        var done = _done;
        if (done == null)
        {
            return;
        }
        _done = null;
        StopVideo();
        _panel?.Close();
        Log.Info("Video ad " + result.ToString());
        done(result);
    }
}
