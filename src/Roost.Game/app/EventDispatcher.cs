using System.Diagnostics.CodeAnalysis;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Ids of the UI event bus. Values 1, 2 and 3 carry two names each; listeners are keyed by the value,
/// so a listener under either name hears posts under both.
/// </summary>
public enum EventID
{
    NONE = 0,
    CAT_MOVE_ON_BOARD_BEGIN = 1,
    CAT_MOVE_ON_BOARD_COMPLETED = 2,
    MOVE_COMPLETED = 3,
    PLAYER_DEAD = 1,
    PLAYER_RESPAWN = 2,
    DISABLE_OUTLINE_BIRD = 3,
    BUY_PRODUCT_SUCCESS_FIRST = 4,
    BUY_PRODUCT_SUCCESS = 5,
    CHANGE_LANGUAGE = 6,
    REMOVE_ADS = 7,
    FLY_OUT_RANDOM = 8,
    MINI_GAME_CONNECT_CAT_EGG = 9,
    MINI_GAME_TRIPLE_BIRD_EGG = 10,
    ON_LOGIN_GG_OR_FB_COMPLETE = 11,
    RELOAD_NAME = 12,
    RELOAD_AVATAR = 13,
    LOAD_AVATAR_SUCCESS = 14,
    CLAIM_TICKIT_PVP = 15,
    ADD_BIRD_TO_HOME_DECOR = 16,
    BIRD_SHOP_INIT_STATE = 17,
    CHANGE_COIN = 18,
    NOT_ENOUGH_COIN_TO_BUY = 19,
    BIRD_READY_TO_EAT = 20,
    CHANGE_GEM = 21,
    BUY_COMPLETE_IAP_BIRD_HOMEDECOR = 22,
    TICKIT_PLAY_WITH_BIRD_HOME_DECOR = 23,
    CHANGE_SCORE_HAPPY = 24,
    UPDATE_NAME_AVATAR = 25,
    NOT_ENOUGH_GEM_TO_BUY = 26,

    QUEST_UPDATE = 1000,

    // Quest and achievement triggers.
    FEEDING_BIRD = 1001,
    SHOWER_BIRD = 1002,
    GROMMING_BIRD = 1003,
    PLAY_MUSIC_BIRD = 1004,
    UPDATE_BIRD = 1005,
    UPSTAR_BIRD = 1006,
    UNLOCK_BIRD = 1007,
    AWAKE_BIRD = 1008,
    DEFUSE_BOMB = 1009,
    PASS_LEVEL = 1010,
    OPEN_CHEST = 1011,
    OWN_BIRD_SKIN = 1012,
    OWN_BRANCH_SKIN = 1013,
    OWN_THEME_SKIN = 1014,
    OWN_DECOR = 1015,
    UPDATE_HAPPY_POINT = 1016,
}

/// <summary>
/// The UI event bus. Its object is made on first use in the active scene and goes with that scene,
/// so every listener is dropped at each scene load. Components register when they start or are
/// enabled and remove themselves when they are disabled or destroyed.
/// </summary>
public sealed class EventDispatcher : Component
{
    private static EventDispatcher? _instance;

    static EventDispatcher()
    {
        Engine.Created += _ => _instance = null;
    }

    private readonly Dictionary<int, List<Action<object?>>> _listeners = new();

    /// <summary>
    /// The bus of the active scene, made when missing. Null only while a scene is being unloaded:
    /// a bus made then would be stranded in the scene that is going away.
    /// </summary>
    public static EventDispatcher? Instance
    {
        get
        {
            if (IsLive(_instance)) return _instance;
            // A bus left in a scene that has gone (made while it was being torn down) must not be reused.
            if (_instance.IsAlive()) DestroyImmediate(_instance.GameObject);
            _instance = null;
            if (!SceneManager.ActiveScene.IsLoaded) return null;
            var go = new GameObject(nameof(EventDispatcher));
            _instance = go.AddComponent<EventDispatcher>();
            return _instance;
        }
    }

    /// <summary>True when the active scene already has a bus.</summary>
    public static bool HasInstance => IsLive(_instance);

    private static bool IsLive([NotNullWhen(true)] EventDispatcher? bus) =>
        bus.IsAlive() && bus.GameObject.Scene is { IsLoaded: true };

    /// <summary>Adds a listener for the id; adding the same listener twice keeps one registration.</summary>
    public static void RegisterListener(EventID id, Action<object?> callback)
    {
        var bus = Instance;
        if (bus is null)
        {
            Log.Warning($"EventDispatcher: no scene to listen in for {id}");
            return;
        }
        bus.Add(id, callback);
    }

    /// <summary>Removes a listener; an unknown one only writes a log line. Never makes a bus.</summary>
    public static void RemoveListener(EventID id, Action<object?> callback)
    {
        if (!IsLive(_instance))
        {
            Log.Info($"EventDispatcher: no bus to remove a listener of {id} from");
            return;
        }
        _instance.Remove(id, callback);
    }

    /// <summary>Calls every listener of the id at once, in registration order, with the argument.</summary>
    public static void PostEvent(EventID id, object? param = null)
    {
        if (!IsLive(_instance))
        {
            Log.Info($"EventDispatcher: {id} posted without listeners");
            return;
        }
        _instance.Post(id, param);
    }

    /// <summary>How many listeners the active scene's bus holds for the id.</summary>
    public static int ListenerCount(EventID id) =>
        IsLive(_instance) && _instance._listeners.TryGetValue((int)id, out var list) ? list.Count : 0;

    private void Add(EventID id, Action<object?> callback)
    {
        if (!_listeners.TryGetValue((int)id, out var list))
        {
            list = new List<Action<object?>>(2);
            _listeners[(int)id] = list;
        }
        if (list.Contains(callback)) return;
        list.Add(callback);
    }

    private void Remove(EventID id, Action<object?> callback)
    {
        if (_listeners.TryGetValue((int)id, out var list) && list.Remove(callback))
        {
            if (list.Count == 0) _listeners.Remove((int)id);
            return;
        }
        Log.Info($"EventDispatcher: removing a listener of {id} that was not registered");
    }

    private void Post(EventID id, object? param)
    {
        if (!_listeners.TryGetValue((int)id, out var list) || list.Count == 0)
        {
            Log.Info($"EventDispatcher: {id} posted without listeners");
            return;
        }
        // A listener may add or remove listeners while we call them; this post reaches the ones registered now.
        foreach (var callback in list.ToArray())
        {
            try { callback(param); }
            catch (Exception ex) { Log.Exception(ex, $"EventDispatcher: a listener of {id} failed"); }
        }
    }

    protected override void OnDestroy()
    {
        _listeners.Clear();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>Shorthands so components can write <c>this.RegisterListener(...)</c>.</summary>
public static class EventDispatcherExtensions
{
    public static void RegisterListener(this Component listener, EventID id, Action<object?> callback) =>
        EventDispatcher.RegisterListener(id, callback);

    public static void RemoveListener(this Component listener, EventID id, Action<object?> callback) =>
        EventDispatcher.RemoveListener(id, callback);

    public static void PostEvent(this Component sender, EventID id, object? param = null) =>
        EventDispatcher.PostEvent(id, param);
}
