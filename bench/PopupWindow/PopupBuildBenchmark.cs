using Bench.Measuring;
using Bench.PopupLayout;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine.Cameras;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace Bench.PopupWindow;

/// <summary>
/// The popup manager building and laying out one message into its window, as the event processor asks it
/// to: each popup the reference backend's shipped rules make, with the stylesheet those rules set and the
/// backend's theme, and a 500-row scroll list of real widgets. Each invocation is timed alone (a fresh
/// window per showing), so the median and p99 are per popup; a popup must build within one 300 fps frame.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class PopupBuildBenchmark
{
    public const string List = "List500";

    /// <summary>One text as long as a document may hold: it shows what measuring text costs per character.</summary>
    public const string LongText = "Text20000";

    private HeadlessHost host = null!;
    private ZintraPopupManager manager = null!;
    private ZintraMessage message = null!;

    [ParamsSource(nameof(Popups))]
    public string Popup { get; set; } = "";

    public static IEnumerable<string> Popups => [.. DefaultPopups.Names, List, LongText];

    /// <summary>The manager on a headless 540x960 screen with a main camera, styled as the shipped rules style it.</summary>
    internal static ZintraPopupManager Manager(object? stylesheet)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        ZintraContext.assetBundleResources = WidgetListBenchmark.Theme();
        var manager = new GameObject("ZintraPopupManager", withRectTransform: true).AddComponent<ZintraPopupManager>();
        manager.setStylesheet2(stylesheet);
        return manager;
    }

    /// <summary>The named popup: one the shipped rules make, the 500-row list or the longest text, each with a close button.</summary>
    internal static ZintraMessage Message(string name) => name switch
    {
        List => WithClose("List", WidgetListBenchmark.List()),
        LongText => WithClose("Long text", new TextElement { text = string.Concat(Enumerable.Repeat("Reef fish swim in schools. ", 741))[..20_000] }),
        _ => DefaultPopups.Instance.Messages[name],
    };

    private static ZintraMessage WithClose(string title, DocElement content) => new()
    {
        title = title,
        content = [content],
        actions = [new Dictionary<string, object?> { ["label"] = "$closeButton", ["action"] = "closePopup" }],
    };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        manager = Manager(DefaultPopups.Instance.Stylesheet);
        message = Message(Popup);
        host.Step();
        manager.enterPopupSequence();
        host.Step(30);
    }

    [Benchmark]
    public void Show() => manager.ShowMessage(message, _ => { });

    [IterationCleanup]
    public void Close()
    {
        manager.destroyWindow();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Each invocation alone, with fewer of them than <see cref="PerInvocationConfig"/>: the list costs milliseconds.</summary>
    private sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config()
        {
            var perInvocation = new PerInvocationConfig();
            AddJob(perInvocation.GetJobs().Single().WithWarmupCount(200).WithIterationCount(1000));
            AddColumn(perInvocation.GetColumnProviders().SelectMany(p => p.GetColumns(null!)).ToArray());
            SummaryStyle = perInvocation.SummaryStyle;
        }
    }
}
