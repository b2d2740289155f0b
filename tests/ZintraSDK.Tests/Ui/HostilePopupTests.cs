using Engine.Logging;
using ZintraSDK.Tests.Assets;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// Hostile popup documents from a rule, through the event processor, the manager and the real widgets on the
/// backend's theme, with pictures from a loopback server: each popup either shows, clipped and closable, or
/// fails its build with one warning, and the processor goes on to the next popup. No exception leaves a
/// frame. What a frame costs is measured in the popup build bench, not here.
/// </summary>
public sealed class HostilePopupTests : IDisposable
{
    // Pictures that fail time out within a second here; the wait for each popup is only a hang guard.
    private const double HangGuardSeconds = 30;

    private readonly LoopbackServer pictures = new(AnswerPicture);

    public static TheoryData<string, string, bool> Documents => new()
    {
        { "unknown element types", "[{type: 'Carousel', id: 'c', slides: [1, 2]}, {type: 'Marquee'}, text('still here')]", true },
        { "nesting 1000 deep", "[deep]", false },
        { "10 000 elements", "wide", false },
        { "width abc%", "[{type: 'TextElement', text: 'x', width: 'abc%'}]", false },
        { "height 1e9px", "[{type: 'VboxElement', height: '1e9px', children: [text('x')]}]", false },
        { "width -5", "[{type: 'ImageElement', url: 'none', width: '-5', height: '10'}]", false },
        { "height %", "[{type: 'HboxElement', height: '%'}]", false },
        { "font size 0", "[{type: 'TextElement', text: 'tiny', fontSize: 0}, {type: 'ButtonElement', id: 'b', label: 'B', fontSize: 0}]", true },
        { "font size 10 000", "[{type: 'TextElement', text: 'huge', fontSize: 10000}, {type: 'TextInputElement', id: 'i', fontSize: 10000}]", true },
        { "a text of 1 MB", "[text(megabyte)]", true },
        { "emoji and right-to-left", "[text('\\ud83d\\udc1f\\ud83c\\udf0a fish'), text('\\u05e9\\u05dc\\u05d5\\u05dd \\u0645\\u0631\\u062d\\u0628\\u0627')]", true },
        { "pictures that fail", "[picture('/missing.png'), picture('/page.png'), picture('/huge.png'), picture('/silent.png')]", true },
        { "actions without labels", "[text('no labels')], [{action: 'closePopup'}, {action: 'sendEvent', evt: {kind: 'x'}}]", false },
    };

    private static Reply? AnswerPicture(ReceivedRequest request) => request.Target switch
    {
        "/page.png" => Reply.File("<html><body>Moved</body></html>"u8.ToArray(), "text/html"),
        "/huge.png" => Reply.File(PngFile.Build(("IHDR", PngFile.Header(20_000, 20_000, 8, 6)), ("IDAT", PngFile.Pixels([0]))), "image/png"),
        "/silent.png" => null,
        _ => new Reply(404, "{}"),
    };

    /// <summary>
    /// The rules: "hostile" answers the document under test (its content, then optionally its actions, as
    /// JavaScript), with the close button unless the actions are given; "after" answers a plain notice.
    /// </summary>
    private string Rules(string document)
    {
        var parts = document.Contains("], [", StringComparison.Ordinal) ? document : document + ", [close]";
        return """
            var close = {label: '$closeButton', action: 'closePopup'};
            var text = function (t) { return {type: 'TextElement', text: t}; };
            var picture = function (path) { return {type: 'ImageElement', url: 'SERVER' + path, width: '64', height: '64'}; };
            var nested = function (depth) {
                var e = text('bottom');
                for (var i = 0; i < depth; i++) { e = {type: 'VboxElement', children: [e]}; }
                return e;
            };
            var many = function (n) { var l = []; for (var i = 0; i < n; i++) { l.push(text('t' + i)); } return l; };
            PREBUILT
            var popup = function (title, content, actions) { return {kind: 'info', msg: {title: title, content: content, actions: actions}}; };
            var rules = {
                hostile: function (e) { return popup('Hostile', PARTS); },
                after: function (e) { return popup('After', [text('the next popup')], [{label: 'OK', action: 'closePopup'}, close]); },
                x: function (e) { return []; }
            };
            function initFuncs() {}
            """.Replace("SERVER", pictures.BaseAddress.TrimEnd('/'), StringComparison.Ordinal).Replace("PARTS", parts, StringComparison.Ordinal).Replace("PREBUILT", Prebuilt(document), StringComparison.Ordinal);
    }

    /// <summary>
    /// The large values a document names, made as the rules load, so that the rule itself stays within the rule
    /// host's time limit on a busy machine; only those it names, so loading stays within that limit too.
    /// </summary>
    private static string Prebuilt(string document) => string.Concat(
        new[] { ("deep", "nested(1000)"), ("wide", "many(10000)"), ("megabyte", "'abc '.repeat(262144)") }
            .Where(value => document.Contains(value.Item1, StringComparison.Ordinal))
            .Select(value => "var " + value.Item1 + " = " + value.Item2 + ";"));

    [Theory]
    [MemberData(nameof(Documents))]
    public void AHostileDocumentShowsClosableOrFailsWithOneLineAndTheNextPopupFollows(string name, string document, bool shows)
    {
        using var sdk = new SdkHost(serverAddress: pictures.BaseAddress, rules: Rules(document));
        sdk.Game.ShowsMessages = false;
        PictureLimits.Current = PictureLimits.Default with { DownloadTimeout = TimeSpan.FromSeconds(1) };
        var manager = ShippedPopupStage.Open();
        sdk.Step();
        sdk.StepUntilSettled();
        var warningsBefore = SdkHost.LinesAt("WARNING").Count;

        sdk.Send("hostile");
        sdk.StepUntil(() => manager.popupOpen == "Hostile" || (sdk.Game.Handled.Contains("hostile") && !sdk.Processor.workInProgress()), HangGuardSeconds, name);
        var shown = manager.popupOpen == "Hostile";
        if (shown)
        {
            // Pictures that fail arrive or time out; the popup stays up, then its close button closes it.
            sdk.StepUntil(() => Log.Lines.Count(l => l.Contains("LoadImage: ", StringComparison.Ordinal)) >= PicturesIn(document), HangGuardSeconds, name);
            var close = manager.getCurrentPopup()!.closeButton;
            Assert.NotNull(close);
            Assert.True(close.GameObject.ActiveInHierarchy);
            var (x, y) = OnScreen(close.Transform.Position, manager.scaleFactor);
            Assert.True(x is > 0f and < 540f && y is > 0f and < 960f, name + ": the close button is off the 540 x 960 screen at " + (x, y));
            close.OnClick.Invoke();
        }

        sdk.Send("after");
        sdk.StepUntil(() => manager.popupOpen == "After", HangGuardSeconds, name);

        Assert.Equal(shows, shown);
        Assert.Equal(0, Log.ExceptionsLogged);
        var warnings = SdkHost.LinesAt("WARNING").Skip(warningsBefore).Where(l => !l.Contains("LoadImage: ", StringComparison.Ordinal)).ToList();
        Assert.True(shows || warnings.Count == 1, name + " wrote " + warnings.Count + " warnings:\n" + string.Join("\n", warnings));
    }

    /// <summary>Screen pixels of a point of the popup canvas (units from the screen's centre, y up).</summary>
    private static (float X, float Y) OnScreen(System.Numerics.Vector3 world, float scale) =>
        (Engine.Device.Screen.Width / 2f + world.X * scale, Engine.Device.Screen.Height / 2f + world.Y * scale);

    private static int PicturesIn(string document) => document.Split("picture(").Length - 1;

    public void Dispose()
    {
        PictureLimits.Current = PictureLimits.Default;
        pictures.Dispose();
    }
}
