/*
 * Covers the SDK's base machinery: module start-up, the scene object that runs queued actions and
 * stop or continue callbacks, the worker pool, and the bounded queue. Start-up sorts modules by
 * priority and runs each on the main thread or a worker, while the tests step frames so that
 * main-thread work can proceed. The scene object and pool tests skip start-up and obtain the scene
 * object in their constructors. Much of the state is static and touched by several threads, so
 * results are gathered under locks or polled until a deadline.
 */
using Roost.Game.Sdk;
using Roost.Platform;

namespace Roost.Tests.Sdk;

public sealed class SdkStartupTests : SdkTestBase
{
    /// <summary>
    /// Notes its name and thread before it may throw, so a failing module still shows up in the
    /// order. The shared list is written from the main thread and from workers, hence the lock.
    /// </summary>
    private sealed class Probe(string name, int priority, bool mainThread, List<string> order, bool fails = false) : ITavrinInit
    {
        public void Init()
        {
            lock (order) order.Add($"{name}@{(MainThread.IsMainThread ? "main" : "worker")}");
            if (fails) throw new InvalidOperationException(name + " broke");
        }

        public int GetPriority() => priority;
        public bool InitInMainThread() => mainThread;
        public override string ToString() => name;
    }

    [Fact]
    public void Modules_start_by_ascending_priority_in_registration_order_with_main_thread_ones_on_the_main_thread()
    {
        var order = new List<string>();
        // Listed out of order on purpose. Sorted by priority they run as 0, 30, 40, the three 60s
        // in list order, then 100; the factory that throws yields no module and must not stop the
        // others.
        TavrinMain.ModuleOverride =
        [
            (typeof(Probe), () => new Probe("late", 100, false, order)),
            (typeof(Probe), () => new Probe("first60", 60, false, order)),
            (typeof(Probe), () => new Probe("broken", 60, false, order, fails: true)),
            (typeof(Probe), () => new Probe("second60", 60, false, order)),
            (typeof(Probe), () => new Probe("device", 30, true, order)),
            (typeof(Probe), () => new Probe("mainBroken", 40, true, order, fails: true)),
            (typeof(Probe), () => throw new InvalidOperationException("cannot be made")),
            (typeof(Probe), () => new Probe("store", 0, false, order)),
        ];
        TavrinMain.Init();
        // The second call must do nothing: the order below has no repeats and the start line is
        // logged once.
        TavrinMain.Init();

        Assert.True(FramesUntil(() => TavrinMain.InitComplete));
        Assert.Equal(["store@worker", "device@main", "mainBroken@main", "first60@worker", "broken@worker", "second60@worker", "late@worker"], order);
        Assert.Single(Log.Lines, l => l.text.Contains("Sdk Initialize Started", StringComparison.Ordinal));
        // Seven probes run and two of them throw, which leaves five completions.
        Assert.Equal(5, Log.Lines.Count(l => l.text.Contains("Probe init complete", StringComparison.Ordinal)));
        // A failure on a worker is logged as an error, one on the main thread as a warning, and a
        // factory that throws as an error.
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("broken broke", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("mainBroken broke", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("cannot be made", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<TavrinGameObjectUtils>());
        Assert.Equal(TavrinGameObjectUtils.ObjectName, TavrinGameObjectUtils.Instance.GameObject.Name);
    }

    [Fact]
    public void The_programs_modules_are_registered_with_their_priorities_and_threads()
    {
        // Modules are only created here, not initialised, so the check needs no SDK start.
        var modules = TavrinMain.ModuleClasses.Select(m => m.create()).ToList();
        Assert.Equal(
            ["TavrinData:0:worker", "TavrinInfoUtils:30:main", "RealConfig:60:worker", "PlayTimeCounter:60:worker", "RetentionCounter:60:worker",
             "TavrinMessageInit:99:worker", "DWHLog:100:worker"],
            modules.Select(m => $"{m.GetType().Name}:{m.GetPriority()}:{(m.InitInMainThread() ? "main" : "worker")}"));
    }

    [Fact]
    public void A_start_up_that_fails_before_its_job_is_queued_can_be_started_again()
    {
        TavrinMain.ModuleOverride = new ThrowingList();
        TavrinMain.Init();
        // InitStarted has to be false again after the failure, or the next Init would be taken for
        // a repeated call and ignored.
        Assert.False(TavrinMain.InitStarted);

        TavrinMain.ModuleOverride = [];
        TavrinMain.Init();
        Assert.True(TavrinMain.InitStarted);
        Assert.True(FramesUntil(() => TavrinMain.InitComplete));
    }

    /// <summary>
    /// Reports one entry but throws from both the indexer and the enumerator, so start-up fails
    /// whichever way it reads the list.
    /// </summary>
    private sealed class ThrowingList : IReadOnlyList<(Type type, Func<ITavrinInit> create)>
    {
        public (Type type, Func<ITavrinInit> create) this[int index] => throw new InvalidOperationException("registry unreadable");
        public int Count => 1;
        public IEnumerator<(Type type, Func<ITavrinInit> create)> GetEnumerator() => throw new InvalidOperationException("registry unreadable");
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

public sealed class SdkSceneObjectTests : SdkTestBase
{
    /// <summary>
    /// These empty types serve only as keys: a callback is registered under a class, and a class
    /// gets one callback per kind of moment.
    /// </summary>
    private sealed class OwnerA;
    private sealed class OwnerB;
    private sealed class OwnerC;

    /// <summary>
    /// These tests do not start the SDK, so the scene object that runs the actions and callbacks is
    /// obtained here first.
    /// </summary>
    public SdkSceneObjectTests() => _ = TavrinGameObjectUtils.Instance;

    [Fact]
    public void Queued_actions_run_one_per_frame_in_queue_order()
    {
        var ran = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            // The lambda needs its own copy: with i itself, all ten actions would share one
            // variable and add whatever it held when they ran.
            int n = i;
            TavrinGameObjectUtils.Trigger(() => ran.Add(n));
        }
        for (int frame = 1; frame <= 10; frame++)
        {
            Host.Frame();
            // After frame 3, for example, the list must be 0, 1, 2: one more action per frame,
            // oldest first.
            Assert.Equal(Enumerable.Range(0, frame), ran);
        }
        Host.Frame();
        Assert.Equal(10, ran.Count);
    }

    [Fact]
    public void A_failing_action_goes_to_its_error_callback_or_else_to_the_log()
    {
        Exception? heard = null;
        TavrinGameObjectUtils.Trigger(() => throw new InvalidOperationException("first"), ex => heard = ex);
        TavrinGameObjectUtils.Trigger(() => throw new InvalidOperationException("second"));
        // One action runs per frame, so the first failure is heard after this frame and the second
        // is logged only after the next.
        Host.Frame();
        Assert.Equal("first", heard?.Message);
        Assert.DoesNotContain(Log.Lines, l => l.text.Contains("first", StringComparison.Ordinal));
        Host.Frame();
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("second", StringComparison.Ordinal));
    }

    [Fact]
    public void Stop_and_continue_callbacks_run_once_per_moment_by_priority_and_once_per_class()
    {
        var ran = new List<string>();
        TavrinGameObjectUtils.OnGameStop(typeof(OwnerA), 99, () => ran.Add("stop A 99"));
        // OwnerA is registered already, so this callback is ignored even though its priority of 0
        // would run earlier.
        TavrinGameObjectUtils.OnGameStop(typeof(OwnerA), 0, () => ran.Add("stop A again"));
        // Priority 1 puts this failure between C at 0 and A at 99, which shows that A still runs
        // after it.
        TavrinGameObjectUtils.OnGameStop(typeof(OwnerB), 1, () => throw new InvalidOperationException("stop B broke"));
        TavrinGameObjectUtils.OnGameStop(typeof(OwnerC), 0, () => ran.Add("stop C 0"));
        TavrinGameObjectUtils.OnGameContinue(typeof(OwnerA), 0, () => ran.Add("continue A"));

        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        Assert.Equal(["stop C 0", "stop A 99", "continue A"], ran);
        Assert.Single(Log.Lines, l => l.text.Contains("On Game Stop", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Error && l.text.Contains("stop B broke", StringComparison.Ordinal));

        ran.Clear();
        // The game had continued, so quitting counts as a new stop and the stop callbacks run once
        // more.
        Host.Engine.Quit();
        Assert.Equal(["stop C 0", "stop A 99"], ran);
        Assert.True(Logged("On Game Quit"));
        Assert.False(TavrinGameObjectUtils.ApplicationRunning);
    }

    [Fact]
    public void Quitting_from_the_background_runs_no_stop_callback_a_second_time()
    {
        int stops = 0;
        TavrinGameObjectUtils.OnGameStop(typeof(OwnerA), 0, () => stops++);
        Host.Engine.SetPaused(true);
        // The pause has already run the stop callbacks, so the quit neither repeats them nor logs
        // its own line.
        Host.Engine.Quit();
        Assert.Equal(1, stops);
        Assert.False(Logged("On Game Quit"));
    }
}

public sealed class SdkWorkerPoolTests : SdkTestBase
{
    public SdkWorkerPoolTests() => _ = TavrinGameObjectUtils.Instance;

    [Fact]
    public void A_burst_runs_on_at_most_two_workers_and_one_retires_when_idle()
    {
        var threads = new HashSet<int>();
        int maxPool = 0;
        var actions = Enumerable.Range(0, 40).Select(_ => TavrinThreadUtils.Execute(() =>
        {
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            Thread.Sleep(5);
        })).ToList();
        // The deadline keeps a stuck pool from hanging the test; the check of IsDone below then
        // fails instead.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (actions.Any(a => !a.IsDone) && DateTime.UtcNow < until)
        {
            maxPool = Math.Max(maxPool, TavrinThreadUtils.PoolSize);
            // The size is sampled about once a millisecond, so the count of distinct thread ids
            // serves as a second check of the bound.
            Thread.Sleep(1);
        }
        Assert.All(actions, a => Assert.True(a.IsDone));
        Assert.InRange(threads.Count, 1, TavrinThreadUtils.MaxPoolSize);
        Assert.InRange(maxPool, 1, TavrinThreadUtils.MaxPoolSize);

        // With nothing to do, the pool shrinks to its one lasting worker.
        Assert.True(FramesUntil(() => TavrinThreadUtils.PoolSize == TavrinThreadUtils.MinPoolSize, 15));
    }

    [Fact]
    public void A_failing_action_is_done_with_its_failure_and_the_next_one_still_runs()
    {
        // The failure does not reach the caller: it is kept in the action's Exception and logged
        // as a warning.
        var failing = TavrinThreadUtils.Execute(() => throw new InvalidOperationException("job broke"));
        var next = TavrinThreadUtils.Execute(() => { });
        // Two workers may take them, so either may end first.
        Assert.True(FramesUntil(() => next.IsDone && failing.IsDone));
        Assert.Equal("job broke", failing.Exception?.Message);
        Assert.Contains(Log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("job broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Main_thread_hand_over_runs_in_the_frame_loop_and_a_rescheduled_action_keeps_one_entry()
    {
        bool onMain = false;
        var handed = TavrinThreadUtils.MainThread(() => onMain = MainThread.IsMainThread);
        // Frames must be stepped while waiting, since the handed-over action runs in the frame
        // loop.
        Assert.True(FramesUntil(() => handed.IsDone));
        Assert.True(onMain);

        int runs = 0;
        Action tick = () => Interlocked.Increment(ref runs);
        var first = TavrinThreadUtils.Schedule(tick, TimeSpan.FromHours(1));
        // Scheduling the same delegate again returns the existing entry and only changes its span,
        // from one hour to two.
        var second = TavrinThreadUtils.Schedule(tick, TimeSpan.FromHours(2));
        Assert.Same(first, second);
        Assert.Equal(TimeSpan.FromHours(2), first!.TimeSpan);
        // The run is seen within the wait although the span is hours long, so the first run does
        // not wait for the span to pass.
        Assert.True(FramesUntil(() => Volatile.Read(ref runs) == 1));
    }

    [Fact]
    public void After_quit_no_queued_action_runs()
    {
        Host.Engine.Quit();
        var late = TavrinThreadUtils.Execute(() => { });
        // An action that must not run gives no signal to wait for, so the test allows a fixed time
        // in which a worker could have taken it.
        Thread.Sleep(300);
        Assert.False(late.IsDone);
    }
}

public sealed class LimitQueueTests
{
    /// <summary>
    /// The bound is checked before the new item goes in, so a full queue settles at one above it.
    /// With bound 2 and items 0 to 5, item 2 still fits, then 3, 4 and 5 push out 0, 1 and 2, which
    /// leaves three items starting at 3.
    /// </summary>
    [Theory]
    [InlineData(100, 101, 101, 1)]
    [InlineData(100, 100, 101, 0)]
    [InlineData(2, 5, 3, 3)]
    public void An_enqueue_drops_the_oldest_only_once_the_queue_holds_more_than_its_bound(int bound, int before, int countAfter, int firstAfter)
    {
        var queue = new LimitQueue<int>(bound);
        for (int i = 0; i < before; i++) queue.Enqueue(i);
        queue.Enqueue(before);
        Assert.Equal(countAfter, queue.Count);
        Assert.Equal(firstAfter, queue.ToListInstance()[0]);
    }

    [Fact]
    public void A_bulk_add_drops_at_most_one_and_an_empty_take_gives_nothing()
    {
        var queue = new LimitQueue<string>(2);
        queue.EnqueueAll(["a", "b", "c"]);
        // The first call finds an empty queue and keeps all three items. This one finds 3, above
        // the bound of 2, drops only "a" and adds both, so four remain.
        queue.EnqueueAll(["d", "e"]);
        Assert.Equal(["b", "c", "d", "e"], queue.ToListInstance());
        queue.Remove("c");
        Assert.Equal(["b", "d", "e"], queue.ToListInstance());
        Assert.Equal(["b", "d", "e"], queue.DequeueAll());
        // An empty queue gives the type's default, null for a string, rather than throwing.
        Assert.Null(queue.Dequeue());
        Assert.True(queue.IsEmpty);
    }
}
