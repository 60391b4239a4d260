using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Sdk;

/// <summary>An SDK module that takes part in start-up.</summary>
public interface ITavrinInit
{
    /// <summary>Initialises the module; may block and may throw.</summary>
    void Init();

    /// <summary>The module's place in the start-up order; lower runs earlier.</summary>
    int GetPriority();

    /// <summary>True when <see cref="Init"/> must run on the main thread.</summary>
    bool InitInMainThread();
}

/// <summary>
/// The SDK's entry point. <see cref="Init"/> (once, on the main thread) records the data folder, creates
/// the SDK's scene object, builds the module registry and initialises the modules one after another on a
/// worker, lowest priority first; modules that need the engine run on the main thread while the worker
/// waits. <see cref="InitComplete"/> is set when every module has been processed.
/// </summary>
public static class TavrinMain
{
    /// <summary>The name of the SDK's scene object.</summary>
    public const string SCENE_OBJECT_NAME = TavrinGameObjectUtils.ObjectName;

    /// <summary>The most workers the SDK runs.</summary>
    public const int WORKER_COUNT = TavrinThreadUtils.MaxPoolSize;

    /// <summary>The worker's pause between looks at a main-thread module.</summary>
    public const int MainThreadPollMillis = 100;

    private static int _initStarted;
    private static volatile bool _initComplete;
    private static string? _persistentDataPath;
    private static int _generation;

    static TavrinMain()
    {
        // The end of a run stops its start-up chain; a fresh engine (a new run or a test host) is a new run.
        Roost.Platform.Hosting.GameRuntime.Stopped += () => Interlocked.Increment(ref _generation);
        Engine.Created += _ =>
        {
            Interlocked.Increment(ref _generation);
            Volatile.Write(ref _initStarted, 0);
            _initComplete = false;
            _persistentDataPath = null;
            ModuleOverride = null;
            lock (PriorityToInstances) PriorityToInstances.Clear();
        };
    }

    /// <summary>
    /// The program's module classes, in registration order. Each entry creates one instance; a class that
    /// can only be made through a subclass (the configuration base) is listed by its concrete subclass.
    /// </summary>
    public static readonly IReadOnlyList<(Type type, Func<ITavrinInit> create)> ModuleClasses =
    [
        (typeof(TavrinData), () => new TavrinData()),
        (typeof(TavrinInfoUtils), () => new TavrinInfoUtils()),
        (typeof(RealConfig), () => new RealConfig()),
        (typeof(PlayTimeCounter), () => new PlayTimeCounter()),
        (typeof(RetentionCounter), () => new RetentionCounter()),
        (typeof(DwhMessage.TavrinMessageInit), () => new DwhMessage.TavrinMessageInit()),
        (typeof(DWHLog), () => new DWHLog()),
    ];

    /// <summary>Tests put their own module table here; null uses <see cref="ModuleClasses"/>.</summary>
    internal static IReadOnlyList<(Type type, Func<ITavrinInit> create)>? ModuleOverride { get; set; }

    /// <summary>Priority to the modules of that priority, in registration order; walked in ascending priority.</summary>
    public static SortedDictionary<int, List<ITavrinInit>> PriorityToInstances { get; } = new();

    /// <summary>True once a start-up is under way; false again when the whole chain failed.</summary>
    public static bool InitStarted => Volatile.Read(ref _initStarted) == 1;

    /// <summary>True once every module has been processed (also when single modules failed).</summary>
    public static bool InitComplete => _initComplete;

    /// <summary>True while the SDK's workers may run (the app has not quit).</summary>
    public static bool IsRunning => TavrinGameObjectUtils.ApplicationRunning;

    /// <summary>The app's persistent data folder as recorded at start-up (the engine's folder before that).</summary>
    public static string PersistentDataPath => _persistentDataPath ?? DataFolders.PersistentDataPath;

    /// <summary>The app's read-only data shipped beside the program.</summary>
    public static string StreamingAssetsPath => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The managed id of the thread that started the SDK (0 before <see cref="Init"/>).</summary>
    public static int MainThreadId { get; private set; }

    /// <summary>Queues work for the main thread; the SDK's scene object runs one such action per frame.</summary>
    public static void RunOnMainThread(Action action) => TavrinGameObjectUtils.Trigger(action);

    public static void Init()
    {
        // Claimed before anything is queued, so a fast failure's reset can never be overwritten.
        if (Interlocked.CompareExchange(ref _initStarted, 1, 0) != 0) return;
        int generation = Volatile.Read(ref _generation);
        _persistentDataPath = DataFolders.PersistentDataPath;
        MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            TavrinLogUtils.Info("Sdk Initialize Started", TavrinLogUtils.CoreColor);
            _initComplete = false;
            _ = TavrinGameObjectUtils.Instance;
            GetTavrinInitInstances();
            CallInit(generation);
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
            Volatile.Write(ref _initStarted, 0);
        }
    }

    private static void GetTavrinInitInstances()
    {
        lock (PriorityToInstances)
        {
            PriorityToInstances.Clear();
            foreach (var (type, create) in ModuleOverride ?? ModuleClasses)
            {
                try
                {
                    var module = create();
                    int priority = module.GetPriority();
                    if (!PriorityToInstances.TryGetValue(priority, out var list)) PriorityToInstances[priority] = list = new List<ITavrinInit>();
                    list.Add(module);
                }
                catch (Exception ex)
                {
                    TavrinLogUtils.Error($"{type.Name} not registered: {ex.Message}", TavrinLogUtils.CoreColor);
                }
            }
        }
    }

    private static void CallInit(int generation)
    {
        TavrinLogUtils.Info("Tavrin Main start initializing", TavrinLogUtils.CoreColor);
        TavrinThreadUtils.Execute(() => RunModules(generation));
    }

    private static void RunModules(int generation)
    {
        try
        {
            ITavrinInit[] ordered;
            lock (PriorityToInstances) ordered = PriorityToInstances.Values.SelectMany(l => l).ToArray();
            foreach (var module in ordered)
            {
                if (generation != Volatile.Read(ref _generation)) return;
                string name = NameOf(module);
                try
                {
                    if (module.InitInMainThread())
                    {
                        var posted = TavrinThreadUtils.MainThread(() =>
                        {
                            if (generation != Volatile.Read(ref _generation)) return;
                            module.Init();
                            TavrinLogUtils.Info(name + " init complete", TavrinLogUtils.CoreColor);
                        });
                        while (!posted.IsDone)
                        {
                            if (!TavrinGameObjectUtils.ApplicationRunning || generation != Volatile.Read(ref _generation)) return;
                            Thread.Sleep(MainThreadPollMillis);
                        }
                    }
                    else
                    {
                        module.Init();
                        if (generation != Volatile.Read(ref _generation)) return;
                        TavrinLogUtils.Info(name + " init complete", TavrinLogUtils.CoreColor);
                    }
                }
                catch (Exception ex)
                {
                    TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
                }
            }
            if (generation != Volatile.Read(ref _generation)) return;
            TavrinLogUtils.Info("Initialize complete", TavrinLogUtils.CoreColor);
            _initComplete = true;
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
            if (generation == Volatile.Read(ref _generation)) Volatile.Write(ref _initStarted, 0);
        }
    }

    private static string NameOf(ITavrinInit module) => module.GetType().Name;
}
