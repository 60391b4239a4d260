using System.Numerics;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The pool of one source object: clones that are switched off wait in a queue to be handed out again.
/// The pool only holds references; clones live and die with their scene like any other object.
/// </summary>
public sealed class Pool
{
    private int _nextId = 1;
    private readonly Queue<GameObject> _inactive;
    private readonly GameObject _template;

    /// <summary>Instance ids of every clone this pool made.</summary>
    public readonly HashSet<int> MemberIDs = new();

    public Pool(GameObject template, int initialQty)
    {
        _template = template ?? throw new ArgumentNullException(nameof(template));
        _inactive = new Queue<GameObject>(Math.Max(0, initialQty));
    }

    /// <summary>Queued clones, destroyed ones not yet skipped included.</summary>
    public int StackCount => _inactive.Count;

    /// <summary>Makes <paramref name="quantity"/> new clones under the parent (at the source's local placement), switched off and queued.</summary>
    public void Preload(int quantity, Transform? parent)
    {
        for (int i = 0; i < quantity; i++)
        {
            var clone = EngineObject.Instantiate(_template, parent);
            Register(clone);
            clone.SetActive(false);
            _inactive.Enqueue(clone);
        }
    }

    /// <summary>Hands out the oldest queued clone (skipping destroyed ones) or a new one, placed and switched on.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation)
    {
        GameObject? obj = null;
        while (_inactive.Count > 0 && obj is null)
        {
            var next = _inactive.Dequeue();
            if (next.IsAlive()) obj = next;
        }
        if (obj is null)
        {
            obj = EngineObject.Instantiate(_template, position, rotation);
            Register(obj);
        }
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    public T Spawn<T>(Vector3 position, Quaternion rotation) where T : class =>
        Spawn(position, rotation).GetComponent<T>()
        ?? throw new InvalidOperationException($"'{_template.Name}' has no {typeof(T).Name}");

    /// <summary>Switches an active clone off and queues it; a clone that is already off is left alone.</summary>
    public void Despawn(GameObject obj)
    {
        if (!obj.ActiveSelf) return;
        obj.SetActive(false);
        _inactive.Enqueue(obj);
    }

    private void Register(GameObject clone)
    {
        clone.Name = string.Format("{0} ({1})", _template.Name, _nextId++);
        MemberIDs.Add(clone.InstanceId);
    }
}

/// <summary>A map of pools by source object; <see cref="SimplePool"/> and <see cref="SimplePool2"/> each own one.</summary>
internal sealed class PoolRegistry
{
    private Dictionary<int, Pool>? _pools;

    public void Reset() => _pools = null;

    private Dictionary<int, Pool> Pools => _pools ??= new Dictionary<int, Pool>();

    public void Init(GameObject? prefab, int qty)
    {
        var pools = Pools;
        if (prefab is not null && !pools.ContainsKey(prefab.InstanceId))
            pools[prefab.InstanceId] = new Pool(prefab, qty);
    }

    private Pool PoolOf(GameObject prefab, int qty)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        Init(prefab, qty);
        return Pools[prefab.InstanceId];
    }

    public void PoolPreLoad(GameObject prefab, int qty, Transform? parent) => PoolOf(prefab, 1).Preload(qty, parent);

    public GameObject[] Preload(GameObject prefab, int qty, Transform? parent)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(qty);
        var pool = PoolOf(prefab, qty);
        var objects = new GameObject[qty];
        for (int i = 0; i < qty; i++)
        {
            objects[i] = pool.Spawn(Vector3.Zero, Quaternion.Identity);
            if (parent is not null) objects[i].Transform.SetParent(parent);
        }
        foreach (var obj in objects) Despawn(obj, null);
        return objects;
    }

    public GameObject Spawn(GameObject prefab, Vector3 position, Quaternion rotation) =>
        PoolOf(prefab, SimplePool.DEFAULT_POOL_SIZE).Spawn(position, rotation);

    public T Spawn<T>(T prefab, Vector3 position, Quaternion rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return PoolOf(prefab.GameObject, SimplePool.DEFAULT_POOL_SIZE).Spawn<T>(position, rotation);
    }

    public void Despawn(GameObject obj, Action? actionDespawn)
    {
        if (!obj.IsAlive()) return;
        if (_pools is not null)
        {
            foreach (var pool in _pools.Values)
            {
                if (!pool.MemberIDs.Contains(obj.InstanceId)) continue;
                actionDespawn?.Invoke();
                pool.Despawn(obj);
                return;
            }
        }
        Log.Info(string.Format("Object '{0}' wasn't spawned from a pool. Destroying it instead.", obj.Name));
        EngineObject.Destroy(obj);
    }

    public int GetStackCount(GameObject? prefab)
    {
        var pools = Pools;
        return prefab is not null && pools.TryGetValue(prefab.InstanceId, out var pool) ? pool.StackCount : 0;
    }

    public void ClearPool() => _pools?.Clear();
}
