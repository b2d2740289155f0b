/*
 * Fetches a carrier's scores and shows them in ten fixed slots. Enabling the object clears the
 * slots, raises the loading indicator and starts GetScores, a coroutine that waits for the HTTP
 * answer and ends in ShowScores or ErrorInLeaderboard, both of which take the indicator down.
 * ScoresOf turns the JSON into name and score pairs before anything is displayed.
 * BackFromLeaderboard ends a fetch still under way and then switches the object off.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Brinefin.Services;
using Brinefin.State;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.SettingsStore;
using Engine.Tasks;
using Engine.Ui;

namespace Brinefin.Screens.Leaderboards;

/// <summary>
/// The carrier leaderboard: the game backend's top ten for the stored operator, fetched each time the
/// screen opens. A failed fetch shows the "not available" panel; an empty board shows "no data".
/// </summary>
public sealed class PG_TelcoLeaderboard : Component
{
    public const string Endpoint = "leaderBoard";
    public const int Slots = 10;

    public GameObject? loading;
    public GameObject? noData;
    public GameObject? leaderboardInactive;

    /// <summary>The ten rank slots, gold first; each row object with its name and score labels.</summary>
    public readonly GameObject?[] rows = new GameObject?[Slots];
    public readonly UiText?[] names = new UiText?[Slots];
    public readonly UiText?[] scores = new UiText?[Slots];

    private Coroutine? _fetch;
    /// <summary>
    /// Set only while a request is under way; GetScores clears it when the wait ends, so a later
    /// close has nothing to abort.
    /// </summary>
    private HttpRequest? _request;

    protected override void OnEnable()
    {
        PG_GameState.GetInstance.showingTelcoLeaderboard = true;
        noData?.SetActive(false);
        leaderboardInactive?.SetActive(false);
        for (var i = 0; i < Slots; i++)
        {
            // ShowScores turns rows on but never off, so without this an answer of three after one
            // of ten would leave seven old rows showing.
            rows[i]?.SetActive(false);
            SetText(names[i], "");
            SetText(scores[i], "");
        }
        loading?.SetActive(true);
        PG_LeaderboardCounts.Current.Shown++;
        _fetch = StartCoroutine(GetScores());
    }

    public IEnumerator GetScores()
    {
        var state = PG_GameState.GetInstance;
        // The operator of the stored registration, which is what the scores were posted under.
        string url = PG_GameBackendRequest.Url(Endpoint, state.authToken,
            ("platform", state.platform), ("carrierId", Settings.GetString(PG_SettingsKeys.CarrierId, "")));
        Log.Info("URL GET SCORES API = " + url);
        _request = HttpRequest.Get(url).Send();
        yield return _request;
        // Kept in a local because the field is cleared before the answer is read.
        var request = _request;
        _request = null;
        if (request.Error != null)
        {
            Log.Info("GET SCORES ERROR " + request.Error);
            ErrorInLeaderboard();
            yield break;
        }
        Log.Info("JSON GET SCORES = " + request.Text);
        string status = PG_TelcoAnswer.Status(request.Text);
        Log.Info("Get Scores Status = " + status);
        // The status is tested first, so scores are parsed only for "00". A null list goes to the
        // error panel, while an empty one counts as success and reaches ShowScores.
        if (status == "00" && ScoresOf(request.Text) is { } allScores)
        {
            ShowScores(allScores);
        }
        else
        {
            Log.Info("Error in getting scores");
            ErrorInLeaderboard();
        }
    }

    /// <summary>Fills the rank slots from the first ten scores, gold first; an empty list shows "no data".</summary>
    public void ShowScores(IReadOnlyList<(string Name, string Score)> allScores)
    {
        loading?.SetActive(false);
        if (allScores.Count == 0)
        {
            noData?.SetActive(true);
            return;
        }
        // Three scores fill slots 0 to 2 and the rest stay hidden; a list longer than the slots is
        // cut at ten.
        for (var i = 0; i < Math.Min(Slots, allScores.Count); i++)
        {
            SetText(scores[i], allScores[i].Score);
            SetText(names[i], allScores[i].Name);
            rows[i]?.SetActive(true);
        }
    }

    public void ErrorInLeaderboard()
    {
        loading?.SetActive(false);
        leaderboardInactive?.SetActive(true);
    }

    public void CloseLeaderboard() => BackFromLeaderboard();

    public void BackFromLeaderboard()
    {
        // Stopped before the abort, so the coroutine cannot resume on the aborted request and
        // raise the error panel on a closed screen.
        StopCoroutine(_fetch);
        _request?.Abort();
        _request = null;
        noData?.SetActive(false);
        loading?.SetActive(false);
        leaderboardInactive?.SetActive(false);
        GameObject.SetActive(false);
        PG_GameState.GetInstance.showingTelcoLeaderboard = false;
    }

    /// <summary>The "scores" array of the answer, at most ten rows read; null when the answer has none.</summary>
    private static List<(string Name, string Score)>? ScoresOf(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("scores", out var array) || array.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var list = new List<(string, string)>();
            foreach (var element in array.EnumerateArray().Take(Slots))
            {
                // A row that is no object or has no string name still gives an entry, with an
                // empty name, so the rows after it keep their rank.
                string name = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                    ? PG_LeaderboardAnswer.Cut(n.GetString() ?? "")
                    : "";
                string score = "";
                if (element.ValueKind == JsonValueKind.Object && element.TryGetProperty("score", out var s))
                {
                    // Only whole numbers that fit 64 bits are shown: 1500 becomes "1500", while
                    // 12.5 or a quoted "1500" is logged and left empty. A missing score is left
                    // empty without a log line.
                    if (s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var value))
                    {
                        score = value.ToString(CultureInfo.InvariantCulture);
                    }
                    else
                    {
                        Log.Info("Telco leaderboard row " + (list.Count + 1) + ": score is not a whole number; shown empty");
                    }
                }
                list.Add((name, score));
            }
            return list;
        }
        catch (JsonException)
        {
            // Malformed JSON gives the same null as a missing array, so GetScores treats both as a
            // failed fetch.
            return null;
        }
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
