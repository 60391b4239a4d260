/*
 * Checks the waiting overlay's two ways of staying open: timed waits, which end by themselves or
 * through HideWaiting, and queued waits, which are counted and need one HideQueue each. Both act
 * on the same box, so several tests mix them to show that neither ends the other too early. Each
 * test starts its own host with an empty scene and moves the clock with Step.
 */
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Xunit;

namespace Roost.Tests.Popups;

public class WaitingBoxTests
{
    /// <summary>
    /// The overlay needs a running scene but nothing in it, so the scene's builder does nothing.
    /// </summary>
    private static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        SceneManager.Register("T", _ => { });
        host.Start("T");
        return host;
    }

    /// <summary>
    /// A negative value stands for the call without an argument, whose time-out is 40 seconds.
    /// </summary>
    [Theory]
    [InlineData(-1f, 40f)]
    [InlineData(15f, 15f)]
    public void Wait_HidesItselfAfterItsTimeOut_OnRealTime(float seconds, float expected)
    {
        using var host = Start();
        using var log = new LogCapture();
        var box = WaitingBox.Setup();
        if (seconds < 0) box.ShowWaiting();
        else box.ShowWaiting(seconds);
        // Stops game time. The time-out must still come, so it has to run on real time.
        Time.TimeScale = 0;
        Assert.True(BoxController.Instance!.isLockEscape);

        // Brackets the deadline: for 40 seconds the box is still up at 39.5 and gone at 40.5.
        host.Step(expected - 0.5f);
        Assert.True(box.IsShown);
        Assert.False(log.Contains("TimeOut"));

        host.Step(1f);
        Assert.False(box.IsShown);
        Assert.True(log.Contains("TimeOut"));
        Assert.False(BoxController.Instance.isLockEscape);
    }

    [Fact]
    public void TimedWaitWithAction_RunsItAtTheTimeOut_ButNotAfterAnEarlierHide()
    {
        using var host = Start();
        int ran = 0;
        var box = WaitingBox.Setup();
        box.ShowWaiting(10f, () => ran++);
        host.Step(10.5f);
        Assert.Equal(1, ran);

        box = WaitingBox.Setup();
        box.ShowWaiting(10f, () => ran++);
        host.Step(5f);
        box.HideWaiting();
        // Reaches 15 seconds, well past the second wait's deadline of 10, so ran staying at 1
        // shows that hiding dropped the action.
        host.Step(10f);
        Assert.Equal(1, ran);
        Assert.False(box.IsShown);
    }

    [Fact]
    public void QueuedWaits_NeedOneReleaseEach()
    {
        using var host = Start();
        var box = WaitingBox.Setup();
        box.ShowQueue();
        box.ShowQueue();

        box.HideQueue();
        Assert.True(box.IsShown);
        // HideWaiting does not release a queued wait; the second HideQueue is still needed.
        box.HideWaiting();
        Assert.True(box.IsShown);

        box.HideQueue();
        Assert.False(box.IsShown);
    }

    [Fact]
    public void QueueCount_NeverGoesBelowZero()
    {
        using var host = Start();
        var box = WaitingBox.Setup();
        // Releases without a matching wait must leave the count at 0. A negative count would upset
        // the show and hide pair that follows.
        box.HideWaiting();
        box.HideQueue();
        Assert.Equal(0, box.QueueCount);

        box.ShowQueue();
        box.HideQueue();
        Assert.False(box.IsShown);
    }

    [Fact]
    public void HideWaiting_WithAQueuedWaitOpen_KeepsTheOverlayAndCancelsItsTimeOut()
    {
        using var host = Start();
        var box = WaitingBox.Setup();
        box.ShowQueue();
        box.ShowWaiting(5f);
        // Ends only the timed wait: its time-out is dropped, but the queued wait keeps the box
        // open until ForceHideWaiting clears the count too.
        box.HideWaiting();
        Assert.Null(box.RunningTimeout);
        host.Step(10f);
        Assert.True(box.IsShown);

        box.ForceHideWaiting();
        Assert.False(box.IsShown);
        Assert.Equal(0, box.QueueCount);
    }

    /// <summary>
    /// The first wait would end at 10 seconds, but a second one replaces it at 5. At 11 the box
    /// must still be up and the first action not run. If the second has a time-out it ends at 5 +
    /// 40 = 45, so the box is gone at 46.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LaterWait_IsNotCutShortByAnEarlierTimeOut(bool laterUsesTimeout)
    {
        using var host = Start();
        int earlier = 0;
        var box = WaitingBox.Setup();
        box.ShowWaiting(10f, () => earlier++);
        host.Step(5f);
        box.ShowWaiting(laterUsesTimeout, "", false, false);

        host.Step(6f);
        Assert.True(box.IsShown);
        Assert.Equal(0, earlier);
        if (laterUsesTimeout)
        {
            host.Step(35f);
            Assert.False(box.IsShown);
        }
    }

    [Fact]
    public void MinimisedAndFullLooks_AndTheCancelButton()
    {
        using var host = Start();
        var box = WaitingBox.Setup();
        box.ShowWaiting(true, "Loading...", true, true);
        Assert.True(box.minimise!.ActiveSelf);
        Assert.False(box.main!.ActiveSelf);

        // The last argument picks the look, and showing again switches an open box from the
        // minimised to the full one.
        box.ShowWaiting(true, "Loading...", true, false);
        Assert.False(box.minimise.ActiveSelf);
        Assert.True(box.main.ActiveSelf);
        host.Step(0.4f);
        Assert.Contains("Loading...", host.VisibleTexts());

        Assert.True(host.Click("CancelButton")); // no cancel action: nothing happens
        int cancelled = 0;
        box.SetCancelButton(() => cancelled++);
        host.Click("CancelButton");
        Assert.Equal(1, cancelled);

        box.ShowWaiting();
        // A plain wait hides the cancel button left over from the wait before.
        Assert.False(box.cancelButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void SmallOverlay_ShowsOnlyForTheFirstQueuedWait()
    {
        using var host = Start();
        var small = WaitingSmallBox.Setup();
        // Hiding before anything was shown must not count as a release, or the first queued wait
        // would not show.
        small.HideWaiting();
        small.ShowQueue();
        Assert.True(small.IsShown);
        small.ShowQueue();
        small.HideQueue();
        Assert.True(small.IsShown);
        small.HideQueue();
        Assert.False(small.IsShown);
    }
}
