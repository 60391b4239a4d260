using System.Collections;
using System.Collections.Concurrent;
using Roost.Platform;

namespace Roost.Game.Sdk;

/// <summary>One piece of main-thread work: the action and, optionally, who hears its failure.</summary>
public sealed class ActionRequest
{
    public required Action MainAction { get; init; }
    public Action<Exception>? ErrorCallBack { get; init; }
}

/// <summary>
/// The SDK's one scene component, on its own persistent object "Tavrin". It runs the work that the
/// SDK's threads post for the main thread, one action per frame; it turns the window's focus (pause)
/// and quit into the SDK's game stop and game continue, and runs the callbacks that modules registered
/// for those moments by priority.
/// </summary>
public sealed class TavrinGameObjectUtils : Component
{
    public const string ObjectName = "Tavrin";

    private static TavrinGameObjectUtils? _instance;
    private static volatile bool _applicationRunning;
    private static State _state = new();

    static TavrinGameObjectUtils()
    {
        // The end of a run ends the SDK's workers, as a quit does.
        Roost.Platform.Hosting.GameRuntime.Stopped += () => _applicationRunning = false;
        Engine.Created += _ =>
        {
            _instance = null;
            _applicationRunning = false;
            _state = new State();
        };
    }

    /// <summary>The main-thread queue (no practical bound).</summary>
    public static LimitQueue<ActionRequest> WaitingAction => _state.WaitingAction;

    /// <summary>True from the component's creation until the app quits; the workers run while it holds.</summary>
    public static bool ApplicationRunning => _applicationRunning;

    /// <summary>True while the game is in the stopped state (background or quit).</summary>
    public bool GameStop { get; private set; }

    /// <summary>The live component, or null before the first <see cref="Instance"/>.</summary>
    public static TavrinGameObjectUtils? Current => _instance.IsAlive() ? _instance : null;

    /// <summary>True when the SDK's scene object exists and the game is stopped.</summary>
    public static bool IsGameStopped => Current?.GameStop ?? false;

    /// <summary>The component on "Tavrin", creating the object on first use. Main thread only.</summary>
    public static TavrinGameObjectUtils Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            var go = GameObject.Find(ObjectName) ?? new GameObject(ObjectName);
            var component = go.GetComponent<TavrinGameObjectUtils>() ?? go.AddComponent<TavrinGameObjectUtils>();
            component.Enabled = true;
            _instance = component;
            return component;
        }
    }

    /// <summary>Queues <paramref name="action"/> for the main thread; callable from any thread.</summary>
    public static void Trigger(Action action, Action<Exception>? onFail = null)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(action);
            WaitingAction.Enqueue(new ActionRequest { MainAction = action, ErrorCallBack = onFail });
        }
        catch (Exception ex)
        {
            if (onFail is not null) onFail(ex);
            else TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
        }
    }

    /// <summary>Starts a stepped routine on the SDK component, from any thread.</summary>
    public static void DoCoroutine(IEnumerator enumerator) => Trigger(() => Instance.StartRoutine(enumerator));

    /// <summary>Attaches a component of kind <typeparamref name="T"/> to the SDK's object unless it has one.</summary>
    public static void AddComponentIfMissing<T>() where T : Component, new() =>
        Trigger(() =>
        {
            var go = Instance.GameObject;
            if (go.GetComponent<T>() is null) go.AddComponent<T>();
        });

    /// <summary>
    /// Registers <paramref name="gameStopAction"/> for the game stop. <paramref name="CallingClass"/> is the
    /// registering module's class (the class of the code that calls): a class registers one stop callback;
    /// later calls are ignored.
    /// </summary>
    public static void OnGameStop(Type CallingClass, int priority, Action gameStopAction) =>
        Register(_state.GameStopAssigned, _state.GameStopAction, CallingClass, priority, gameStopAction);

    /// <summary>As <see cref="OnGameStop"/>, for the game continue.</summary>
    public static void OnGameContinue(Type CallingClass, int priority, Action gameStopAction) =>
        Register(_state.GameContinueAssigned, _state.GameContinueAction, CallingClass, priority, gameStopAction);

    private static void Register(ConcurrentDictionary<Type, byte> assigned, ConcurrentDictionary<int, List<Action>> map, Type CallingClass, int priority, Action action)
    {
        if (!assigned.TryAdd(CallingClass, 0)) return;
        var list = map.GetOrAdd(priority, _ => new List<Action>());
        lock (list) list.Add(action);
    }

    protected override void Awake()
    {
        try
        {
            if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
            {
                Destroy(this);
                return;
            }
            GameStop = false;
            _instance = this;
            _applicationRunning = true;
            DontDestroyOnLoad(GameObject);
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
        }
    }

    protected override void Update()
    {
        ActionRequest? request = null;
        try
        {
            if (!WaitingAction.IsEmpty) request = WaitingAction.Dequeue();
            request?.MainAction();
        }
        catch (Exception ex)
        {
            if (request?.ErrorCallBack is { } onError)
            {
                try { onError(ex); }
                catch (Exception inner) { TavrinLogUtils.Error(inner, TavrinLogUtils.CoreColor); }
            }
            else
            {
                // Nobody asked to hear it: still say so, rather than lose the failure.
                TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Stop("On Game Stop");
        else if (GameStop)
        {
            GameStop = false;
            TavrinLogUtils.Info("On Game Continue", TavrinLogUtils.CoreColor);
            RunCallbacks(_state.GameContinueAction);
        }
    }

    protected override void OnApplicationQuit()
    {
        _applicationRunning = false;
        Stop("On Game Quit");
        // The store's file write was started on its own thread: let it land before the process ends.
        TavrinData.WaitForSaves(TimeSpan.FromSeconds(3));
    }

    private void Stop(string line)
    {
        if (GameStop) return;
        GameStop = true;
        TavrinLogUtils.Info(line, TavrinLogUtils.CoreColor);
        RunCallbacks(_state.GameStopAction);
    }

    private static void RunCallbacks(ConcurrentDictionary<int, List<Action>> map)
    {
        foreach (var (_, list) in map.ToArray().OrderBy(p => p.Key))
        {
            Action[] snapshot;
            lock (list) snapshot = list.ToArray();
            foreach (var callback in snapshot)
            {
                try { callback(); }
                catch (Exception ex) { TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor); }
            }
        }
    }

    private sealed class State
    {
        public readonly LimitQueue<ActionRequest> WaitingAction = new(int.MaxValue);
        public readonly ConcurrentDictionary<int, List<Action>> GameStopAction = new();
        public readonly ConcurrentDictionary<int, List<Action>> GameContinueAction = new();
        public readonly ConcurrentDictionary<Type, byte> GameStopAssigned = new();
        public readonly ConcurrentDictionary<Type, byte> GameContinueAssigned = new();
    }
}
