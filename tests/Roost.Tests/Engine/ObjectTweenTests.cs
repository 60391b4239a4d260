/*
 * Runs tweens on transforms, rects and images under a headless host and checks where they stop.
 * Each test starts its tweens, moves time on with host.Step, then reads the final values and the
 * completion counters. The host must exist before the objects are created, and it is disposed when
 * the test ends.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Tests.Engine;

public class ObjectTweenTests
{
    [Fact]
    public void Object_tweens_end_exactly_on_their_targets_and_complete_once()
    {
        // None of the durations is a whole number of 0.033 s steps (0.5 / 0.033 is about 15.2), so
        // the last step overshoots and exact equality holds only if the end value is clamped.
        using var host = new HeadlessHost(fixedStep: 0.033f);
        var canvas = Canvas.Create("C");
        var img = GameObject.CreateUI("I", canvas.Transform).AddComponent<Image>();
        var bird = new GameObject("Bird").Transform;
        int completed = 0;
        bird.TweenMove(new Vector3(3.3f, -1.7f, 0), 0.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);
        img.RectTransform.TweenAnchorPos(new Vector2(65, 0), 0.45f).SetUnscaled();
        img.TweenFade(0f, 0.1f);
        img.TweenFill(0.25f, 0.3f);
        bird.TweenScale(0.5f, 0.2f).SetEase(Ease.OutBounce);
        host.Step(1f);
        Assert.Equal(new Vector3(3.3f, -1.7f, 0), bird.Position);
        Assert.Equal(new Vector2(65, 0), img.RectTransform.AnchoredPosition);
        Assert.Equal(0f, img.Alpha);
        Assert.Equal(0.25f, img.FillAmount);
        Assert.Equal(new Vector3(0.5f), bird.LocalScale);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_by_object_stops_its_tweens_and_completes_them_only_when_asked()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A");
        var b = new GameObject("B");
        int doneA = 0, doneB = 0;
        a.Transform.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => doneA++);
        b.Transform.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => doneB++);
        host.Step(0.3f);
        // KillTweens returns how many tweens it stopped, and without complete it leaves A part way
        // and its callback unrun.
        Assert.Equal(1, a.KillTweens());
        b.KillTweens(complete: true);
        host.Step(1f);
        Assert.Equal((0, 1), (doneA, doneB));
        Assert.True(a.Transform.LocalPosition.X is > 0 and < 5);
        Assert.Equal(5f, b.Transform.LocalPosition.X);
    }
}
