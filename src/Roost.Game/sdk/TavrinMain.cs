using System.Collections.Concurrent;
using System.Reflection;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Sdk;

/// <summary>One start-up step of the SDK. Lower priorities start first; steps of one priority may run side by side.</summary>
public interface ITavrinInitializer
{
    int Priority { get; }

    /// <summary>Runs on an SDK worker thread; hand main-thread work to <see cref="TavrinMain.RunOnMainThread"/>.</summary>
    void Initialize();
}

/// <summary>A step that also hears the application pause (stop) and resume (continue), by priority.</summary>
public interface ITavrinLifecycle
{
    int Priority { get; }
    void OnStop();
    void OnContinue();
}

/// <summary>
/// The in-house SDK's start: once per run it records its paths and the main thread, creates its scene object
/// (which empties the SDK's main-thread queue every frame and relays pause, resume and quit), finds its
/// initialisers and runs them by priority on its worker pool; <see cref="InitComplete"/> is set when all
/// have finished. A failing step is logged and the others go on.
/// </summary>
public static class TavrinMain
{
    public const string SCENE_OBJECT_NAME = "TavrinSdk";
    public const int WORKER_COUNT = 2;

    private static int _started;
    private static volatile bool _initComplete;
    private static volatile bool _isRunning;
    private static int _generation;
    private static TavrinWorkerPool _workers = TavrinWorkerPool.Stopped;
    private static readonly ConcurrentQueue<Action> MainQueue = new();
    private static readonly List<ITavrinLifecycle> Lifecycles = new();

    static TavrinMain()
    {
        // A fresh engine (a new run or a test host) is a new run of the SDK: the old workers end.
        Engine.Created += _ => Reset();
    }

    /// <summary>True once every initialiser has finished. Written by a worker, read by the main thread.</summary>
    public static bool InitComplete => _initComplete;

    /// <summary>False once the application stops; the workers end then.</summary>
    public static bool IsRunning => _isRunning;

    public static string PersistentDataPath { get; private set; } = "";
    public static string StreamingAssetsPath { get; private set; } = "";
    public static int MainThreadId { get; private set; }

    /// <summary>The SDK's pool of at most two worker threads.</summary>
    internal static TavrinWorkerPool Workers => _workers;

    public static void Init()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        try
        {
            PersistentDataPath = DataFolders.PersistentDataPath;
            StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
            MainThreadId = Environment.CurrentManagedThreadId;
            TavrinLogger.Info(TavrinLogger.Module.Core, "Sdk Initialize Started");
            _isRunning = true;
            _workers = new TavrinWorkerPool(WORKER_COUNT);

            var go = new GameObject(SCENE_OBJECT_NAME);
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<TavrinRunner>();

            var steps = Discover();
            lock (Lifecycles)
            {
                Lifecycles.Clear();
                Lifecycles.AddRange(steps.OfType<ITavrinLifecycle>().OrderBy(l => l.Priority));
            }
            var groups = steps.GroupBy(s => s.Priority).OrderBy(g => g.Key).Select(g => g.ToArray()).ToArray();
            StartGroup(groups, 0, _generation);
        }
        catch (Exception ex)
        {
            TavrinLogger.Error(TavrinLogger.Module.Core, "Sdk initialisation failed: " + ex.Message);
        }
    }

    /// <summary>Queues work for the main thread; the SDK's scene object runs it in the next frame.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        MainQueue.Enqueue(action);
    }

    internal static void DrainMainThreadQueue()
    {
        int count = MainQueue.Count;
        for (int i = 0; i < count && MainQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Core, "Main-thread task failed: " + ex.Message); }
        }
    }

    internal static void OnPause(bool paused)
    {
        ITavrinLifecycle[] list;
        lock (Lifecycles) list = Lifecycles.ToArray();
        foreach (var step in list)
        {
            try
            {
                if (paused) step.OnStop();
                else step.OnContinue();
            }
            catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Core, $"{step.GetType().Name} {(paused ? "stop" : "continue")} failed: {ex.Message}"); }
        }
    }

    internal static void OnQuit()
    {
        OnPause(true);
        _isRunning = false;
        _workers.Stop();
    }

    // Each priority group runs on the pool; the next group starts when the last step of this one ends.
    private static void StartGroup(ITavrinInitializer[][] groups, int index, int generation)
    {
        if (generation != _generation) return;
        if (index >= groups.Length)
        {
            _initComplete = true;
            TavrinLogger.Info(TavrinLogger.Module.Core, "Sdk Initialize Completed");
            // Records queued during start-up can go now.
            RunOnMainThread(() => _ = DWHLog.Log);
            return;
        }
        var group = groups[index];
        int left = group.Length;
        foreach (var step in group)
        {
            bool queued = _workers.Enqueue(() =>
            {
                try { step.Initialize(); }
                catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Core, $"{step.GetType().Name} failed: {ex.Message}"); }
                if (Interlocked.Decrement(ref left) == 0) StartGroup(groups, index + 1, generation);
            });
            if (!queued) return; // the application stopped
        }
    }

    private static List<ITavrinInitializer> Discover()
    {
        var found = new List<ITavrinInitializer>();
        foreach (var type in typeof(TavrinMain).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(ITavrinInitializer).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) is not { } ctor) continue;
            try { found.Add((ITavrinInitializer)ctor.Invoke(null)); }
            catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Core, $"{type.Name} not created: {ex.Message}"); }
        }
        return found.OrderBy(s => s.Priority).ThenBy(s => s.GetType().Name, StringComparer.Ordinal).ToList();
    }

    private static void Reset()
    {
        Interlocked.Increment(ref _generation);
        _workers.Stop();
        _workers = TavrinWorkerPool.Stopped;
        _isRunning = false;
        _initComplete = false;
        MainQueue.Clear();
        lock (Lifecycles) Lifecycles.Clear();
        Interlocked.Exchange(ref _started, 0);
    }
}

/// <summary>The SDK's scene object: empties its main-thread queue every frame and relays pause, resume and quit.</summary>
public sealed class TavrinRunner : Component
{
    protected override void Update() => TavrinMain.DrainMainThreadQueue();

    protected override void OnApplicationPause(bool paused) => TavrinMain.OnPause(paused);

    protected override void OnApplicationQuit() => TavrinMain.OnQuit();
}

/// <summary>A tiny pool of background threads fed from one queue; stopping lets them finish the current job and end.</summary>
internal sealed class TavrinWorkerPool
{
    public static readonly TavrinWorkerPool Stopped = new(0);

    private readonly BlockingCollection<Action> _jobs = new();

    public TavrinWorkerPool(int threads)
    {
        if (threads == 0) _jobs.CompleteAdding();
        for (int i = 0; i < threads; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = "Tavrin worker " + (i + 1) };
            thread.Start();
        }
    }

    public bool Enqueue(Action job)
    {
        try
        {
            _jobs.Add(job);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Stop()
    {
        if (!_jobs.IsAddingCompleted) _jobs.CompleteAdding();
    }

    private void Work()
    {
        try
        {
            foreach (var job in _jobs.GetConsumingEnumerable())
            {
                try { job(); }
                catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Worker, "Job failed: " + ex.Message); }
            }
        }
        catch (ObjectDisposedException) { }
    }
}
