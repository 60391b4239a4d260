using System.Numerics;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// Object pools keyed by source object: reward cells, self-disabling effects, shop cells, bird-care effects.
/// Objects go back to this registry, never to <see cref="SimplePool2"/>.
/// </summary>
public static class SimplePool
{
    /// <summary>Queue capacity of a pool made on first spawn.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    private static readonly PoolRegistry Registry = new();

    // A new engine (a new run or a test host) starts with no pools.
    static SimplePool() => Engine.Created += _ => Registry.Reset();

    public static void Init(GameObject? prefab = null, int qty = DEFAULT_POOL_SIZE) => Registry.Init(prefab, qty);

    /// <summary>Makes exactly <paramref name="qty"/> new switched-off clones under the parent.</summary>
    public static void PoolPreLoad(GameObject prefab, int qty, Transform? parent) => Registry.PoolPreLoad(prefab, qty, parent);

    /// <summary>Makes sure at least <paramref name="qty"/> clones are queued, reusing queued ones first.</summary>
    public static GameObject[] Preload(GameObject prefab, int qty = 1, Transform? newParent = null) =>
        Registry.Preload(prefab, qty, newParent);

    public static GameObject Spawn(GameObject prefab, Vector3 pos, Quaternion rot) => Registry.Spawn(prefab, pos, rot);

    public static GameObject Spawn(GameObject prefab) => Registry.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    public static T Spawn<T>(T prefab, Vector3 pos, Quaternion rot) where T : Component => Registry.Spawn(prefab, pos, rot);

    public static T Spawn<T>(T prefab) where T : Component => Registry.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Switches the object off and queues it in its pool, running <paramref name="actionDespawn"/> first (while it
    /// is still on); an object no pool here made is destroyed.
    /// </summary>
    public static void Despawn(GameObject obj, Action? actionDespawn = null) => Registry.Despawn(obj, actionDespawn);

    public static int GetStackCount(GameObject? prefab) => Registry.GetStackCount(prefab);

    /// <summary>Forgets every pool; no object is destroyed or switched.</summary>
    public static void ClearPool() => Registry.ClearPool();
}

/// <summary>
/// The second pool registry (tutorial hands, versus screens, home decoration, event mini-games); it shares
/// nothing with <see cref="SimplePool"/>.
/// </summary>
public static class SimplePool2
{
    public const int DEFAULT_POOL_SIZE = SimplePool.DEFAULT_POOL_SIZE;

    private static readonly PoolRegistry Registry = new();

    static SimplePool2() => Engine.Created += _ => Registry.Reset();

    public static void Init(GameObject? prefab = null, int qty = DEFAULT_POOL_SIZE) => Registry.Init(prefab, qty);

    public static void PoolPreLoad(GameObject prefab, int qty, Transform? parent) => Registry.PoolPreLoad(prefab, qty, parent);

    public static GameObject[] Preload(GameObject prefab, int qty = 1, Transform? newParent = null) =>
        Registry.Preload(prefab, qty, newParent);

    public static GameObject Spawn(GameObject prefab, Vector3 pos, Quaternion rot) => Registry.Spawn(prefab, pos, rot);

    public static GameObject Spawn(GameObject prefab) => Registry.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    public static T Spawn<T>(T prefab, Vector3 pos, Quaternion rot) where T : Component => Registry.Spawn(prefab, pos, rot);

    public static T Spawn<T>(T prefab) where T : Component => Registry.Spawn(prefab, Vector3.Zero, Quaternion.Identity);

    public static void Despawn(GameObject obj) => Registry.Despawn(obj, null);

    public static int GetStackCount(GameObject? prefab) => Registry.GetStackCount(prefab);

    public static void ClearPool() => Registry.ClearPool();
}
