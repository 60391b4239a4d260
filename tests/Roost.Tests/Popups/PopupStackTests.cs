/*
 * Tests the popup base class and its stack: sorting orders, one entry per open box, removal on
 * close, reuse within a scene, blocked clicks and asynchronous loading. PlainBox is built
 * directly, while SetupProbeBox goes through SetupBox and counts its calls. Show puts a box on the
 * BoxController's stack and Close takes it off, unless the box is marked as not stacked; the tests
 * read the result from Boxes, SortingOrder and ActiveSelf. Start registers two scenes and opens T;
 * U is there to be switched to, which discards T's boxes.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.UI;
using Xunit;

namespace Roost.Tests.Popups;

/// <summary>A popup laid out in code, as the game's popups are.</summary>
public sealed class PlainBox : BaseBox
{
    public static PlainBox Make(string name = "PlainBox") => PopupLayout.Create<PlainBox>(name, "s_notification_lower").box;
}

/// <summary>A popup reached through the per-scene Setup pattern.</summary>
public sealed class SetupProbeBox : BaseBox
{
    public const string Path = "UI/Popups/Tests/SetupProbeBox";
    /// <summary>
    /// Static, so they outlive a box and a scene; a test must set them to 0 before counting.
    /// </summary>
    public static int InitCount, StateCount;

    public static SetupProbeBox Setup()
    {
        // The factory and the init callback run only when the scene has no such box yet.
        // StateCount is raised outside them and so counts each call.
        var box = SetupBox<SetupProbeBox>(Path, static () => PopupLayout.Create<SetupProbeBox>("SetupProbeBox", null).box.GameObject,
            static _ => InitCount++);
        StateCount++;
        return box;
    }
}

public class PopupStackTests
{
    private static HeadlessHost Start(Action? build = null)
    {
        var host = new HeadlessHost();
        // The build action runs while T loads, so what it creates belongs to that scene.
        SceneManager.Register("T", _ => build?.Invoke());
        SceneManager.Register("U", _ => { });
        host.Start("T");
        return host;
    }

    private static int[] Orders(params BaseBox[] boxes) => boxes.Select(b => b.popupCanvas!.SortingOrder).ToArray();

    [Fact]
    public void StackedPopups_GetOrdersFromTheBottom_AndClosingTheTopKeepsTheRest()
    {
        using var host = Start();
        var a = PlainBox.Make("A"); var b = PlainBox.Make("B"); var c = PlainBox.Make("C");
        a.Show(); b.Show(); c.Show();

        // The lowest box gets 20 and each one above it 40 more, so the third gets 20 + 2 * 40 =
        // 100.
        Assert.Equal(new[] { 20, 60, 100 }, Orders(a, b, c));
        Assert.All(new[] { a, b, c }, x => Assert.Equal(5f, x.popupCanvas!.PlaneDistance));
        Assert.Equal("Popup", a.popupCanvas!.SortingLayerName);

        c.Close();
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(new BaseBox[] { a, b }, BoxController.Instance!.Boxes);
        Assert.Equal(new[] { 20, 60 }, Orders(a, b));
    }

    [Fact]
    public void ClosingAPopupUnderAnother_RemovesItsOwnEntry()
    {
        using var host = Start();
        var a = PlainBox.Make("A"); var b = PlainBox.Make("B");
        a.Show(); b.Show();

        // The box being closed is not the top one, so taking off the top entry would remove b by
        // mistake.
        a.Close();

        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
        Assert.Equal(new BaseBox[] { b }, BoxController.Instance!.Boxes);
        // b moves down from second place to first, and its order drops from 60 to 20.
        Assert.Equal(20, b.popupCanvas!.SortingOrder);
    }

    [Fact]
    public void NotStackedPopup_KeepsItsOwnOrder_AndItsCloseTakesNothingOff()
    {
        using var host = Start();
        var a = PlainBox.Make("A");
        var free = PlainBox.Make("Free");
        // Both are set before Show, which would otherwise push the box and give it the second
        // stacked order, 60, in place of 7.
        free.isNotStack = true;
        free.GameObject.GetComponent<Canvas>()!.SortingOrder = 7;
        a.Show(); free.Show();

        Assert.Equal(7, free.popupCanvas!.SortingOrder);
        free.Close();
        Assert.Equal(new BaseBox[] { a }, BoxController.Instance!.Boxes);
    }

    [Fact]
    public void ShowOnAnOpenPopup_NeitherPushesAgainNorReplaysTheAppear()
    {
        using var host = Start();
        var a = PlainBox.Make();
        a.Show();
        // The panel starts at scale zero and grows to one, which is what makes a replay visible
        // further down.
        Assert.Equal(Vector3.Zero, a.mainPanel!.LocalScale);
        Time.TimeScale = 0; // the appear runs on real time
        host.Step(0.6f);
        Assert.Equal(1f, a.mainPanel.LocalScale.X, 3);

        a.Show();
        // Too short for a full appearance: if the second Show had restarted it from zero, the
        // scale would still be below 1.
        host.Step(0.05f);

        Assert.Equal(1f, a.mainPanel.LocalScale.X, 3);
        Assert.Single(BoxController.Instance!.Boxes);
    }

    [Fact]
    public void Setup_MakesOnePopupPerScene_InitOnceAndStateEveryCall()
    {
        // Clears what an earlier use in the same process may have left.
        SetupProbeBox.InitCount = SetupProbeBox.StateCount = 0;
        using var host = Start();
        var first = SetupProbeBox.Setup();
        var again = SetupProbeBox.Setup();
        Assert.Same(first, again);
        Assert.Equal((1, 2), (SetupProbeBox.InitCount, SetupProbeBox.StateCount));
        Assert.False(first.GameObject.ActiveSelf); // opens only on Show

        first.Show();
        // Leaving the scene destroys the open box without a Close, so the stack has to drop the
        // entry by other means.
        SceneManager.LoadScene("U");
        host.Step(0.1f);
        Assert.Empty(BoxController.Instance!.Boxes);

        var fresh = SetupProbeBox.Setup();
        Assert.NotSame(first, fresh);
        // The new scene has no box yet, so init runs a second time, while the state count goes
        // from 2 to 3.
        Assert.Equal((2, 3), (SetupProbeBox.InitCount, SetupProbeBox.StateCount));
    }

    [Fact]
    public void OnCloseBox_RunsOncePerRegistration()
    {
        using var host = Start();
        var a = PlainBox.Make();
        int closed = 0;
        a.Show();
        // The callback is dropped once it has run. The second opening sets none, so the second
        // Close must leave the count at 1.
        a.OnCloseBox = () => closed++;
        a.Close();
        a.Show();
        a.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void ClicksBehindAnOpenPopup_DoNothing_AndTheCloseButtonCloses()
    {
        int behind = 0;
        using var host = Start(() =>
        {
            var ui = Canvas.Create("SceneUI", "UI", 0);
            // The button is large and sits on a canvas of order 0, so the click aimed at it lands
            // under the popup.
            var button = UiFactory.Button("Behind", ui.Transform, "Behind", new Vector2(1000, 1600), Color.White);
            button.OnClick.AddListener(() => behind++);
        });
        host.Step(0.1f);
        // A control: the button works while nothing covers it, so the later silence is due to the
        // popup.
        Assert.True(host.Click("Behind"));
        Assert.Equal(1, behind);

        var a = PlainBox.Make();
        a.Show();
        host.Step(0.6f);
        // Whether the click hits something does not matter here; only the counter of the button
        // behind does.
        host.Click("Behind");
        host.Step(0.05f);
        Assert.Equal(1, behind);

        Assert.True(host.Click("CloseButton"));
        host.Step(0.05f);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Empty(BoxController.Instance!.Boxes);
    }

    [Fact]
    public void RemoveOnAnEmptyStack_DoesNothing()
    {
        using var host = Start();
        var controller = BoxController.Ensure();
        int emptied = 0;
        controller.actionStackEmty = () => emptied++;
        // The callback belongs to the moment the last box leaves. Removing from a stack that is
        // already empty is no such moment.
        controller.Remove();
        Assert.Equal(0, emptied);

        var a = PlainBox.Make();
        a.Show();
        a.Close();
        Assert.Equal(1, emptied);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GetBoxAsync_LoadsBehindTheWaitingOverlay_AndAlwaysHidesIt(bool exists)
    {
        const string path = "UI/Popups/Tests/AsyncBox";
        // The second path is never registered, so that load must fail.
        string asked = exists ? path : "UI/Popups/Tests/NoSuchBox";
        Resources.RegisterPrefab(path, static () => PopupLayout.Create<PlainBox>("AsyncBox", null).box.GameObject);
        using var host = Start();
        using var log = new LogCapture();
        var order = new List<string>();

        BoxController.Ensure().GetBoxAsync<PlainBox>(null, b => order.Add("first"), b => { order.Add("loaded"); b.Show(); }, asked);
        // The overlay has to be up as soon as the call returns, before a single frame has passed.
        Assert.True(WaitingBox.Current!.IsShown);
        host.Step(0.1f);

        Assert.False(WaitingBox.Current!.IsShown);
        // On success the first callback comes before the loaded one, which shows the box itself. A
        // failed load runs neither, so the stack stays empty, yet the overlay is gone in both
        // cases.
        Assert.Equal(exists ? new[] { "first", "loaded" } : Array.Empty<string>(), order);
        Assert.Equal(exists ? 1 : 0, BoxController.Instance!.Boxes.Count);
    }
}
