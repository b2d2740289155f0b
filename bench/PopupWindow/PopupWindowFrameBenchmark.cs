using Bench.PopupLayout;
using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace Bench.PopupWindow;

/// <summary>
/// One headless frame with the SDK's popup manager: no popup (the baseline), a popup open and idle (the
/// 500-row list in the window, faded in, with its close button), and the spinner turning between two
/// popups. Bytes allocated per frame must be 0 in every case.
/// </summary>
[MemoryDiagnoser]
public class PopupWindowFrameBenchmark
{
    public enum Shown
    {
        Nothing,
        Popup,
        Spinner,
    }

    private HeadlessHost host = null!;

    [Params(Shown.Nothing, Shown.Popup, Shown.Spinner)]
    public Shown State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var manager = new GameObject("ZintraPopupManager", withRectTransform: true).AddComponent<ZintraPopupManager>();
        manager.visualFactoryMaker = (_, _) => VboxLayoutBenchmark.BoxFactory.Instance;
        host.Step();
        if (State != Shown.Nothing)
        {
            manager.enterPopupSequence();
            manager.ShowMessage(new ZintraMessage
            {
                title = "List",
                content = [VboxLayoutBenchmark.List()],
                actions = [new Dictionary<string, object?> { ["label"] = "$closeButton", ["action"] = "closePopup" }],
            }, _ => { });
        }

        if (State == Shown.Spinner)
        {
            manager.destroyWindow();
            manager.startWaitingAnimation();
        }

        // Past the fade-in and the first layouts.
        host.Step(60);
    }

    [Benchmark(Baseline = true)]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
