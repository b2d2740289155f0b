/*
 * Steps a headless engine frame by frame and reads the opacity of the modal background after
 * chosen numbers of frames. Each test owns a PopupHost, starts a sequence through Show or the
 * manager, and then checks the CanvasGroup together with the transition flags. Frame counts stop a
 * little before or after the expected end of a fade, so that a frame of rounding does not decide
 * the result.
 */
using Engine.Timing;

namespace ZintraSDK.Tests.Ui;

/// <summary>
/// The modal background's fades: 0.25 s of game time each at 60 frames a second, the fade-out shortened
/// by the opacity reached, the spinner between two popups, and the window removed when a sequence ends.
/// </summary>
public class PopupFadeTests
{
    /// <summary>
    /// A count of frames, not seconds: 0.25 s * 60 frames a second = 15.
    /// </summary>
    private const int QuarterSecond = 15;

    private static ZintraMessage Notice() => new() { title = "Notice" };

    [Fact]
    public void AFadeInTakesAQuarterSecond()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());

        // After 13 of 15 frames a linear fade is near 0.87, inside the range below. The 3 further
        // frames make 16, one past the end.
        popups.Host.Step(QuarterSecond - 2);
        Assert.InRange(popups.BackgroundGroup.Alpha, 0.8f, 0.99f);
        Assert.True(popups.BackgroundGroup.BlocksRaycasts);
        popups.Host.Step(3);
        Assert.Equal(1f, popups.BackgroundGroup.Alpha);
        Assert.False(popups.Manager.transitions!.FadingIn);
    }

    [Fact]
    public void AFadeInFollowsTheSmoothedGameTimeSoItWaitsWhileTheGameIsStopped()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        popups.Host.Step();

        Time.TimeScale = 0f;
        popups.Host.Step(4 * QuarterSecond);
        // The range allows some progress after the stop but not a finished fade, although 60
        // frames, four times the usual length, have gone by.
        Assert.InRange(popups.BackgroundGroup.Alpha, 0.01f, 0.6f);
        Assert.True(popups.Manager.transitions!.FadingIn);

        Time.TimeScale = 1f;
        popups.Host.Step(QuarterSecond);
        Assert.Equal(1f, popups.BackgroundGroup.Alpha);
        Assert.False(popups.Manager.transitions!.FadingIn);
    }

    [Fact]
    public void AFadeOutAfterAFullFadeInTakesAQuarterSecondThenRemovesTheWindowAndLetsTouchesThrough()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        popups.Host.Step(QuarterSecond + 5);

        popups.Manager.exitPopupSequence();
        popups.Host.Step(QuarterSecond - 2);
        // The window and the touch blocking last until the fade-out is over; 13 frames are still
        // too few, and the next 4 make 17.
        Assert.NotNull(popups.Window);
        Assert.True(popups.BackgroundGroup.BlocksRaycasts);
        popups.Host.Step(4);

        Assert.Equal(0f, popups.BackgroundGroup.Alpha);
        Assert.False(popups.BackgroundGroup.BlocksRaycasts);
        Assert.Null(popups.Window);
        Assert.Null(popups.Manager.popupOpen);
    }

    [Fact]
    public void AFadeOutMidwayThroughAFadeInStartsFromTheOpacityReachedAndTheFadeInDoesNotResume()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        // Integer division gives 7 frames, so the opacity reached is a little under half.
        popups.Host.Step(QuarterSecond / 2);
        var reached = popups.BackgroundGroup.Alpha;

        popups.Manager.exitPopupSequence();
        popups.Host.Step();
        Assert.True(popups.BackgroundGroup.Alpha < reached);
        // One frame plus these 8 makes 9, enough to undo 7 frames of fade-in but short of the 15
        // that a full-length fade-out would take.
        popups.Host.Step(QuarterSecond / 2 + 1);

        Assert.Equal(0f, popups.BackgroundGroup.Alpha);
        Assert.False(popups.Manager.transitions!.FadingIn || popups.Manager.transitions.FadingOut);
    }

    /// <summary>
    /// No frame passes between entering and leaving, so the opacity is still 0 and the fade-out has
    /// nothing to cover.
    /// </summary>
    [Fact]
    public void AFadeOutFromNothingEndsInItsFirstFrame()
    {
        using var popups = new PopupHost();
        popups.Manager.enterPopupSequence();
        popups.Manager.exitPopupSequence();
        popups.Host.Step();

        Assert.False(popups.Manager.transitions!.FadingOut);
        Assert.Equal(0f, popups.BackgroundGroup.Alpha);
    }

    [Fact]
    public void WaitingBetweenTwoPopupsShowsTheBackgroundFullyRemovesTheWindowAndTurnsTheSpinnerUntilTheNext()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());
        popups.Host.Step(2);
        var spinner = popups.Manager.transitions!.spinnerSprite!;
        Assert.False(spinner.GameObject.ActiveSelf);

        popups.Manager.destroyWindow();
        popups.Manager.startWaitingAnimation();
        popups.Host.Step(3);

        // Only 5 frames have passed since the popup was shown, so waiting must set full opacity at
        // once and not let the fade-in run its 15.
        Assert.Equal(1f, popups.BackgroundGroup.Alpha);
        Assert.Null(popups.Window);
        Assert.True(spinner.GameObject.ActiveSelf);
        var angle = spinner.Transform.LocalEulerAngles.Z;
        popups.Host.Step();
        // The spinner turns by 5 degrees a frame, in the negative direction.
        Assert.Equal(angle - 5f, spinner.Transform.LocalEulerAngles.Z, 0.01f);

        popups.Manager.stopWaitingAnimation();
        // Read again after the stop, since the frame stepped above has already moved it.
        angle = spinner.Transform.LocalEulerAngles.Z;
        popups.Manager.ShowMessage(Notice(), popups.Actions.Add);
        popups.Host.Step(3);
        Assert.False(spinner.GameObject.ActiveSelf);
        Assert.Equal(angle, spinner.Transform.LocalEulerAngles.Z, 0.01f);
        Assert.NotNull(popups.Window);
    }

    /// <summary>
    /// This close mode leaves both the window and the open popup's name in place.
    /// </summary>
    [Fact]
    public void CloseWithFadeThenCloseChangesNothing()
    {
        using var popups = new PopupHost();
        popups.Show(Notice());

        popups.Manager.transitions!.Close("FadeThenClose");
        popups.Host.Step();

        Assert.NotNull(popups.Window);
        Assert.Equal("Notice", popups.Manager.popupOpen);
    }
}
