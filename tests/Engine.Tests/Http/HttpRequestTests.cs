/*
 * Exercises HttpRequest end to end against a server on the local machine, whose Answer method
 * picks a reply by path. A request is sent and the host is then stepped until it is done, because
 * answers are handed over inside a frame and not at the moment they arrive. Failed exchanges come
 * back as values in Error, while an HTTP error status counts as an answer. Waits run on real time
 * with a limit, and xunit builds a new instance for each case, so no case shares its server or
 * held answer.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Hosts;
using Engine.Http;
using Engine.Logging;
using Engine.SceneObjects;
using Engine.Tests.Support;
using TestSupport.Http;

namespace Engine.Tests.Http;

public sealed class HttpRequestTests : EngineFixture
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Every byte value once, 256 in all, which the size tests use as one byte over a limit of 255
    /// and as exactly the limit.
    /// </summary>
    private static readonly byte[] AllBytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

    // Released by the test; the 30 s fallback is a hang guard for a frame that waits for the answer.
    private readonly TaskCompletionSource held = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly LoopbackServer server;

    /// <summary>
    /// Answer is an instance method, which a field initializer may not refer to, so the server is
    /// made here.
    /// </summary>
    public HttpRequestTests() => server = new(Answer);

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    private async Task<Reply?> Answer(ReceivedRequest request, CancellationToken stopping)
    {
        switch (request.Path)
        {
            case "/text":
                return Reply.Text(200, "text/plain; charset=utf-8", "Ahoy, 魚!");
            case "/latin1":
                return Reply.Text(200, "text/plain; charset=iso-8859-1", "café", Encoding.Latin1);
            case "/bytes":
                return new Reply(200, AllBytes, "application/octet-stream");
            case "/empty":
                return Reply.Empty(204);
            case "/echo":
                // A missing header leaves its field empty, as in
                // PUT|application/x-www-form-urlencoded||a=1.
                var echo = request.Method + "|" + request.Header("Content-Type") + "|" + request.Header("X-Token") + "|" + request.Body;
                return Reply.Text(201, "text/plain", echo) with { Headers = new Dictionary<string, string> { ["X-Answer"] = "42" } };
            case "/slow":
                await Task.Delay(600, stopping);
                return Reply.Text(200, "text/plain", "late");
            case "/held":
                await Task.WhenAny(held.Task, Task.Delay(TimeSpan.FromSeconds(30), stopping));
                return Reply.Text(200, "text/plain", "late");
            case "/hang":
                // Gives no reply, so only a time-out or an abort ends the request.
                return null;
            case "/stalled":
                return Reply.Stalled("image/png", [0x89, 0x50]);
            case "/trickle":
                // Data keeps coming every 50 ms, so a time-out of 0.5 s must cover the whole
                // exchange; one measured from the latest byte would never expire.
                return Reply.Endless("image/png", [0x89, 0x50], TimeSpan.FromMilliseconds(50));
            case "/flood":
                // Chunks of 65,536 bytes without a pause: fifteen make 983,040, so the sixteenth
                // passes the limit of 1,000,000.
                return Reply.Endless("image/png", [0x89, 0x50], TimeSpan.Zero, bytesEach: 64 * 1024);
            default:
                // Cuts the number out of the path: /status/404 gives 404. A path of another form
                // throws here, so a new one needs its own case above.
                var code = int.Parse(request.Path["/status/".Length..], CultureInfo.InvariantCulture);
                return Reply.Text(code, "text/plain", "status " + code);
        }
    }

    /// <summary>Sends, steps until the answer is handed over, and counts the callbacks.</summary>
    private HttpRequest Fetch(HttpRequest request, out int callbacks)
    {
        // A lambda cannot capture an out parameter, so a local does the counting.
        int calls = 0;
        request.Send(_ => calls++);
        Assert.True(Host.StepUntil(() => request.IsDone, Patience), "no answer in time");
        // Extra frames after the answer give a second, unwanted callback the chance to show in the
        // count.
        Host.Step(3);
        callbacks = calls;
        return request;
    }

    [Theory]
    [InlineData("/text", 200, "Ahoy, 魚!")]
    [InlineData("/latin1", 200, "café")]
    [InlineData("/empty", 204, "")]
    [InlineData("/status/404", 404, "status 404")]
    [InlineData("/status/500", 500, "status 500")]
    [InlineData("/status/503", 503, "status 503")]
    public void AnAnswerCarriesItsStatusAndTextInItsCharacterSet(string path, int status, string text)
    {
        var r = Fetch(HttpRequest.Get(server.Url(path)), out int callbacks);
        Assert.Equal(1, callbacks);
        Assert.Null(r.Error);
        Assert.Equal(status, r.ResponseCode);
        // A status of 400 or more sets IsHttpError yet leaves Error null, since the server did
        // answer.
        Assert.Equal(status >= 400, r.IsHttpError);
        Assert.Equal(text, r.Text);
    }

    [Fact]
    public void BytesArriveUnchanged()
    {
        var r = Fetch(HttpRequest.Get(server.Url("/bytes")), out _);
        Assert.Equal(AllBytes, r.Bytes);
        Assert.Equal("application/octet-stream", r.ResponseHeaders["content-type"]);
    }

    [Fact]
    public void APostSendsItsBodyContentTypeAndHeadersAndReadsTheAnswersHeaders()
    {
        var request = HttpRequest.Post(server.Url("/echo"), "{\"pearls\": 3, \"name\": \"Zoë\"}", "application/json")
            .SetHeader("X-Token", "abc123");
        var r = Fetch(request, out _);
        Assert.Equal(201, r.ResponseCode);
        Assert.Equal("POST|application/json|abc123|{\"pearls\": 3, \"name\": \"Zoë\"}", r.Text);
        Assert.Equal("42", r.ResponseHeaders["X-Answer"]);
        Assert.Equal("42", r.ResponseHeaders["x-answer"]);
    }

    [Fact]
    public void TheContentTypeHeaderSetsTheBodysType()
    {
        // The method is sent in capitals, and the later header replaces the text/plain given with
        // the body.
        var request = new HttpRequest("put", server.Url("/echo"))
            .SetBody(Encoding.UTF8.GetBytes("a=1"), "text/plain")
            .SetHeader("Content-Type", "application/x-www-form-urlencoded");
        var r = Fetch(request, out _);
        Assert.Equal("PUT|application/x-www-form-urlencoded||a=1", r.Text);
        // Once sent, a request is closed to new headers and cannot be sent again, even after its
        // answer has come.
        Assert.Throws<InvalidOperationException>(() => request.SetHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void TheAnswerIsHandedOverOnTheMainThreadBetweenUpdateAndLateUpdate()
    {
        var journal = new List<string>();
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Journal = journal;
        int mainThread = Environment.CurrentManagedThreadId;
        int answeredOn = -1;
        var request = HttpRequest.Get(server.Url("/text"));
        request.Send(r =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            journal.Add("answer " + r.IsDone);
        });
        Assert.True(Host.StepUntil(() => request.IsDone, Patience));

        Assert.Equal(mainThread, answeredOn);
        int at = journal.IndexOf("answer True");
        // IndexOf gives -1 when the entry is missing, so this rejects that as well as an answer
        // with nothing before it. Finding "answer True" also shows that IsDone is already set
        // inside the callback.
        Assert.True(at > 0);
        Assert.Equal("probe.Update", journal[at - 1]);
        Assert.Equal("probe.LateUpdate", journal[at + 1]);
    }

    [Fact]
    public void AnAnswerHeldBackNeverHoldsAFrame()
    {
        var request = HttpRequest.Get(server.Url("/held")).Send();

        // A step that waited for the network would block until the server's 30 s fallback and then
        // find the request done, which fails the assertion.
        for (int frame = 1; frame <= 100; frame++)
        {
            Host.Step();
            Assert.False(request.IsDone, "done at frame " + frame + " though the server holds the answer");
        }
        held.SetResult();

        Assert.True(Host.StepUntil(() => request.IsDone, Patience), "no answer once released");
        Assert.Equal("late", request.Text);
    }

    [Fact]
    public void ARoutineCanWaitForTheAnswer()
    {
        var owner = new GameObject("owner").AddComponent<Counter>();
        string? seen = null;
        owner.StartCoroutine(Wait(server.Url("/text"), text => seen = text));
        Assert.True(Host.StepUntil(() => seen != null, Patience));
        Assert.Equal("Ahoy, 魚!", seen);
    }

    private static IEnumerator Wait(string url, Action<string> done)
    {
        var request = HttpRequest.Get(url).Send();
        // Yielding the request suspends the routine until the answer is in, so Text can be read
        // right after.
        yield return request;
        done(request.Text);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Failure
    {
        Refused,
        MalformedUrl,
        TimedOut,
        Aborted,
    }

    /// <summary>
    /// A null message means that the wording is not fixed here, and only a non-empty error is
    /// required.
    /// </summary>
    [Theory]
    [InlineData(Failure.Refused, null)]
    [InlineData(Failure.MalformedUrl, null)]
    [InlineData(Failure.TimedOut, "Request timeout")]
    [InlineData(Failure.Aborted, "Request aborted")]
    public void AFailedExchangeIsAnErrorValueNeverAnException(Failure failure, string? message)
    {
        var request = failure switch
        {
            Failure.Refused => HttpRequest.Get("http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/text"),
            Failure.MalformedUrl => HttpRequest.Get("no scheme, no host"),
            Failure.TimedOut => HttpRequest.Get(server.Url("/hang")).SetTimeout(0.3f),
            _ => HttpRequest.Get(server.Url("/hang")),
        };
        int callbacks = 0;
        request.Send(_ => callbacks++);
        if (failure == Failure.Aborted)
        {
            // The abort comes a few frames after sending, with the request still open since /hang
            // never replies.
            Host.Step(3);
            request.Abort();
        }
        Assert.True(Host.StepUntil(() => request.IsDone, Patience));
        Host.Step(3);

        Assert.Equal(1, callbacks);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (message != null)
        {
            Assert.Equal(message, request.Error);
        }
        // No status arrived, so the code is 0 and the failure is not taken for an HTTP error.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(request.IsHttpError);
        Assert.Empty(request.Bytes);
        Assert.Equal("", request.Text);
        Assert.Equal(0, Log.ExceptionsLogged);
    }

    /// <summary>
    /// Answers that send their head and never finish: a stall and a trickle end at the time-out, a flood at the
    /// size limit, and in each case the client hangs up, so no socket is held after the error is handed over.
    /// </summary>
    [Theory]
    [InlineData("/stalled", 0.5f, 0L, "Request timeout")]
    [InlineData("/trickle", 0.5f, 0L, "Request timeout")]
    [InlineData("/flood", 0f, 1_000_000L, "Answer larger than 1000000 bytes")]
    [InlineData("/bytes", 0f, 255L, "Answer larger than 255 bytes")]
    public void AnAnswerThatNeverEndsOrOutgrowsItsLimitIsAnErrorAndItsConnectionIsClosed(string path, float timeout, long maxBytes, string error)
    {
        // The rows with a maxBytes of 0 are sent at least two bytes and still end by time-out, so
        // 0 sets no size limit.
        var request = Fetch(HttpRequest.Get(server.Url(path)).SetTimeout(timeout).SetMaxBytes(maxBytes), out var callbacks);

        Assert.Equal(1, callbacks);
        Assert.Equal(error, request.Error);
        Assert.Empty(request.Bytes);
        var clock = Stopwatch.StartNew();
        // The server notices the hang-up in its own time, so its count is polled rather than read
        // once.
        while (server.OpenConnections > 0 && clock.Elapsed < Patience)
        {
            Thread.Sleep(10);
        }
        Assert.Equal(0, server.OpenConnections);
    }

    [Fact]
    public void AnAnswerOfExactlyTheLimitIsTaken()
    {
        var request = Fetch(HttpRequest.Get(server.Url("/bytes")).SetMaxBytes(AllBytes.Length), out _);

        Assert.Null(request.Error);
        Assert.Equal(AllBytes, request.Bytes);
    }

    [Fact]
    public void AnAnswerForAStoppedRunIsNeverDeliveredIntoTheNextOne()
    {
        int callbacks = 0;
        HttpRequest.Get(server.Url("/slow")).Send(_ => callbacks++);
        Host.Step();
        // The new host stops the runtime that sent the request; the answer, delayed by 600 ms,
        // then has 1200 ms to turn up by mistake.
        using var next = new HeadlessHost(new HostOptions { LogToConsole = false });
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1200)
        {
            next.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(0, callbacks);
    }
}
