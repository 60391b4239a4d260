using Roost.Platform;

namespace Roost.Game.App;

/// <summary>A registered service that has per-scene state to drop when a scene unloads.</summary>
public interface ISceneResettable
{
    void ResetOnSceneUnload();
}

/// <summary>
/// Single instances registered and resolved by type. A registration is either for the current scene
/// (dropped when it unloads) or marked as living across scenes.
/// </summary>
public static class ServiceLocator
{
    private sealed record Entry(object Service, bool LivesAcrossScenes);

    private static readonly Dictionary<Type, Entry> Services = new();
    private static Engine? _hookedEngine;

    static ServiceLocator()
    {
        Engine.Created += _ =>
        {
            Services.Clear();
            _hookedEngine = null;
        };
    }

    /// <summary>Registers (or replaces) the instance for T.</summary>
    public static void Register<T>(T service, bool livesAcrossScenes = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        Services[typeof(T)] = new Entry(service, livesAcrossScenes);
    }

    /// <summary>The instance registered for T, or null.</summary>
    public static T? Resolve<T>() where T : class =>
        Services.TryGetValue(typeof(T), out var e) ? (T)e.Service : null;

    public static bool IsRegistered<T>() where T : class => Services.ContainsKey(typeof(T));

    public static bool Unregister<T>() where T : class => Services.Remove(typeof(T));

    /// <summary>Hooks the current engine's scene unloading to <see cref="OnSceneUnloaded"/>, once per engine.</summary>
    public static void InstallSceneHook()
    {
        var engine = Engine.Current;
        if (ReferenceEquals(_hookedEngine, engine)) return;
        _hookedEngine = engine;
        engine.Scenes.SceneUnloaded += _ => OnSceneUnloaded();
    }

    /// <summary>
    /// Scene unload: every registered service with per-scene state drops it, then every registration
    /// not marked as living across scenes goes.
    /// </summary>
    public static void OnSceneUnloaded()
    {
        foreach (var entry in Services.Values.ToArray())
        {
            if (entry.Service is not ISceneResettable resettable) continue;
            try { resettable.ResetOnSceneUnload(); }
            catch (Exception ex) { Log.Exception(ex, $"Resetting {entry.Service.GetType().Name} on scene unload failed"); }
        }
        foreach (var pair in Services.ToArray())
            if (!pair.Value.LivesAcrossScenes) Services.Remove(pair.Key);
    }
}

/// <summary>
/// Typed message router: a message goes at once to the handlers registered for its exact run-time type,
/// in registration order.
/// </summary>
public sealed class MessageRouter : ISceneResettable
{
    private sealed class Entry
    {
        public Entry(Delegate key, Action<object> invoke)
        {
            Key = key;
            Invoke = invoke;
        }

        public Delegate Key { get; }
        public Action<object> Invoke { get; }
    }

    private readonly Dictionary<Type, List<Entry>> _handlers = new();
    private readonly List<(Type type, Delegate key)> _pendingRemovals = new();
    private int _deliveryDepth;

    /// <summary>Adds a handler for messages of type T; a handler already registered stays registered once.</summary>
    public void AddHandler<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var type = typeof(T);
        // Re-adding a handler whose removal is waiting for the delivery to end simply keeps it.
        if (_pendingRemovals.Remove((type, handler))) return;
        if (!_handlers.TryGetValue(type, out var list))
        {
            list = new List<Entry>(2);
            _handlers[type] = list;
        }
        if (IndexOf(list, handler) >= 0) return;
        list.Add(new Entry(handler, message => handler((T)message)));
    }

    /// <summary>Removes a handler; during a delivery the removal takes effect when the delivery ends.</summary>
    public void RemoveHandler<T>(Action<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var type = typeof(T);
        if (_deliveryDepth > 0)
        {
            if (!_pendingRemovals.Contains((type, handler))) _pendingRemovals.Add((type, handler));
            return;
        }
        RemoveNow(type, handler);
    }

    /// <summary>
    /// Delivers the message to every handler of its exact type. A handler that fails is logged and the
    /// remaining handlers of this message are skipped.
    /// </summary>
    public void RaiseMessage(object message)
    {
        if (message is null)
        {
            Log.Error("MessageRouter: a null message was raised");
            return;
        }
        var type = message.GetType();
        if (!_handlers.TryGetValue(type, out var list) || list.Count == 0) return;
        var snapshot = list.ToArray();
        _deliveryDepth++;
        try
        {
            foreach (var entry in snapshot)
            {
                try
                {
                    entry.Invoke(message);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"MessageRouter: a handler of {type.Name} failed; the rest of this delivery is skipped");
                    break;
                }
            }
        }
        finally
        {
            if (--_deliveryDepth == 0) ApplyPendingRemovals();
        }
    }

    /// <summary>Drops every handler.</summary>
    public void Reset()
    {
        _handlers.Clear();
        _pendingRemovals.Clear();
    }

    void ISceneResettable.ResetOnSceneUnload() => Reset();

    /// <summary>How many handlers are registered for T (pending removals still count).</summary>
    public int HandlerCount<T>() => _handlers.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    private void ApplyPendingRemovals()
    {
        if (_pendingRemovals.Count == 0) return;
        var pending = _pendingRemovals.ToArray();
        _pendingRemovals.Clear();
        foreach (var (type, key) in pending) RemoveNow(type, key);
    }

    private void RemoveNow(Type type, Delegate key)
    {
        if (!_handlers.TryGetValue(type, out var list)) return;
        int i = IndexOf(list, key);
        if (i < 0) return;
        list.RemoveAt(i);
        if (list.Count == 0) _handlers.Remove(type);
    }

    private static int IndexOf(List<Entry> list, Delegate key)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Key.Equals(key)) return i;
        return -1;
    }
}

/// <summary>Static facade of the typed message router; every call resolves the router from the registry.</summary>
public static class GameUtils
{
    /// <summary>
    /// Registers the router as living across scenes and hooks scene unloading, which drops the router's
    /// handlers and the registry's per-scene registrations. The app root calls it before the first scene.
    /// </summary>
    public static MessageRouter InstallRouter()
    {
        var router = ServiceLocator.Resolve<MessageRouter>();
        if (router is null)
        {
            router = new MessageRouter();
            ServiceLocator.Register(router, livesAcrossScenes: true);
        }
        ServiceLocator.InstallSceneHook();
        return router;
    }

    /// <summary>The registered router; installed on first use when the start-up did not do it.</summary>
    public static MessageRouter Router
    {
        get
        {
            var router = ServiceLocator.Resolve<MessageRouter>();
            if (router is not null) return router;
            Log.Warning("GameUtils: the message router was not installed; installing it now");
            return InstallRouter();
        }
    }

    public static void RaiseMessage(object message) => Router.RaiseMessage(message);

    public static void AddHandler<T>(Action<T> handler) => Router.AddHandler(handler);

    public static void RemoveHandler<T>(Action<T> handler) => Router.RemoveHandler(handler);

    /// <summary>A stream of messages of type T, built from the add and remove pair.</summary>
    public static IObservable<T> AsObservable<T>() => new HandlerObservable<T>();

    private sealed class HandlerObservable<T> : IObservable<T>
    {
        public IDisposable Subscribe(IObserver<T> observer)
        {
            ArgumentNullException.ThrowIfNull(observer);
            Action<T> handler = observer.OnNext;
            AddHandler(handler);
            return new Subscription(() => RemoveHandler(handler));
        }
    }

    private sealed class Subscription : IDisposable
    {
        private Action? _dispose;

        public Subscription(Action dispose) => _dispose = dispose;

        public void Dispose()
        {
            var d = _dispose;
            _dispose = null;
            d?.Invoke();
        }
    }
}

/// <summary>Messages of the typed router.</summary>
public static class GameEvent
{
    /// <summary>Sent after a completed purchase has been granted. Receivers only refresh; no field is read.</summary>
    public sealed class OnIAPSucsses
    {
        public string googleItemID = "";
    }
}
