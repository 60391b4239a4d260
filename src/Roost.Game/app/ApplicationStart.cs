using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The start of the process, run by the engine right before the first scene is built: the typed message
/// router and its scene-unload reset, the key set of the last activated remote configuration, and the two
/// start-up services.
/// </summary>
public static class ApplicationStart
{
    /// <summary>Once per process, before the first scene.</summary>
    public static void OnStartBeforeSceneLoad()
    {
        RegisterSceneEvent();
        RegisterServices();
    }

    /// <summary>
    /// Registers the router as living across scenes and hooks the engine's scene events: every unload drops
    /// the router's handlers and every registration not marked as living across scenes.
    /// </summary>
    public static void RegisterSceneEvent()
    {
        GameUtils.InstallRouter();
        BootJournal.Record("router");
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene) { }

    /// <summary>
    /// Reloads the remote key set unless this is still the first launch after installation (the flag is
    /// cleared once the analytics service has started), then starts the reachability watch and the language.
    /// </summary>
    public static void RegisterServices()
    {
        if (!UseProfile.IsFirstTimeInstall)
        {
            RemoteConfigController.ReloadFirebaseKeys();
            BootJournal.Record("reload remote keys");
        }
        RegisterService<GameServices>();
        RegisterService<LocalizeService>();
    }

    /// <summary>Takes the single instance of T, initialises it and returns it; a failing start-up is logged and the boot goes on.</summary>
    public static T RegisterService<T>() where T : SingletonClass<T>, IService, new()
    {
        var service = SingletonClass<T>.Instance;
        BootJournal.Record(typeof(T).Name + ".Init");
        try { service.Init(); }
        catch (Exception ex) { Log.Exception(ex, $"Start-up service {typeof(T).Name} failed to initialise"); }
        return service;
    }

    /// <summary>A new object named after T's full type name, kept across scene loads, with a T on it.</summary>
    public static T RegisterComponentService<T>() where T : Component, new()
    {
        var go = new GameObject(typeof(T).FullName ?? "");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    /// <summary>A copy of the object resource at the path and its T, or null (logged) when either is missing.</summary>
    public static T? RegisterResourceService<T>(string path) where T : Component
    {
        var resource = Resources.Load<GameObject>(path);
        if (resource is null)
        {
            Log.Error($"No resource at '{path}' for a {typeof(T).Name} service");
            return null;
        }
        var copy = EngineObject.Instantiate(resource);
        var service = copy.GetComponent<T>();
        if (service is null) Log.Error($"The resource at '{path}' has no {typeof(T).Name}");
        return service;
    }
}
