using System.Collections.Concurrent;

namespace Roost.Game.Sdk;

/// <summary>A queued action of the SDK's pool. A failure never escapes <see cref="Invoke"/>.</summary>
public abstract class ActionWarp
{
    private volatile bool _isDone;

    protected ActionWarp(Action action) => Action = action;

    public Action Action { get; }

    /// <summary>True once the action ran, whether it succeeded or failed.</summary>
    public bool IsDone { get => _isDone; internal set => _isDone = value; }

    public Exception? Exception { get; private set; }

    public abstract bool CanInvoke();

    public virtual void OnFinish() { }

    public void Invoke()
    {
        try
        {
            Action();
        }
        catch (Exception ex)
        {
            Exception = ex;
            TavrinLogUtils.Warning(ex, TavrinLogUtils.CoreColor);
        }
        IsDone = true;
    }
}

public sealed class OneTimeAction(Action action) : ActionWarp(action)
{
    public override bool CanInvoke() => true;
}

public sealed class DelayAction(Action action, TimeSpan delay) : ActionWarp(action)
{
    public long CreateTime { get; } = TavrinTimeUtils.CurrentTimeMillis();
    public TimeSpan DelayTime { get; } = delay;

    public override bool CanInvoke() => CreateTime + (long)DelayTime.TotalMilliseconds < TavrinTimeUtils.CurrentTimeMillis();
}

/// <summary>Runs every <see cref="TimeSpan"/> for the rest of the run; due at once after it is first scheduled.</summary>
public sealed class ScheduleAction(Action action, TimeSpan period) : ActionWarp(action)
{
    private long _period = period.Ticks;

    public TimeSpan TimeSpan { get => new(Interlocked.Read(ref _period)); set => Interlocked.Exchange(ref _period, value.Ticks); }
    public long LastInvokeMillis { get; private set; }

    public override bool CanInvoke() => LastInvokeMillis + (long)TimeSpan.TotalMilliseconds < TavrinTimeUtils.CurrentTimeMillis();

    public override void OnFinish()
    {
        LastInvokeMillis = TavrinTimeUtils.CurrentTimeMillis();
        TavrinThreadUtils.Requeue(this);
    }
}

/// <summary>
/// The SDK's pool of at most two worker threads over one queue of one-time, delayed and scheduled
/// actions, plus the hand-over of work to the main thread. Workers end when the app quits.
/// </summary>
public static class TavrinThreadUtils
{
    public const int MaxPoolSize = 2;
    public const int MinPoolSize = 1;
    public static readonly TimeSpan KeepAliveTime = TimeSpan.FromSeconds(5);

    /// <summary>A worker's pause between passes with nothing due.</summary>
    internal const int IdleSleepMillis = 1000;

    private static readonly List<Thread> ThreadPool = new();
    private static int _starting;
    private static int _generation;
    private static LimitQueue<ActionWarp> ActionQueue = new(int.MaxValue);
    private static ConcurrentDictionary<Action, ScheduleAction> ScheduleMap = new();

    static TavrinThreadUtils()
    {
        // A fresh engine is a new run: the old workers see the new generation and end.
        Roost.Platform.Engine.Created += _ => Reset();
    }

    /// <summary>Workers registered and running now.</summary>
    public static int PoolSize
    {
        get { lock (ThreadPool) return ThreadPool.Count; }
    }

    /// <summary>Actions waiting in the worker queue.</summary>
    public static int Queued => ActionQueue.Count;

    public static OneTimeAction Execute(Action action)
    {
        var warp = new OneTimeAction(action);
        ActionQueue.Enqueue(warp);
        CreateThreadIfNeed();
        return warp;
    }

    public static DelayAction Execute(Action action, TimeSpan delay)
    {
        var warp = new DelayAction(action, delay);
        ActionQueue.Enqueue(warp);
        CreateThreadIfNeed();
        return warp;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at one action per frame; the wrapper's IsDone turns true after it ran.</summary>
    public static OneTimeAction MainThread(Action action)
    {
        var warp = new OneTimeAction(action);
        TavrinGameObjectUtils.Trigger(() =>
        {
            warp.Invoke();
            warp.OnFinish();
        });
        CreateThreadIfNeed();
        return warp;
    }

    public static DelayAction MainThread(Action action, TimeSpan delay)
    {
        var warp = new DelayAction(() => MainThread(action), delay);
        ActionQueue.Enqueue(warp);
        CreateThreadIfNeed();
        return warp;
    }

    /// <summary>Repeats <paramref name="action"/> every <paramref name="timeSpan"/>; scheduling it again only changes the period.</summary>
    public static ScheduleAction? Schedule(Action action, TimeSpan timeSpan)
    {
        try
        {
            bool added = false;
            var entry = ScheduleMap.AddOrUpdate(action,
                a => { added = true; return new ScheduleAction(a, timeSpan); },
                (_, existing) => { existing.TimeSpan = timeSpan; return existing; });
            if (added)
            {
                ActionQueue.Enqueue(entry);
                CreateThreadIfNeed();
            }
            return entry;
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Warning("Schedule fail", TavrinLogUtils.CoreColor);
            TavrinLogUtils.Warning(ex, TavrinLogUtils.CoreColor);
            return null;
        }
    }

    internal static void Requeue(ActionWarp warp) => ActionQueue.Enqueue(warp);

    private static void CreateThreadIfNeed()
    {
        if (ActionQueue.IsEmpty) return;
        lock (ThreadPool)
        {
            // Workers being started count too, so a burst of enqueues never starts a third.
            if (ThreadPool.Count + _starting >= MaxPoolSize) return;
            CreateNewThread();
        }
    }

    // Starts one more worker (under the pool's lock).
    private static void CreateNewThread()
    {
        try
        {
            int generation = _generation;
            var thread = new Thread(() => Work(generation)) { IsBackground = true, Name = "Tavrin worker" };
            _starting++;
            thread.Start();
        }
        catch (Exception ex)
        {
            _starting = Math.Max(0, _starting - 1);
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
        }
    }

    private static bool Running(int generation) => TavrinGameObjectUtils.ApplicationRunning && generation == Volatile.Read(ref _generation);

    private static void Work(int generation)
    {
        var self = Thread.CurrentThread;
        lock (ThreadPool)
        {
            _starting = Math.Max(0, _starting - 1);
            ThreadPool.Add(self);
        }
        var queue = ActionQueue;
        try
        {
            long idle = 0;
            while (Running(generation))
            {
                bool ran = false;
                int n = queue.Count;
                for (int i = 0; i < n && !queue.IsEmpty && Running(generation); i++)
                {
                    var item = queue.Dequeue();
                    if (item is null) continue;
                    if (item.CanInvoke())
                    {
                        item.Invoke();
                        item.OnFinish();
                        ran = true;
                    }
                    else queue.Enqueue(item);
                }
                if (ran)
                {
                    idle = 0;
                    continue;
                }
                lock (ThreadPool)
                {
                    if (idle > (long)KeepAliveTime.TotalMilliseconds && ThreadPool.Count >= MaxPoolSize) break;
                }
                Thread.Sleep(IdleSleepMillis);
                idle += IdleSleepMillis;
            }
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
        }
        finally
        {
            lock (ThreadPool) ThreadPool.Remove(self);
        }
    }

    private static void Reset()
    {
        lock (ThreadPool)
        {
            _generation++;
            _starting = 0;
            ThreadPool.Clear();
        }
        ActionQueue = new LimitQueue<ActionWarp>(int.MaxValue);
        ScheduleMap = new ConcurrentDictionary<Action, ScheduleAction>();
    }
}
