using Bench.PopupLayout;
using BenchmarkDotNet.Attributes;
using Engine.Hosts;
using Engine.SceneObjects;
using ZintraSDK;

namespace Bench.PopupWindow;

/// <summary>
/// One headless frame with the SDK's popup manager: no popup (the baseline), a popup open and idle (the
/// 500-row list in the window, faded in, with its close button), the spinner turning between two popups,
/// and the shipped rules' welcome and sign-up form on the backend's theme, the form's e-mail field focused
/// with its caret blinking. Bytes allocated per frame must be 0 in every case.
/// </summary>
[MemoryDiagnoser]
public class PopupWindowFrameBenchmark
{
    public enum Shown
    {
        Nothing,
        Popup,
        Spinner,
        Welcome,
        SignUpFocused,
    }

    private HeadlessHost host = null!;

    [Params(Shown.Nothing, Shown.Popup, Shown.Spinner, Shown.Welcome, Shown.SignUpFocused)]
    public Shown State { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { LogToConsole = false });
        if (State is Shown.Welcome or Shown.SignUpFocused)
        {
            ShowShipped(State == Shown.Welcome ? "Welcome" : "SignUp");
            return;
        }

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

    private void ShowShipped(string name)
    {
        var manager = PopupBuildBenchmark.Manager(DefaultPopups.Instance.Stylesheet);
        host.Step();
        manager.enterPopupSequence();
        manager.ShowMessage(PopupBuildBenchmark.Message(name), _ => { });
        if (manager.getInputs().Select(i => i.visualObject).OfType<VisualTextInput>().FirstOrDefault(i => i.id == "email") is { } email)
        {
            email.inputField.Text = "finn@example.test";
            email.inputField.Focus();
        }

        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
