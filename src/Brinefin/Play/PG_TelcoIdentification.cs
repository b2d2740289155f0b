/*
 * Settles whether the player counts as a carrier player, through a chain of coroutines started on
 * the host component. CheckIfTelcoUser picks the entry point: register at once when the number is
 * known, look it up first when only a look-up address is known, or load the stored registration.
 * Each branch ends either in a successful RegisterDevice or in LoadTelcoInfoFromLocal, and both
 * clear the pending flag and then invoke AdsRequest. Results live in the shared PG_GameState,
 * while the begun and pending flags and the post count live in PG_TelcoCounts. Score posting is a
 * separate path that reads the flags settled here.
 */
using System.Collections;
using System.Globalization;
using Brinefin.State;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;

namespace Brinefin.Play;

/// <summary>
/// The carrier player's steps, run on the game controller: learning whether the operator is known,
/// looking the number up, registering the device (or falling back to the stored registration) and posting
/// each finished run's score. Every backend failure falls back to the stored registration; nothing is retried.
/// </summary>
public sealed class PG_TelcoIdentification(Component host)
{
    public const string RegisterEndpoint = "registerUser";
    public const string PostScoreEndpoint = "postScore";
    /// <summary>
    /// Statuses are compared as text, so the leading zero matters.
    /// </summary>
    public const string Registered = "00";
    public const string AlreadyRegistered = "07";

    private static readonly string[] KnownCarriers = ["2", "3", "4"];

    /// <summary>Runs after a registration or the stored one is settled: the ad request hooks in here.</summary>
    public Action? AdsRequest { get; set; }

    /// <summary>Score posts answered "00" in this engine runtime's sessions.</summary>
    public static int ScoresPosted => PG_TelcoCounts.Current.ScoresPosted;

    private static PG_GameState State => PG_GameState.GetInstance;

    /// <summary>
    /// Matches the whole string exactly: "3" is known, "03" and an empty id are not.
    /// </summary>
    public static bool IsKnownCarrier(string carrierId) => Array.IndexOf(KnownCarriers, carrierId) >= 0;

    /// <summary>True from the start of an identification until it has settled, registered or not.</summary>
    public static bool Identifying => PG_TelcoCounts.Current.IdentificationPending;

    /// <summary>An identification was begun in this runtime.</summary>
    public static bool IdentificationBegun => PG_TelcoCounts.Current.IdentificationBegun;

    /// <summary>
    /// For example, carrier "3" with no number but a look-up address sets telcoUser and goes to
    /// GetMSISDNNumber; carrier "9" clears both flags and goes straight to the stored registration.
    /// </summary>
    public void CheckIfTelcoUser()
    {
        PG_TelcoCounts.Current.IdentificationBegun = true;
        // Raised before any branch, because the fallback below can settle within this same call
        // and must be the one to clear it.
        PG_TelcoCounts.Current.IdentificationPending = true;
        var state = State;
        if (IsKnownCarrier(state.carrierId))
        {
            state.telcoUser = true;
            if (state.msisdn.Length > 0)
            {
                Log.Info("I got msisdn number in the data");
                // Set before the registration is answered, so it means that a number is held, not
                // that the backend accepted it.
                state.telcoBilling = true;
                host.StartCoroutine(RegisterDevice());
                return;
            }
            Log.Info("I have not got msisdnnumber in the data");
            if (state.msisdnGetUrl.Length > 0)
            {
                Log.Info("I got msisdnGetUrl");
                host.StartCoroutine(GetMSISDNNumber());
                return;
            }
            Log.Info("something wrong, I haven't got msisdnGetUrl");
        }
        else
        {
            state.telcoUser = false;
        }
        // Cleared before the load, so that whatever LoadTelcoInfo sets in the state is not
        // overwritten here.
        state.telcoBilling = false;
        LoadTelcoInfoFromLocal();
    }

    /// <summary>
    /// Fetches the number, lets the state read it from the answer, and hands over to
    /// RegisterDevice. A failed request and an answer that yields no number share the fallback at
    /// the end.
    /// </summary>
    public IEnumerator GetMSISDNNumber()
    {
        var state = State;
        var request = HttpRequest.Get(state.msisdnGetUrl).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Info("MSISDN ERROR" + request.Error);
        }
        else
        {
            Log.Info("JSON MSISDN = " + request.Text);
            state.GetMSISDNNumber(request.Text);
            // The state's own field tells whether the answer held a number, as GetMSISDNNumber's
            // result is not looked at.
            if (state.msisdn.Length > 0)
            {
                state.telcoBilling = true;
                host.StartCoroutine(RegisterDevice());
                // Leaves the pending flag up, since RegisterDevice now has to settle it; going on
                // would run the fallback as well.
                yield break;
            }
            Log.Info("something wrong, I haven't got msisdn from msisdnGetUrl");
        }
        state.telcoBilling = false;
        LoadTelcoInfoFromLocal();
    }

    /// <summary>
    /// Needs the number in the state already; both callers check that it is not empty first.
    /// </summary>
    public IEnumerator RegisterDevice()
    {
        var state = State;
        string url = PG_GameBackendRequest.Url(RegisterEndpoint, state.authToken,
            ("deviceId", state.deviceId), ("platform", state.platform), ("carrierId", state.carrierId), ("msisdn", state.msisdn));
        Log.Info("URL REGISTER GAME API = " + url);
        var request = HttpRequest.Get(url).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Info(request.Error);
            Log.Info("Device Not Register " + request.Error);
            LoadTelcoInfoFromLocal();
            yield break;
        }
        Log.Info("JSON REGISTER DEVICE = " + request.Text);
        string status = PG_TelcoAnswer.Status(request.Text);
        Log.Info("Register Status = " + status);
        // A device that the backend already knows counts as success, so repeating the registration
        // on a later start does no harm to the outcome.
        if (status is Registered or AlreadyRegistered)
        {
            Log.Info("Device Registered");
            state.SaveTelcoInfo();
            // Lowered before the hook runs, so that code called from AdsRequest sees Identifying
            // as false.
            PG_TelcoCounts.Current.IdentificationPending = false;
            AdsRequest?.Invoke();
        }
        else
        {
            Log.Info("Error Registering Device");
            LoadTelcoInfoFromLocal();
        }
    }

    /// <summary>
    /// The common end of every unsuccessful branch. It clears the pending flag even when nothing
    /// useful was stored, so waiting code is released, and only then invokes the hook.
    /// </summary>
    public void LoadTelcoInfoFromLocal()
    {
        State.LoadTelcoInfo();
        PG_TelcoCounts.Current.IdentificationPending = false;
        AdsRequest?.Invoke();
    }

    /// <summary>Posts a finished run's score for an identified carrier player who has a display name.</summary>
    public void PostScoreIfTelcoPlayer(int score)
    {
        var state = State;
        if (state.telcoUser && state.telcoBilling && state.GetUserName().Length > 0)
        {
            host.StartCoroutine(PostScoresAPI(score));
        }
    }

    /// <summary>
    /// Sends one score and counts it when accepted. A failure is only logged: neither the
    /// registration nor the flags change.
    /// </summary>
    public IEnumerator PostScoresAPI(int score)
    {
        var state = State;
        // The score is formatted with the invariant culture so the device's language cannot alter
        // it, and spaces are taken out of the name: "Blue Fin" is sent as "BlueFin".
        string url = PG_GameBackendRequest.Url(PostScoreEndpoint, state.authToken,
            ("deviceId", state.deviceId), ("platform", state.platform), ("msisdn", state.msisdn),
            ("score", score.ToString(CultureInfo.InvariantCulture)), ("name", state.GetUserName().Replace(" ", "", StringComparison.Ordinal)));
        Log.Info("URL POST SCORE GAME API = " + url);
        var request = HttpRequest.Get(url).Send();
        yield return request;
        if (request.Error != null)
        {
            Log.Info("Score Post Failed with error = " + request.Error);
            yield break;
        }
        Log.Info("JSON SCORE POST = " + request.Text);
        string status = PG_TelcoAnswer.Status(request.Text);
        Log.Info("Score Post Status = " + status);
        // Only "00" counts here, unlike in RegisterDevice, where "07" is accepted too.
        if (status == Registered)
        {
            PG_TelcoCounts.Current.ScoresPosted++;
            Log.Info("Score Posted Successfully");
        }
        else
        {
            Log.Info("Error Reporting Score");
        }
    }
}
