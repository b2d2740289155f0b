using Bench.Measuring;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine.Hosts;
using Engine.SceneObjects;
using Engine.Ui;
using ZintraSDK;

namespace Bench.PopupLayout;

/// <summary>
/// A scroll box of 500 real widgets, as a long popup list is: each row a horizontal box with a text, a
/// filler and a button, every fifth a text input and every tenth a checkbox, on the reference backend's
/// theme. Building the widgets from the document and laying them out is measured together, a fresh tree
/// per invocation; beside it a typical form (a sign-up: texts, four inputs, a checkbox, two buttons).
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class WidgetListBenchmark
{
    private const int Rows = 500;

    private HeadlessHost host = null!;
    private GameObject canvas = null!;
    private VisualFactory factory = null!;
    private ScrollboxElement document = null!;
    private ScrollboxElement form = null!;
    private Scrollbox? tree;

    internal static ScrollboxElement List() => new()
    {
        id = "list",
        height = "600",
        children = Enumerable.Range(0, Rows).Select(Row).ToList(),
    };

    /// <summary>The reference backend's popup theme, with the system font.</summary>
    internal static AssetBundleResources Theme()
    {
        var theme = new AssetBundleResources();
        theme.initFromAssetBundle(Backend.Theme.ThemeBundle.Build(Backend.Theme.FontLocator.Find(null)).Bytes);
        return theme;
    }

    /// <summary>The list built by <paramref name="factory"/> under <paramref name="canvas"/>, sized and placed in a 500-wide window.</summary>
    internal static Scrollbox LaidOut(VisualFactory factory, ScrollboxElement document, GameObject canvas)
    {
        var scroll = (Scrollbox)factory.create(document)!;
        scroll.go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        scroll.computeSize(500f, 900f);
        scroll.setGeometry(-250f, 300f, 500f, 600f);
        return scroll;
    }

    internal static GameObject Canvas()
    {
        var canvas = new GameObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        canvas = Canvas();
        document = List();
        form = Form();
        factory = new VisualFactory(new PopupContext2(), Theme());
    }

    /// <summary>A sign-up form as the default rules make one, in a scroll box of its own.</summary>
    internal static ScrollboxElement Form() => new()
    {
        id = "form",
        height = "600",
        children =
        [
            new TextElement { text = "Create your account", fontSize = 24, alignment = "center" },
            new TextElement { text = "Keep your Zint points and causes on every device you play on.", alignment = "center" },
            new TextInputElement { id = "name", placeholder = "Name", height = "44" },
            new TextInputElement { id = "email", placeholder = "E-mail", contentType = "email", height = "44" },
            new TextInputElement { id = "password", placeholder = "Password", contentType = "password", height = "44" },
            new TextInputElement { id = "password2", placeholder = "Password again", contentType = "password", height = "44" },
            new CheckboxElement { id = "news", value = "off" },
            new ButtonElement { id = "signUp", label = "Sign up", onClick = new() { ["action"] = "sendEvent" } },
            new ButtonElement { id = "cancel", label = "Not now", onClick = new() { ["action"] = "closePopup" } },
        ],
    };

    [IterationCleanup(Targets = [nameof(BuildAndLayOut), nameof(BuildAndLayOutForm)])]
    public void DestroyTree()
    {
        GameObject.Destroy(tree!.go);
        VisualObject.popupContext = new PopupContext2();
        host.Step();
    }

    [Benchmark]
    public Scrollbox BuildAndLayOut() => tree = LaidOut(factory, document, canvas);

    [Benchmark]
    public Scrollbox BuildAndLayOutForm() => tree = LaidOut(factory, form, canvas);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static DocElement Row(int i)
    {
        DocElement leaf = (i % 10) switch
        {
            0 => new CheckboxElement { id = "check" + i, value = "on" },
            5 => new TextInputElement { id = "input" + i, placeholder = "Your answer", width = "200" },
            _ => new ButtonElement { id = "button" + i, label = "Take", width = "120", onClick = new() { ["action"] = "sendEvent", ["row"] = i } },
        };
        return new HboxElement
        {
            id = "row" + i,
            alignment = "center",
            children = [new TextElement { id = "text" + i, text = "Row " + i + ": a pearl for the little fish", width = "min" }, new FillElement(), leaf],
        };
    }

    /// <summary>Each invocation alone, as <see cref="PerInvocationConfig"/>, with fewer of them: one costs milliseconds.</summary>
    private sealed class Config : BenchmarkDotNet.Configs.ManualConfig
    {
        public Config()
        {
            var perInvocation = new PerInvocationConfig();
            AddJob(perInvocation.GetJobs().Single().WithWarmupCount(100).WithIterationCount(500));
            AddColumn(perInvocation.GetColumnProviders().SelectMany(p => p.GetColumns(null!)).ToArray());
            SummaryStyle = perInvocation.SummaryStyle;
        }
    }
}
