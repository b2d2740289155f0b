using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK;

namespace Bench.PopupLayout;

/// <summary>
/// One headless frame with the laid-out 500-row list on a canvas, every box drawing its background and
/// border, beside the same frame with the list switched off: what an open, idle popup costs a frame.
/// </summary>
[MemoryDiagnoser]
public class PopupTreeFrameBenchmark
{
    private HeadlessHost host = null!;
    private GameObject canvas = null!;
    private Vbox tree = null!;

    [Params(false, true)]
    public bool TreeShown { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        VisualObject.popupContext = new PopupContext2();
        canvas = new GameObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        tree = new Vbox(VboxLayoutBenchmark.List(), VboxLayoutBenchmark.BoxFactory.Instance);
        tree.go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        tree.computeSize(500f, 0f);
        tree.setGeometry(-250f, tree.targetHeight!.Value.value / 2f, 500f, tree.targetHeight.Value.value);
        tree.go.SetActive(TreeShown);
        host.Step(10);
    }

    [Benchmark]
    public void Frame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
