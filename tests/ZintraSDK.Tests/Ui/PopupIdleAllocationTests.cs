using System.Text;
using Backend;
using Backend.Content;
using Engine.Ui;
using ZintraSDK.Tests.Core;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// Frames with a popup open and idle allocate nothing, a focused field with its text and blinking caret
/// among them: the popups the shipped rules make, shown through the
/// event processor and the manager with the backend's theme and the rules' stylesheet, counted over ten
/// seconds of frames. This assembly's tests run one at a time, so nothing else allocates on the thread.
/// </summary>
public class PopupIdleAllocationTests
{
    private const int CountedFrames = 600;

    private static readonly string ShippedRules = Encoding.UTF8.GetString(ServedContent.Load(new BackendOptions()).Rules);

    [Theory]
    [InlineData("appActivated", "Welcome", null)]
    [InlineData("showSignUp", "Sign up", null)]
    [InlineData("showSignUp", "Sign up", "email")]
    [InlineData("showSignUp", "Sign up", "password1")]
    public void FramesWithAShippedPopupOpenAndIdleAllocateNothing(string kind, string title, string? focused)
    {
        // A server that turns every request away at once, so the SDK's start-up requests are answered before the count.
        using var server = new LoopbackServer(_ => new Reply(404, "{}"));
        using var sdk = new SdkHost(serverAddress: server.BaseAddress, rules: ShippedRules);
        sdk.Game.ShowsMessages = false;
        var manager = ShippedPopupStage.Open();
        sdk.Step();
        sdk.StepUntilSettled();
        sdk.Send(kind);
        sdk.StepUntil(() => manager.popupOpen == title, what: "the " + title + " popup");
        UiTextField? field = null;
        if (focused is not null)
        {
            field = manager.getInputs().Select(i => i.visualObject).OfType<VisualTextInput>().Single(i => i.id == focused).inputField;
            field.Text = "finn@example.test";
            field.Focus();
        }

        // Past the fade-in, the first layouts, a caret blink or two and the answers to what the SDK asked at start.
        sdk.Step(120);
        QuietFor(sdk, server, TimeSpan.FromMilliseconds(500));
        var blinks = 0;
        var shown = field?.CaretVisible ?? false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < CountedFrames; i++)
        {
            sdk.Step();
            if (field is not null && field.CaretVisible != shown)
            {
                shown = !shown;
                blinks++;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(title, manager.popupOpen);
        Assert.True(field is null || (field.IsFocused && blinks >= 4), "the caret blinked " + blinks + " times");
        Assert.Equal(0, allocated);
    }

    /// <summary>Steps frames until the server has had no new request for the given wall-clock time (30 s at most).</summary>
    private static void QuietFor(SdkHost sdk, LoopbackServer server, TimeSpan quiet)
    {
        var seen = server.Received.Count;
        var since = System.Diagnostics.Stopwatch.StartNew();
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (since.Elapsed < quiet && limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            sdk.Step();
            Thread.Sleep(1);
            if (server.Received.Count != seen)
            {
                seen = server.Received.Count;
                since.Restart();
            }
        }
    }
}
