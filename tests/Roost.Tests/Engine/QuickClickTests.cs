/*
 * Follows the button edges of a frame from the input state to the handlers, for taps inside one
 * frame, for slower clicks and for drags. Two helpers build a host with either a counting button
 * or a pad that records each event, and the tests compare the full record so that missing, doubled
 * or misordered events fail. The last test checks InputState.EdgesOf by itself, the rule that
 * turns held states and reported edges into an ordered list of changes.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.UI;

namespace Roost.Tests.Engine;

/// <summary>Clicks whose press and release reach the game in one frame, next to ordinary ones.</summary>
public class QuickClickTests
{
    /// <summary>
    /// Writes each pointer event into one list, which makes the order between different handlers
    /// visible.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        /// <summary>
        /// Repeated drag events collapse into one entry, so the record does not depend on how many
        /// moves a drag takes. Reading the last entry needs a list that is not empty, which holds
        /// because down and begin come first.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// The caller owns the returned host and must dispose it. The button covers x 340 to 740 and y
    /// 860 to 1060, so Centre hits it and (50, 50) misses.
    /// </summary>
    private static (HeadlessHost host, List<string> clicks) HostWithButton()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("C");
        var go = GameObject.CreateUI("Play", canvas.Transform);
        go.AddComponent<Image>();
        go.RectTransform!.Place(Vector2.Zero, new Vector2(400, 200));
        go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("Play"));
        host.Frame();
        return (host, clicks);
    }

    /// <summary>
    /// The pad fills the canvas, so a drag that leaves Centre still ends on it. The caller disposes
    /// the host.
    /// </summary>
    private static (HeadlessHost host, Recorder rec) HostWithRecorder()
    {
        var host = new HeadlessHost();
        var canvas = Canvas.Create("C");
        var go = GameObject.CreateUI("Pad", canvas.Transform);
        go.AddComponent<Image>();
        go.RectTransform!.Stretch();
        var rec = go.AddComponent<Recorder>();
        host.Frame();
        return (host, rec);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_button_clicks_once_whether_press_and_release_share_a_frame_or_not(bool sameFrame)
    {
        var (host, clicks) = HostWithButton();
        using (host)
        {
            // TapAt puts press and release into one frame, while ClickAt spreads them over
            // separate ones.
            if (sameFrame) host.TapAt(Centre);
            else host.ClickAt(Centre);
            // Extra frames would bring out a second click or a press that was never released.
            host.StepFrames(3);
            Assert.Equal(new[] { "Play" }, clicks);
            Assert.False(host.Engine.Input.PointerHeld);
        }
    }

    [Fact]
    public void A_tap_inside_one_frame_brings_down_up_and_click_in_order_and_misses_beside_the_button()
    {
        var (host, rec) = HostWithRecorder();
        using (host)
        {
            host.TapAt(Centre);
            Assert.Equal(new[] { "down", "up", "click" }, rec.Log);
            host.StepFrames(2);
            // The idle frames add nothing: the tap's edges are used up in the frame that reported
            // them.
            Assert.Equal(3, rec.Log.Count);
        }

        var (host2, clicks) = HostWithButton();
        using (host2)
        {
            host2.TapAt(new Vector2(50, 50));
            host2.StepFrames(2);
            Assert.Empty(clicks);
        }
    }

    [Fact]
    public void A_release_and_a_new_press_inside_one_frame_finish_the_first_click_and_start_the_next()
    {
        var (host, rec) = HostWithRecorder();
        using (host)
        {
            host.PointerDown(Centre);
            // the button comes up and goes down again between two frames: it is still held afterwards
            host.Input.PointerPressed = true;
            // The pointer is held before and after this frame, so only the two reported edges
            // reveal the change; EdgesOf turns that into Up, then Down.
            host.Input.PointerReleased = true;
            host.Frame();
            Assert.Equal(new[] { "down", "up", "click", "down" }, rec.Log);
            // Ends the second press, which must give a click of its own.
            host.PointerUp();
            Assert.Equal(new[] { "down", "up", "click", "down", "up", "click" }, rec.Log);
        }
    }

    [Fact]
    public void Ordinary_clicks_and_drags_over_several_frames_are_unchanged()
    {
        var (host, rec) = HostWithRecorder();
        using (host)
        {
            host.PointerDown(Centre);
            host.StepFrames(5);
            Assert.Equal(new[] { "down" }, rec.Log);
            host.PointerUp();
            Assert.Equal(new[] { "down", "up", "click" }, rec.Log);

            rec.Log.Clear();
            host.Drag(Centre, Centre + new Vector2(0, 300));
            // The pad handles both clicks and drags, and a drag that starts and ends on it still
            // clicks. The click comes after up and before the end of the drag.
            Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, rec.Log);
        }
    }

    /// <summary>
    /// The edges alternate, starting from the held state before the frame and ending at the one
    /// after it. With both edges reported, false to true needs Down Up Down. A release reported
    /// alone while the button was up before and after implies a press too, giving Down Up.
    /// </summary>
    [Theory]
    // held before, held after, pressed reported, released reported, edges in order
    [InlineData(false, false, false, false, "")]
    [InlineData(false, true, false, false, "Down")]
    [InlineData(true, false, false, false, "Up")]
    [InlineData(true, true, false, false, "")]
    [InlineData(false, false, true, true, "Down Up")]
    [InlineData(false, false, false, true, "Down Up")]
    [InlineData(true, true, true, true, "Up Down")]
    [InlineData(false, true, true, true, "Down Up Down")]
    [InlineData(true, false, true, true, "Up Down Up")]
    [InlineData(false, true, true, false, "Down")]
    [InlineData(true, false, false, true, "Up")]
    public void The_button_changes_of_a_frame_follow_from_the_states_and_the_reported_edges(
        bool wasHeld, bool held, bool pressed, bool released, string expected)
    {
        var edges = InputState.EdgesOf(wasHeld, held, pressed, released);
        // A frame without changes gives an empty sequence, which joins to the empty string.
        Assert.Equal(expected, string.Join(' ', edges));
    }
}
