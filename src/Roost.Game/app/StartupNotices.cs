using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Notices for the player, posted by localisation key from anywhere, at any time, on any thread: before the
/// engine exists (the desktop program, once it knows the data folder), during the boot, or in play. Each
/// posted notice is shown once, in the language current when it shows, in a <see cref="NoticeBox"/> over the
/// level scene: when that scene loads, or at the next frame when it is up already; several show one after
/// another, each after the player closed the one before. A key already waiting is not queued twice.
/// </summary>
public static class StartupNotices
{
    /// <summary>The data folder could not be used: this run's progress goes to a temporary folder.</summary>
    public const string DataTemporary = "s_notice_data_temporary";
    /// <summary>Another Roost window has the player's data (shown by the desktop program's own window).</summary>
    public const string DataInUse = "s_notice_data_in_use";
    /// <summary>The saved progress was damaged and came back from the cloud save.</summary>
    public const string ProgressRestored = "s_notice_progress_restored";
    /// <summary>The saved progress was damaged and could not be restored; the damaged file was kept aside.</summary>
    public const string ProgressLost = "s_notice_progress_lost";

    private static readonly object Gate = new();
    private static readonly List<string> Waiting = new();
    private static Engine? _attached;
    private static NoticeBox? _open;

    static StartupNotices()
    {
        // Notices posted before an engine exists wait for it, and show once its level scene loads.
        Engine.Created += _ =>
        {
            _attached = null;
            _open = null;
            Attach();
        };
    }

    /// <summary>The keys posted and not shown yet, oldest first.</summary>
    public static IReadOnlyList<string> Pending
    {
        get { lock (Gate) return Waiting.ToArray(); }
    }

    /// <summary>Queues the notice of <paramref name="key"/>; an empty key is ignored with a log line.</summary>
    public static void Post(string key)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Warning("Notices: a notice without a key was not posted");
            return;
        }
        lock (Gate)
        {
            if (Waiting.Contains(key)) return;
            Waiting.Add(key);
        }
        Log.Info($"Notices: '{key}' posted");
        // Shows at the next frame when the level is up already (a no-op before any engine runs).
        MainThread.Post(ShowIfLevelIsUp);
    }

    /// <summary>Drops every waiting notice (a test's clean-up).</summary>
    public static void Clear()
    {
        lock (Gate) Waiting.Clear();
    }

    private static void Attach()
    {
        var engine = Engine.Current;
        if (ReferenceEquals(_attached, engine)) return;
        _attached = engine;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != SceneName.GAME_PLAY) return;
        // A box that was open went with the scene before; its notice counts as shown.
        _open = null;
        ShowNext();
    }

    private static void ShowIfLevelIsUp()
    {
        Attach();
        if (SceneManager.ActiveScene?.Name == SceneName.GAME_PLAY) ShowNext();
    }

    private static void ShowNext()
    {
        if (_open.IsAlive() && _open.GameObject.IsAlive() && _open.GameObject.ActiveSelf) return;
        string key;
        lock (Gate)
        {
            if (Waiting.Count == 0) return;
            key = Waiting[0];
            Waiting.RemoveAt(0);
        }
        if (!Localization.TryGet(key, out _)) Log.Warning($"Notices: '{key}' has no text in any language; its key is shown");
        Log.Info($"Notices: showing '{key}'");
        var box = NoticeBox.Open(key);
        _open = box;
        // The next one once this one is closed, at the next frame.
        box.OnCloseBox = () => MainThread.Post(ShowIfLevelIsUp);
    }
}
