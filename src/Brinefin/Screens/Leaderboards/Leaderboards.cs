using System.Globalization;
using System.Numerics;
using Brinefin.Screens.Common;
using Brinefin.Screens.GameOver;
using Brinefin.Screens.Menu;
using Brinefin.Services;
using Brinefin.Sound;
using Brinefin.State;
using Engine.SceneObjects;
using Engine.Tweens;

namespace Brinefin.Screens.Leaderboards;

/// <summary>
/// The social leaderboard panel: fetches the top ten from the game-backend service and lists them, each
/// row with its player's picture. The rows belong to the panel and go at the next fetch; closing the panel
/// shows the screen that opened the selection.
/// </summary>
public sealed class Leaderboards : Component, UI_Base
{
    public const string ScreenName = "Leaderboards";
    public const string VisitName = "Leaderboard Facebook";
    public const string ShortCode = "highScoreLeaderboard";
    public const int EntryCount = 10;
    public const float RowPitch = 62f;
    public const float SlideSeconds = 0.5f;
    public static readonly Vector3 HiddenAt = new(0f, -1100f, 0f);

    public PG_MainMenu? mainMenu;
    public PG_GameOver? gameOver;

    /// <summary>Builds one row under the grid; the panel's builder supplies it.</summary>
    public Func<Transform, LeaderboardEntry>? leaderboardEntryPrefab;
    public Transform? leaderboardGrid;
    public GameObject? leaderboardInactive;
    public GameObject? loading;
    public readonly List<GameObject> entries = new();
    public UI_Base? lastCaller;

    private readonly Action<LeaderboardDataResult> _answered;
    private readonly Action _slidOut;
    private TweenHandle _tween;

    public Leaderboards()
    {
        _answered = Answered;
        _slidOut = () => GameObject.SetActive(false);
    }

    /// <summary>Boards shown (fetches begun) in this engine runtime.</summary>
    public static int Shown => PG_LeaderboardCounts.Current.Shown;

    public string GetName() => ScreenName;

    protected override void Start() => LayOut();

    public void Show(UI_Base? caller)
    {
        if (caller != null)
        {
            lastCaller = caller;
        }
    }

    public void Hide() => lastCaller?.Show(null);

    /// <summary>Slides the panel in with its loading indicator up; the log-in steps call it before the rows arrive.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        loading?.SetActive(true);
        leaderboardInactive?.SetActive(false);
        _tween.Stop();
        Transform.LocalPosition = HiddenAt;
        _tween = Tween.MoveLocal(GameObject, Vector3.Zero, SlideSeconds).SetEase(Ease.EaseOutQuad);
    }

    public void GetLeaderboard()
    {
        PG_Events.Manager?.VisitedScreen(VisitName);
        loading?.SetActive(true);
        leaderboardInactive?.SetActive(false);
        foreach (var row in entries)
        {
            GameObject.Destroy(row);
        }
        entries.Clear();
        PG_LeaderboardCounts.Current.Shown++;
        OutsideServices.GameBackend.LeaderboardData(ShortCode, EntryCount, _answered);
        PG_GameState.GetInstance.showingLeaderboardScreen = true;
    }

    public void ClosePressed()
    {
        PG_GameState.GetInstance.showingLeaderboardScreen = false;
        SlideOut();
        Hide();
    }

    /// <summary>The back key while the panel is up.</summary>
    public void BackFromLeaderboard() => ClosePressed();

    public void OnFacebookClicked()
    {
        PG_Sound.Manager?.PlayClickSound();
        if (PG_GameState.GetInstance.gameEnded)
        {
            gameOver?.Facebook();
        }
        else
        {
            mainMenu?.Facebook();
        }
    }

    private void Answered(LeaderboardDataResult result)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (result.HasErrors)
        {
            loading?.SetActive(false);
            leaderboardInactive?.SetActive(true);
            return;
        }
        foreach (var data in result.Entries)
        {
            if (leaderboardGrid == null || leaderboardEntryPrefab == null)
            {
                break;
            }
            var row = leaderboardEntryPrefab(leaderboardGrid);
            row.rankString = data.Rank?.ToString(CultureInfo.InvariantCulture) ?? "";
            row.usernameString = data.UserName;
            row.scoreString = data.Score?.ToString(CultureInfo.InvariantCulture) ?? "";
            row.facebookID = data.ExternalIds.TryGetValue("FB", out var id) ? id : "";
            entries.Add(row.GameObject);
            LayOut();
            loading?.SetActive(false);
        }
    }

    private void SlideOut()
    {
        _tween.Stop();
        _tween = Tween.MoveLocal(GameObject, HiddenAt, SlideSeconds).SetEase(Ease.EaseOutQuad).OnComplete(_slidOut);
    }

    /// <summary>Rows top to bottom in list order.</summary>
    private void LayOut()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i].RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(0f, -RowPitch * (i + 0.5f));
            }
        }
    }
}
