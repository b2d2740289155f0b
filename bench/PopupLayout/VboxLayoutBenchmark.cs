using System.Numerics;
using Bench.Measuring;
using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace Bench.PopupLayout;

/// <summary>
/// Both layout passes over a vertical box of 500 rows, as a long popup list is laid out: each row a
/// horizontal box 40 high holding a fixed-size box and a filler. The tree is built fresh before every
/// invocation (layout runs once per tree); building it is measured on its own. The baseline sizes and
/// places 1500 rect transforms directly, the scene-graph work any layout must do.
/// </summary>
[Config(typeof(PerInvocationConfig))]
[MemoryDiagnoser]
public class VboxLayoutBenchmark
{
    private const int Rows = 500;

    private HeadlessHost host = null!;
    private VboxElement document = null!;
    private Vbox tree = null!;
    private List<RectTransform> bare = null!;

    /// <summary>The 500-row list: each row a 40-high horizontal box with a bordered 120 x 30 box and a filler.</summary>
    internal static VboxElement List() => new()
    {
        id = "list",
        children = Enumerable.Range(0, Rows).Select(i => (DocElement)new HboxElement
        {
            id = "row" + i,
            height = "40",
            alignment = "center",
            children =
            [
                new VboxElement { width = "120", height = "30", border = new BorderSpec { all = "1" }, backgroundColor = new ColorSpec { b = 1f, a = 1f } },
                new FillElement(),
            ],
        }).ToList(),
    };

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        VisualObject.popupContext = new PopupContext2();
        document = List();
        bare = Enumerable.Range(0, Rows * 3).Select(_ => new GameObject("r", withRectTransform: true).RectTransform!).ToList();
    }

    [IterationSetup(Target = nameof(Layout))]
    public void BuildTree() => tree = new Vbox(document, BoxFactory.Instance);

    [IterationCleanup(Targets = [nameof(Layout), nameof(Build)])]
    public void DestroyTree()
    {
        GameObject.Destroy(tree.go);
        host.Step();
    }

    [Benchmark(Baseline = true)]
    public void BareRects()
    {
        var y = 0f;
        foreach (var rect in bare)
        {
            rect.SizeDelta = new Vector2(500f, 40f);
            rect.AnchoredPosition = new Vector2(0f, y);
            y -= 50f;
        }
    }

    [Benchmark]
    public void Layout()
    {
        tree.computeSize(500f, 0f);
        tree.setGeometry(-250f, tree.targetHeight!.Value.value / 2f, 500f, tree.targetHeight.Value.value);
    }

    [Benchmark]
    public void Build() => tree = new Vbox(document, BoxFactory.Instance);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    internal sealed class BoxFactory : IVisualFactory
    {
        public static readonly BoxFactory Instance = new();

        public VisualObject? create(DocElement? de) => de switch
        {
            HboxElement hbox => new Hbox(hbox, this),
            VboxElement vbox => new Vbox(vbox, this),
            FillElement => new VisualFill(),
            _ => null,
        };
    }
}
