using Roost.Platform.Storage;
using Roost.Platform.Tweening;

namespace Roost.Platform.Hosting;

/// <summary>Wires a new engine and its services; shared by the window host and the headless host.</summary>
public static class GameRuntime
{
    /// <summary>
    /// Starts opening the device store of the data folder on a worker, so that the window can open meanwhile;
    /// hand the task to <see cref="Start(EngineBackends, string, Task{KeyValueStore}?)"/>.
    /// </summary>
    public static Task<KeyValueStore> BeginOpenStore(string dataFolder)
    {
        DataFolders.PersistentDataPath = dataFolder;
        var path = DataFolders.PreferencesFilePath;
        return Task.Run(() => KeyValueStore.Open(path));
    }

    /// <summary>
    /// Makes the engine current, opens the device store in the data folder (or takes the one
    /// <paramref name="opening"/> is opening) and hooks the tween library in.
    /// </summary>
    public static Engine Start(EngineBackends backends, string dataFolder, Task<KeyValueStore>? opening = null)
    {
        DataFolders.PersistentDataPath = dataFolder;
        var engine = new Engine(backends);
        Engine.Current = engine;
        var store = opening?.GetAwaiter().GetResult() ?? KeyValueStore.Open(DataFolders.PreferencesFilePath);
        DeviceStore.Current = store;
        // Whatever the components wrote on their way to a pause or a quit is flushed to the disk after them:
        // the player may never come back from either.
        engine.PauseChanged += paused => { if (paused) SyncStore(); };
        engine.Quitting += SyncStore;
        var tweens = new TweenManager();
        Tweens.Manager = tweens;
        FrameHooks.Tweens = e => Tweens.Manager.Update(e.Time.DeltaTime, e.Time.UnscaledDeltaTime);
        // A tween whose target goes away dies with it.
        engine.ObjectDestroyed += obj => Tweens.Manager.KillTarget(obj);
        return engine;
    }

    private static void SyncStore()
    {
        try { DeviceStore.Sync(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Raised by <see cref="Stop"/>: the run is over, background work of the game should end.</summary>
    public static event Action? Stopped;

    /// <summary>Closes the store; called once when the program or test ends.</summary>
    public static void Stop()
    {
        try { Stopped?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "A stop listener failed"); }
        try { DeviceStore.Current.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, "Closing the device store failed"); }
    }
}
