/*
 * Pins down the order in which the engine calls components, loads scenes and resumes routines.
 * Most tests build objects under a HeadlessHost, advance it by frames or seconds, and compare a
 * recorded list with the exact sequence expected. Probe writes to one static journal, which the
 * constructor empties before each test; the other small components count, throw, spawn or run
 * routines. Because whole sequences are compared, an extra or missing call fails a test just as a
 * wrong order does.
 */
using System.Collections;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Engine;

public class LifecycleTests
{
    /// <summary>Writes every lifecycle call to a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static so that calls from several objects land in one list and their relative order can
        /// be checked. It relies on xUnit running the tests of one class one after another.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Tag = "";
        protected internal override void Awake() => Journal.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");
        protected internal override void Start() => Journal.Add(Tag + ".Start");
        protected internal override void Update() => Journal.Add(Tag + ".Update");
        protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// The tag can only be set once AddComponent has returned. Outside a scene build Awake and
    /// OnEnable have run by then; inside one they are held back and so carry the tag.
    /// </summary>
    private static Probe AddProbe(GameObject go, string tag)
    {
        var p = go.AddComponent<Probe>();
        p.Tag = tag;
        return p;
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this clears what the previous test left in
    /// the static journal.
    /// </summary>
    public LifecycleTests() => Probe.Journal.Clear();

    [Fact]
    public void Calls_come_in_order_and_activation_toggles_enable_and_disable()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("A");
        // Awake and OnEnable run when the component is added; the tag is set afterwards, so they are untagged.
        AddProbe(go, "a");
        host.Frame();
        host.Frame();
        go.SetActive(false);
        host.Frame();
        go.SetActive(true);
        host.Frame();
        // Destruction waits for the frame: the object still gets one a.Update in it, and only then
        // OnDisable and OnDestroy. That is why two updates follow the second OnEnable.
        EngineObject.Destroy(go);
        host.Frame();

        // The frame spent inactive leaves no entry, and switching back on repeats OnEnable but
        // neither Awake nor Start.
        Assert.Equal(new[]
        {
            ".Awake", ".OnEnable", "a.Start", "a.Update", "a.Update",
            "a.OnDisable", "a.OnEnable", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy",
        }, Probe.Journal);
    }

    [Fact]
    public void Scene_build_wakes_objects_after_the_whole_tree_exists_and_inactive_ones_wait()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("S", _ =>
        {
            var root = new GameObject("Root");
            AddProbe(root, "root");
            var child = new GameObject("Child");
            child.Transform.SetParent(root.Transform);
            AddProbe(child, "child");
            var sleeper = new GameObject("Sleeper");
            AddProbe(sleeper, "sleeper");
            sleeper.SetActive(false);
            // Marks the end of the builder. Since "built" comes first in the journal, no Awake ran
            // while the tree was still being put together.
            Probe.Journal.Add("built");
        });
        host.Start("S");
        // Start also runs a first frame. The calls go in passes: each object gets Awake and
        // OnEnable together, then both Starts come before the first Update, so a Start can count
        // on the other objects being awake.
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.Start", "child.Start", "root.Update", "child.Update" }, Probe.Journal);

        Probe.Journal.Clear();
        GameObject.Find("Sleeper") .ShouldBeNull();
        // Find passes over inactive objects, so the sleeper has to be fetched from the scene's
        // root list.
        var sleeperGo = SceneManager.ActiveScene.GetRootGameObjects().Single(g => g.Name == "Sleeper");
        sleeperGo.SetActive(true);
        // Activation wakes the sleeper at once, with no frame in between; its Start is still to
        // come.
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_disabled_component_gets_no_update()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        var probe = AddProbe(child, "c");
        host.Frame();
        Probe.Journal.Clear();

        parent.SetActive(false);
        // The parent's state reaches the child only through ActiveInHierarchy. The child's own
        // ActiveSelf stays true, which is how it comes back when the parent does.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Frame();
        parent.SetActive(true);
        probe.Enabled = false;
        host.Frame();
        // No "c.Update" appears although two frames ran: in the first the parent was inactive, in
        // the second the component was disabled.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.OnDisable" }, Probe.Journal);
    }

    [Fact]
    public void Scene_load_destroys_everything_but_persistent_objects_and_raises_events_in_order()
    {
        using var host = new HeadlessHost();
        var events = new List<string>();
        SceneManager.Register("One", _ => { AddProbe(new GameObject("Temp"), "temp"); });
        SceneManager.Register("Two", _ => events.Add("build Two"));
        host.Start("One");
        var keeper = new GameObject("Keeper");
        AddProbe(keeper, "keep");
        EngineObject.DontDestroyOnLoad(keeper);
        // Fetched before the load, because the test must still hold the object after the scene has
        // let go of it.
        var temp = GameObject.Find("Temp")!;
        // Subscribed after scene One has started, so its own loading is not recorded. The handler
        // notes whether Temp is already destroyed, which shows that clearing out comes before the
        // unloaded event.
        SceneManager.SceneUnloaded += s => events.Add("unloaded " + s.Name + " temp destroyed=" + temp.IsDestroyed);
        SceneManager.SceneLoaded += s => events.Add("loaded " + s.Name);
        Probe.Journal.Clear();

        SceneManager.LoadScene("Two");
        host.Frame();

        Assert.True(temp.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Equal(new[] { "unloaded One temp destroyed=True", "build Two", "loaded Two" }, events);
        Assert.Contains("temp.OnDestroy", Probe.Journal);
        Assert.DoesNotContain("keep.OnDestroy", Probe.Journal);
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Fade_load_covers_the_screen_before_the_scene_changes_and_clears_after()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        host.Start("A");
        SceneManager.LoadSceneWithFade("B", Color.Black, 2f); // half a second each way
        // A quarter second is half of the fade-out, so alpha should be about 0.5 while the old
        // scene is still active.
        host.Step(0.25f);
        Assert.Equal("A", SceneManager.ActiveScene.Name);
        Assert.InRange(host.Engine.Scenes.FadeAlpha, 0.4f, 0.6f);
        host.Step(0.3f);
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // At 0.55 s the scene has changed and the fade-in is 0.05 s old: 1 - 0.05 / 0.5 = 0.9,
        // still almost covered. The next step ends at 1.15 s, past the full second, so alpha must
        // be exactly 0.
        Assert.True(host.Engine.Scenes.FadeAlpha > 0.8f);
        host.Step(0.6f);
        Assert.Equal(0f, host.Engine.Scenes.FadeAlpha);
        Assert.False(host.Engine.Scenes.IsFading);
    }

    [Fact]
    public void Before_first_scene_hook_runs_once_before_the_first_build()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        SceneManager.BeforeFirstScene(() => order.Add("hook"));
        SceneManager.Register("A", _ => order.Add("A"));
        host.Start("A");
        // Loading the active scene again builds it a second time, but the hook must not run again.
        SceneManager.LoadScene("A");
        host.Frame();
        Assert.Equal(new[] { "hook", "A", "A" }, order);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_with_the_object_name_and_the_loop_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var parent = new GameObject("Board");
        var bad = new GameObject("BrokenBird");
        bad.Transform.SetParent(parent.Transform);
        bad.AddComponent<Thrower>();
        // Made after the thrower, so a loop that broke off at the exception would leave this
        // counter behind. The log is expected to give the path through the parent, not just the
        // object's own name.
        var counter = new GameObject("Fine").AddComponent<Counter>();
        host.StepFrames(3);
        Assert.Equal(3, counter.Updates);
        Assert.True(log.Contains("Exception in Update of 'Board/BrokenBird' (Thrower): InvalidOperationException: boom"));
    }

    private sealed class Spawner : Component
    {
        public GameObject? Made;
        protected internal override void Start() => Made = new GameObject("Spawned");
    }

    [Fact]
    public void Objects_made_during_a_frame_start_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var s = new GameObject("S").AddComponent<Spawner>();
        host.Frame();
        // The counter is added once the first frame has ended, so its first Update belongs to the
        // second.
        var c = s.Made!.AddComponent<Counter>();
        Assert.Equal(0, c.Updates);
        host.Frame();
        Assert.Equal(1, c.Updates);
    }

    private sealed class RoutineOwner : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Each entry is written when the wait before it is over, so the log shows how far the
        /// routine has come. The real-time wait begins only after the game-time wait has ended.
        /// </summary>
        public IEnumerator Waits(float game, float real)
        {
            Log.Add("start");
            yield return new WaitForSeconds(game);
            Log.Add("game");
            yield return new WaitForSecondsRealtime(real);
            Log.Add("real");
        }
    }

    [Fact]
    public void Routines_wait_in_game_time_or_real_time()
    {
        using var host = new HeadlessHost(fixedStep: 0.1f);
        var owner = new GameObject("R").AddComponent<RoutineOwner>();
        owner.StartRoutine(owner.Waits(1f, 1f));
        Assert.Equal(new[] { "start" }, owner.Log); // the first step runs at once

        // Game time stands still at time scale 0; real time goes on.
        Time.TimeScale = 0;
        host.Step(2f);
        Assert.Equal(new[] { "start" }, owner.Log);
        Time.TimeScale = 1;
        // Slightly more than the one second asked for, so rounding in the 0.1 s steps cannot leave
        // the wait just short. The two seconds at scale 0 must not have counted.
        host.Step(1.05f);
        Assert.Equal(new[] { "start", "game" }, owner.Log);
        // Stopping game time again shows that the second wait runs on real time alone.
        Time.TimeScale = 0;
        host.Step(1.05f);
        Assert.Equal(new[] { "start", "game", "real" }, owner.Log);
    }

    [Fact]
    public void Routines_end_when_the_owner_is_deactivated_or_destroyed_and_wait_until_tests_each_frame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("R").AddComponent<RoutineOwner>();
        bool flag = false;
        int tested = 0;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => { tested++; return flag; });
            owner.Log.Add("until");
            yield return null;
            owner.Log.Add("next frame");
        }
        var r = owner.StartRoutine(Body());
        host.StepFrames(3);
        // One test of the condition per frame; starting the routine does not add a fourth.
        Assert.Equal(3, tested);
        flag = true;
        host.Frame();
        Assert.Equal(new[] { "until" }, owner.Log);
        // The yield of null holds the routine for one more frame, so "next frame" cannot appear
        // together with "until".
        host.Frame();
        Assert.Equal(new[] { "until", "next frame" }, owner.Log);
        Assert.True(r.IsDone);

        var waiting = owner.StartRoutine(owner.Waits(0.5f, 0));
        // Switching off ends the routine for good. Switching on must not revive it, so after a
        // full second, twice the wait, "game" is still missing.
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        host.Step(1f);
        Assert.True(waiting.IsDone);
        Assert.DoesNotContain("game", owner.Log);
    }
}

/// <summary>
/// Lets a null check follow the expression it tests. An extension method is a static call, so
/// calling it on null does not throw.
/// </summary>
internal static class AssertExtensions
{
    public static void ShouldBeNull(this object? o) => Assert.Null(o);
}
