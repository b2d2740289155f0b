/*
 * Play opens a ServicePanel, attaches this component to the panel's root and builds the screen.
 * From then on Update adds real time to the elapsed seconds, redraws through Animate and ends the
 * video once the length is reached. The skip button and the natural end both go through End, which
 * closes the panel and reports the result. The stored callback doubles as the running flag: null
 * means the video is not playing.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// The desktop's rewarded "video": a full-screen panel that plays a short animation on real time (the game
/// may be paused under it) with a countdown to the reward and a skip control. Reaching the end reports
/// <see cref="AdResult.Finished"/>, skipping reports <see cref="AdResult.Skipped"/>; either closes the panel.
/// </summary>
internal sealed class DesktopVideoAdPlayer : Component
{
    public const string PanelName = "DesktopVideoAd";
    public const string SkipButtonName = "SkipVideo";
    private const int Bubbles = 6;
    private static readonly Vector2 ScreenSize = new(460f, 300f);

    private readonly UiImage[] _bubbles = new UiImage[Bubbles];
    private ServicePanel? _panel;
    private UiText? _countdown;
    private RectTransform? _progress;
    /// <summary>
    /// Countdown captions indexed by seconds left, made once so that no text is built while the
    /// video plays.
    /// </summary>
    private string[] _countdownTexts = [];
    private Action<AdResult>? _done;
    private float _length;
    private float _elapsed;
    /// <summary>
    /// Starts at -1, a value no countdown reaches, so the first Animate call writes the caption.
    /// </summary>
    private int _shownSecond = -1;

    public static DesktopVideoAdPlayer Play(string placement, float seconds, Action<AdResult> done)
    {
        var panel = ServicePanel.Open(PanelName);
        var player = panel.Root.AddComponent<DesktopVideoAdPlayer>();
        // At least half a second, which also keeps the progress division in Animate away from a
        // zero length.
        player.Build(panel, placement, MathF.Max(0.5f, seconds), done);
        return player;
    }

    /// <summary>Seconds of the video left to watch.</summary>
    public float Remaining => MathF.Max(0f, _length - _elapsed);

    public void Skip() => End(AdResult.Skipped);

    protected internal override void Update()
    {
        if (_done == null)
        {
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
        _length = seconds;
        _done = done;
        var wholeSeconds = (int)MathF.Ceiling(seconds);
        // One more entry than the seconds because zero is shown too: a length of 4.2 rounds up to
        // 5 and gives six texts, 0 to 5.
        _countdownTexts = new string[wholeSeconds + 1];
        for (var i = 0; i <= wholeSeconds; i++)
        {
            _countdownTexts[i] = "Reward in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        }

        panel.Text("Title", new Vector2(0f, 330f), new Vector2(500f, 50f), "Rewarded video", 34f);
        panel.Text("Placement", new Vector2(0f, 290f), new Vector2(500f, 30f), "placement: " + placement, 18f);
        var screen = panel.Image("VideoScreen", new Vector2(0f, 100f), ScreenSize, ServicePanel.Card);
        for (var i = 0; i < Bubbles; i++)
        {
            _bubbles[i] = panel.Image("Bubble" + i.ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(18f + i * 4f, 18f + i * 4f),
                ServicePanel.Accent.WithAlpha(0.55f), screen.Transform);
            _bubbles[i].Sprite = ServicePanel.Disc;
        }
        panel.Image("ProgressTrack", new Vector2(0f, -80f), new Vector2(ScreenSize.X, 12f), ServicePanel.Muted);
        _progress = panel.Image("ProgressFill", new Vector2(-ScreenSize.X / 2f, -80f), new Vector2(0f, 12f), ServicePanel.Accent).GameObject.RectTransform;
        // The pivot sits on the left edge, so a growing width extends the bar to the right from
        // the track's left end.
        _progress!.Pivot = new Vector2(0f, 0.5f);
        _countdown = panel.Text("Countdown", new Vector2(0f, -130f), new Vector2(460f, 40f), "", 28f);
        panel.Text("Hint", new Vector2(0f, -175f), new Vector2(460f, 30f), "Watch to the end to earn the reward", 20f);
        panel.Button(SkipButtonName, new Vector2(0f, -280f), new Vector2(200f, 64f), "Skip", ServicePanel.Muted, Skip);
        // Places the bubbles and fills in the countdown now; it needs the elements created above.
        Animate();
    }

    private void Animate()
    {
        var t = _elapsed;
        for (var i = 0; i < Bubbles; i++)
        {
            var rect = _bubbles[i].GameObject.RectTransform!;
            // Each bubble climbs at its own speed from its own offset and wraps at the screen
            // height of 300. Bubble 2 after 2 seconds: 2 * 58 + 122 = 238, drawn at 238 - 150 = 88
            // above the middle.
            var rise = (t * (40f + i * 9f) + i * 61f) % ScreenSize.Y;
            var sway = MathF.Sin(t * 2.1f + i) * 18f;
            rect.AnchoredPosition = new Vector2(-180f + i * 72f + sway, rise - ScreenSize.Y / 2f);
        }
        if (_progress != null)
        {
            _progress.SizeDelta = new Vector2(ScreenSize.X * Math.Clamp(t / _length, 0f, 1f), 12f);
        }
        // Rounded up, so 4.2 seconds left reads 5 and zero appears only when the time is up. The
        // text is set only when the whole second changes.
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
        // Cleared before the panel closes and the callback runs, so a second End, even one made
        // from inside the callback, returns early and the result is reported once.
        _done = null;
        _panel?.Close();
        Log.Info("Video ad " + result.ToString());
        done(result);
    }
}
