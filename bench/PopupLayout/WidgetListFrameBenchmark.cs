using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using ZintraSDK;

namespace Bench.PopupLayout;

/// <summary>
/// One headless frame with the laid-out 500-widget scroll list open and idle (its text fields, buttons and
/// checkboxes awake), beside the same frame with the list switched off.
/// </summary>
[MemoryDiagnoser]
public class WidgetListFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool ListShown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        VisualObject.popupContext = new PopupContext2();
        var list = WidgetListBenchmark.LaidOut(
            new VisualFactory(new PopupContext2(), WidgetListBenchmark.Theme()), WidgetListBenchmark.List(), WidgetListBenchmark.Canvas());
        list.go.SetActive(ListShown);
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
