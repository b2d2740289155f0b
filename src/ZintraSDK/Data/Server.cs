using System.Collections;

namespace ZintraSDK;

/// <summary>
/// The SDK's one road to its backend. JSON requests carry the SDK's identification headers and basic
/// authentication, are tried up to three times with a time-out, and always give the caller exactly one
/// answer dictionary on the main thread; transport failures become {"status": "fail", "reason": "networkError"}.
/// Requests run as timed tasks of the SDK's scene component.
/// </summary>
public class Server
{
    public const string ExternalUserPrefix = "*EXT*";

    public const string DnsFailMode = "dnsFail";

    /// <summary>The base address used in "dnsFail" mode: a reserved name that never resolves.</summary>
    public const string UnresolvableBaseAddress = "http://zintra-server.invalid";

    public const string NetworkError = "networkError";
    private const int Attempts = 3;
    private readonly EarlyAnswers early = new();

    /// <summary>The device's unique identifier, sent with every JSON request.</summary>
    public string deviceId;

    /// <summary>Sent as "X-ZintraTestMode" when set; "dnsFail" makes every JSON request fail at name resolution.</summary>
    public string? serverTestMode { get; private set; }

    /// <summary>How long one attempt may take before the request fails without further attempts.</summary>
    public TimeSpan timeout { get; set; } = TimeSpan.FromSeconds(10);

    public Server()
    {
        deviceId = ZintraContext.deviceUniqueIdentifier;
    }

    public void setServerTestMode(string? mode) => serverTestMode = mode;

    /// <summary>
    /// The "Authorization" value for the given credentials, else the current user's; null without any.
    /// Never logged: it carries the secret.
    /// </summary>
    public static string? getAuth(Credentials? credentials) => BasicAuthorization.Of(credentials);

    public static Dictionary<string, object?> FailureAnswer() => new()
    {
        ["status"] = "fail",
        ["reason"] = NetworkError,
    };

    public void Get(string path, Action<Dictionary<string, object?>>? callback) =>
        Run(TakeEarly(JsonKey(path), () => DoCallWww("GET", path, null, null, callback), callback), callback);

    /// <summary>
    /// Sends the GET now, without waiting for anyone to ask: the next <see cref="Get(string, Action{Dictionary{string, object?}}?)"/>
    /// of the path takes its answer when it succeeded. Only for answers that do not depend on the user, as
    /// it may go out before the log-in. <paramref name="arrived"/> hears the answer when it comes.
    /// </summary>
    public void GetEarly(string path, Action<Dictionary<string, object?>>? arrived = null)
    {
        var answer = early.Expect(JsonKey(path));
        void Arrived(Dictionary<string, object?> reply)
        {
            answer.Arrive(reply);
            arrived?.Invoke(reply);
        }

        Run(DoCallWww("GET", path, null, null, Arrived), Arrived);
    }

    /// <summary>Sends a <see cref="GetRaw"/> of the address now; the next one of the address takes its answer when it succeeded.</summary>
    public void GetRawEarly(string address)
    {
        var answer = early.Expect(RawKey(address));
        Run(DoGetRawWww(address, null, answer.Arrive), answer.Arrive);
    }

    /// <summary>A GET authenticated with the given credentials instead of the current user's.</summary>
    public void Get(Credentials? credentials, string path, Action<Dictionary<string, object?>>? callback) =>
        Run(DoCallWww("GET", path, null, credentials, callback), callback);

    public void Post(string path, Dictionary<string, object?>? body, Action<Dictionary<string, object?>>? callback) =>
        Run(DoCallWww("POST", path, body, null, callback), callback);

    /// <summary>Goes out as a POST with the same body: the backend accepts a PUT that arrives as a POST.</summary>
    public void Put(string path, Dictionary<string, object?>? body, Action<Dictionary<string, object?>>? callback) =>
        Run(DoCallWww("PUT", path, body, null, callback), callback);

    /// <summary>
    /// A GET of a full address as bytes: no base address, headers or retries, and no time-out unless given.
    /// A failure's answer also carries the transport's "error" text (such as "HTTP 404") for the caller's log.
    /// </summary>
    public void GetRaw(string address, Action<Dictionary<string, object?>>? callback, TimeSpan? limit = null) =>
        Run(TakeEarly(RawKey(address), () => DoGetRawWww(address, limit, callback), callback), callback);

    // The key holds the full address, so an early answer never serves another backend or test mode.
    private string JsonKey(string path) => "json " + BaseAddress() + "/" + path;

    private static string RawKey(string address) => "raw " + address;

    private string? BaseAddress() => serverTestMode == DnsFailMode ? UnresolvableBaseAddress : ZintraContext.ZintraServer;

    /// <summary>Hands on the early answer to the same address, if one was sent and succeeds; else sends the request.</summary>
    private IEnumerator TakeEarly(string key, Func<IEnumerator> send, Action<Dictionary<string, object?>>? callback)
    {
        if (early.Take(key) is not { } answer)
        {
            return send();
        }

        return AwaitEarly(answer, send, callback);
    }

    private static IEnumerator AwaitEarly(EarlyAnswer answer, Func<IEnumerator> send, Action<Dictionary<string, object?>>? callback)
    {
        // At least one frame, as for an answer from the network: callers never hear back inside their call.
        do
        {
            yield return null;
        }
        while (answer.Answer is null);

        if (answer.Succeeded)
        {
            callback?.Invoke(answer.Answer);
        }
        else
        {
            yield return send();
        }
    }

    private static void Run(IEnumerator routine, Action<Dictionary<string, object?>>? callback)
    {
        var host = ZintraContext.embeddingScript;
        if (host is null || !host.IsActiveAndEnabled)
        {
            Logger.error("Server: No scene component runs the SDK's requests; the request fails.");
            callback?.Invoke(FailureAnswer());
            return;
        }

        host.StartCoroutine(routine);
    }

    private IEnumerator DoCallWww(string method, string path, Dictionary<string, object?>? body, Credentials? credentials, Action<Dictionary<string, object?>>? callback)
    {
        // Debug texts are built only when written: a request must not pay for lines nobody reads.
        var prefix = "Server.DoCallWww " + method + " " + path + ": ";
        Logger.debug(prefix);
        var address = BaseAddress() + "/" + path;

        byte[]? payload = null;
        if (body is not null && method is "POST" or "PUT")
        {
            // A copy: the caller's dictionary stays as it was.
            var sent = new Dictionary<string, object?>(body)
            {
                ["clientId"] = ZintraContext.ZintraAppId,
                ["deviceId"] = deviceId,
            };
            payload = ZintraJson.SerializeToUtf8Bytes(sent);
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug(prefix + ZintraJson.Serialize(LogMask.MaskSecrets(sent)));
            }
        }

        Logger.debug("Server.DoCallWww: WWW");
        var answer = FailureAnswer();
        for (var retries = Attempts; retries > 0; retries--)
        {
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("Server.DoCallWww: Retries = " + retries);
            }

            var headers = new List<KeyValuePair<string, string>>();
            var authorization = BasicAuthorization.Of(credentials);
            if (authorization is not null)
            {
                if (Logger.isWritten(Logger.Priority.DEBUG))
                {
                    Logger.debug(prefix + "authenticated request");
                }
                headers.Add(new("Authorization", authorization));
            }

            headers.AddRange(IdentificationHeaders());
            var attempt = new RequestAttempt(address, payload, headers, timeout);
            while (attempt.Waiting)
            {
                // Looked at every frame: an answer waits at most a frame to be handed on, not a poll interval.
                yield return null;
            }

            if (attempt.TimedOut)
            {
                Logger.debug(prefix + "Got: error: time-out after " + timeout.TotalSeconds + " s");
                break;
            }

            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("Server.DoCallWww: Waited " + attempt.Polls);
            }

            var error = attempt.Error;
            if (error is null)
            {
                if (Logger.isWritten(Logger.Priority.DEBUG))
                {
                    Logger.debug(prefix + "Got: text: " + LogMask.MaskText(attempt.Text ?? ""));
                }

                answer = ZintraJson.ParseObject(attempt.Text) ?? FailureAnswer();
                break;
            }

            Logger.debug(prefix + "Got: error: " + error);
        }

        DatabaseDiff.Apply(answer);
        callback?.Invoke(answer);
    }

    private IEnumerable<KeyValuePair<string, string>> IdentificationHeaders()
    {
        yield return new("X-ZintraClientId", ZintraContext.ZintraAppId ?? "");
        yield return new("X-ZintraDeviceId", deviceId);
        yield return new("X-ZintraSdkVersion", ZintraVersion.version);
        yield return new("X-ZintraSdkShortVersion", ZintraVersion.shortVersion);
        if (serverTestMode is not null)
        {
            yield return new("X-ZintraTestMode", serverTestMode);
        }
    }

    private IEnumerator DoGetRawWww(string address, TimeSpan? limit, Action<Dictionary<string, object?>>? callback)
    {
        Logger.debug("Server.DoGetRawWww: " + address);
        var attempt = new RequestAttempt(address, null, [], limit);
        while (attempt.Waiting)
        {
            yield return null;
        }

        // A request given up on has no error of its own yet: its abort lands in a later frame.
        var error = attempt.TimedOut ? "time-out after " + limit!.Value.TotalSeconds + " s" : attempt.Error;
        Dictionary<string, object?> answer;
        if (error is null)
        {
            // Masking a bundle's bytes read as text takes tens of milliseconds: only for a line that is written.
            if (Logger.isWritten(Logger.Priority.DEBUG))
            {
                Logger.debug("Server.DoGetRawWww " + address + ": Got: " + LogMask.MaskText(attempt.Text ?? ""));
            }

            answer = new Dictionary<string, object?> { ["status"] = "success", ["content"] = attempt.Bytes ?? [] };
        }
        else
        {
            Logger.debug("DoGetRawWww " + address + " Got: error: " + error);
            answer = FailureAnswer();
            answer["error"] = error;
        }

        callback?.Invoke(answer);
    }
}
