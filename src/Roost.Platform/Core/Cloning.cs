/*
 * Clones game object trees in two passes. CopyNode first creates the whole new tree and records
 * each original with its clone in a CloneMap; only then are component fields copied, so references
 * can be redirected whatever the order of objects in the tree. Prefab templates skip both passes
 * and use their factory. The work runs between the lifecycle's BeginDefer and EndDefer, and
 * components are announced to it only once parent and pose are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Roost.Platform;

/// <summary>Marks a type whose values are never carried over to a clone (runtime listeners, caches).</summary>
public interface INotCloned
{
}

/// <summary>
/// Copies object trees. Public fields and fields marked [Serialize] are copied; references to objects inside the
/// copied tree point to their clones; lists are copied, not shared; delegates and runtime listeners are not copied.
/// Prefab templates are not copied field by field: their factory builds a fresh tree.
/// </summary>
internal static class Cloning
{
    /// <summary>
    /// Reflection over a type's fields is done once and the result reused for later clones.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{original.Name}'");
        var engine = Engine.Current;
        engine.Lifecycle.BeginDefer();
        try
        {
            GameObject clone;
            if (original.PrefabFactory is { } factory)
            {
                clone = factory();
                // Apart from the name, nothing is read from the template object itself here.
                clone.Name = original.Name;
            }
            else
            {
                var map = new CloneMap();
                var pairs = new List<(Component src, Component dst)>();
                clone = CopyNode(original, map, pairs);
                foreach (var (src, dst) in pairs)
                {
                    // CopyFields runs before CopyFrom, so an override sees the copied fields and
                    // can replace them. A throwing CopyFrom is logged and the remaining components
                    // are still copied; an exception from CopyFields ends the whole call.
                    CopyFields(src, dst, map);
                    try { dst.CopyFrom(src, map); }
                    catch (Exception ex) { Log.Exception(ex, $"Copying {src.GetType().Name} of '{src.Name}' failed"); }
                }
            }
            // The parent comes first because Position and Rotation are set on the final hierarchy.
            // Attaching afterwards with worldPositionStays false would keep the local values and
            // so move the clone.
            if (parent is not null) clone.Transform.SetParent(parent, worldPositionStays);
            if (position is { } p) clone.Transform.Position = p;
            if (rotation is { } r) clone.Transform.Rotation = r;
            // CopyNode attaches components with runLifecycle false, so the lifecycle hears of them
            // here, and only if the clone is live.
            if (clone.IsLive) WakeAll(clone, engine);
            return clone;
        }
        finally
        {
            // In a finally block, so a throwing factory or constructor can't leave the deferral
            // open.
            engine.Lifecycle.EndDefer();
        }
    }

    private static void WakeAll(GameObject go, Engine engine)
    {
        SceneDirector.Visit(go, g =>
        {
            foreach (var c in g.ComponentList) engine.Lifecycle.ComponentAdded(c);
        });
    }

    private static GameObject CopyNode(GameObject src, CloneMap map, List<(Component, Component)> pairs)
    {
        var scene = Engine.Current.Scenes.SceneForNewObject();
        var dst = new GameObject(src.Name, src.Transform is RectTransform, scene)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.SetActiveRaw(src.ActiveSelf);
        dst.Transform.CopyLocalFrom(src.Transform);
        if (src.Transform is RectTransform sr && dst.Transform is RectTransform dr) dr.CopyRectFrom(sr);
        map.Add(src, dst);
        // The transform is mapped as well as the object, since fields often refer to a Transform
        // directly.
        map.Add(src.Transform, dst.Transform);

        foreach (var c in src.ComponentList)
        {
            // The new object already has its own transform, whose values were copied above.
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type; without one this
            // throws and the instantiation fails.
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            // Writes the flag directly; the Enabled property could call into the lifecycle before
            // the fields are copied.
            copy.SetEnabledRaw(c.Enabled);
            dst.AttachComponent(copy, runLifecycle: false);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
        {
            var childCopy = CopyNode(child.GameObject, map, pairs);
            // With false the child keeps the local values its own CopyNode call just gave it.
            childCopy.Transform.SetParent(dst.Transform, worldPositionStays: false);
        }
        if (dst.Transform is RectTransform rt) rt.Relayout();
        return dst;
    }

    private static void CopyFields(Component src, Component dst, CloneMap map)
    {
        foreach (var f in Fields(src.GetType()))
        {
            var value = f.GetValue(src);
            f.SetValue(dst, CopyValue(value, map, f.FieldType));
        }
    }

    /// <summary>
    /// Case order matters: an engine object is remapped before any other test, and arrays are
    /// caught before the list case because they implement IList too. A reference to an object
    /// outside the tree stays as it is.
    /// </summary>
    private static object? CopyValue(object? value, CloneMap map, Type declared)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.Map(eo);
            case string: return value;
            // The clone gets a fresh, empty instance instead of the original's contents, or null
            // when the field is declared as an interface or abstract type.
            case INotCloned: return declared.IsAbstract || declared.IsInterface ? null : SafeNew(value.GetType());
            case Array arr:
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyElement(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyElement(item, map));
                return copy;
            }
            // Value types are copied by the assignment, but any other class instance, such as a
            // dictionary, ends up shared by original and clone.
            default: return value;
        }
    }

    private static object? SafeNew(Type t)
    {
        try { return Activator.CreateInstance(t); }
        catch { return null; }
    }

    /// <summary>
    /// Goes one level deep: a list inside a list is shared, not copied.
    /// </summary>
    private static object? CopyElement(object? item, CloneMap map) => item is EngineObject eo ? map.Map(eo) : item;

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types because reflection on a derived type doesn't return private base
        // fields. Stopping at Component keeps its bookkeeping, such as Awoken, out of the clone.
        for (var cur = t; cur is not null && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the clone's constructor made. In AudioSource, for
                // example, _clip, _volume and Loop are copied, while the readonly _oneShots and
                // the unmarked private _voice are not.
                if (f.IsInitOnly || f.GetCustomAttribute<NonSerializedAttribute>() is not null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SerializeAttribute>() is null) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
