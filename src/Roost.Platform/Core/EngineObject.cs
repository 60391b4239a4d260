using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Roost.Platform;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    /// <summary>Unique for the whole run; never reused.</summary>
    public int InstanceId { get; private set; }

    public abstract string Name { get; set; }

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void RenewId() => InstanceId = Interlocked.Increment(ref _nextId);

    /// <summary>Destroys a game object (with its children) or removes a component, at the end of the frame or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Engine.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Engine.Current.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => Engine.Current.Scenes.MakePersistent(go);

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloning.Instantiate(original, parent, worldPositionStays, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloning.Instantiate(original, parent, true, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var go = Cloning.Instantiate(original.GameObject, parent, worldPositionStays, null, null);
        int index = original.GameObject.IndexOfComponent(original);
        return (T)go.ComponentAt(index);
    }

    /// <summary>Clones on the next frame and hands the clone to the callback (the engine's asynchronous instantiate).</summary>
    public static void InstantiateAsync(GameObject original, Transform? parent, Action<GameObject> onDone)
    {
        MainThread.Post(() =>
        {
            if (!original.IsAlive()) { Log.Warning("InstantiateAsync: the original is gone"); return; }
            if (parent is not null && parent.IsDestroyed) parent = null;
            onDone(Instantiate(original, parent));
        });
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
