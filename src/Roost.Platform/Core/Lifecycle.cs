/*
 * Wakes, enables, starts, updates and disables components, logging what their callbacks throw.
 * Activate runs Awake once and passes on to TryEnable, which hands out an update slot, queues
 * Start and calls OnEnable; RunStarts then sets Started, without which RunUpdates skips the
 * component. Progress is kept in flags on the component itself, and its UpdateSlot must match its
 * index in the update list. BeginDefer and EndDefer must be paired, as they nest.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Roost.Platform;

/// <summary>Runs the component lifecycle and the per-frame update pass.</summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesCache = new();

    private readonly List<Component> _pendingAwake = new();
    /// <summary>
    /// Null entries are holes left by Disable; they keep the other components' slots valid until
    /// Compact closes them.
    /// </summary>
    private readonly List<Component?> _updatables = new(256);
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private int _deferDepth;
    private int _holes;

    public int UpdatableCount => _updatables.Count - _holes;

    /// <summary>While deferred, new components wait: the whole tree is built first, then woken in order.</summary>
    public void BeginDefer() => _deferDepth++;

    public void EndDefer()
    {
        if (--_deferDepth > 0) return;
        // Only the outermost EndDefer gets here. An Awake may open and close a deferral of its
        // own, which changes and clears this list; an index loop tolerates that, a foreach would
        // throw.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c.PendingAwake = false;
            // Checked again because an earlier Awake may have destroyed or switched off this
            // object. A component skipped as inactive is woken when ActivateTree reaches it.
            if (!c.IsDestroyed && c.GameObject.IsLive && c.GameObject.ActiveInHierarchy) Activate(c);
        }
        _pendingAwake.Clear();
    }

    public void ComponentAdded(Component c)
    {
        if (c is Transform) return;
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            if (_deferDepth > 0)
            {
                if (!c.PendingAwake) { c.PendingAwake = true; _pendingAwake.Add(c); }
                return;
            }
            // Set before the call, so an Awake that leads back here cannot run twice, and one that
            // throws is not retried.
            c.Awoken = true;
            Call(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        TryEnable(c);
    }

    public void TryEnable(Component c)
    {
        if (c is Transform) return;
        // Activate calls back into this method only once Awoken is true, so the mutual recursion
        // ends.
        if (!c.Awoken) { if (c.GameObject.ActiveInHierarchy) Activate(c); return; }
        if (c.EnabledRuntime || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        // Enabled is the wish, EnabledRuntime the state applied. It is set before OnEnable so that
        // a Disable from inside that callback takes full effect.
        c.EnabledRuntime = true;
        if (OverridesUpdate(c.GetType()))
        {
            c.UpdateSlot = _updatables.Count;
            _updatables.Add(c);
        }
        // PendingStart prevents a second queue entry when a component is switched off and on
        // before its Start.
        if (!c.Started && !c.PendingStart)
        {
            c.PendingStart = true;
            _startQueue.Add(c);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    public void Disable(Component c)
    {
        if (!c.EnabledRuntime) return;
        c.EnabledRuntime = false;
        if (c.UpdateSlot >= 0)
        {
            _updatables[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            _holes++;
        }
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var list = go.ComponentList;
        // Callbacks may add components, so Count is read on each pass. Reaching an already enabled
        // component again is harmless, as TryEnable returns early.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.IsDestroyed) continue;
            Activate(c);
            if (!go.ActiveInHierarchy) return; // a callback switched the object off again
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    /// <summary>Disables the components of a subtree that just left the active hierarchy.</summary>
    public void DeactivateTree(GameObject go) => DeactivateTree(go, isRoot: true);

    private void DeactivateTree(GameObject go, bool isRoot)
    {
        // The root may have just been switched off itself; children switched off earlier are already disabled.
        if (!isRoot && !go.ActiveSelf) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform) continue;
            Disable(c);
            // Routines stop even when Disable had nothing to do.
            c.StopAllRoutines();
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].GameObject, isRoot: false);
    }

    /// <summary>Start runs once, before the first Update, for components enabled before this frame's pass.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Start callbacks can enable further components; those go into _startQueue for the next
        // call while the batch is enumerated unchanged.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c.PendingStart = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.EnabledRuntime)
            {
                continue; // it will be queued again when it is enabled
            }
            c.Started = true;
            Call(c, static x => x.Start(), "Start");
        }
        _startBatch.Clear();
    }

    public void RunUpdates()
    {
        // Components enabled during the pass land beyond this count and wait. With 10 entries, a
        // new one gets slot 10 and the loop ends at 9.
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (c is null || !c.Started) continue;
            try { c.Update(); }
            catch (Exception ex) { LogFailure(c, "Update", ex); }
        }
        // Compacts only after the loop, since it moves slots. With 400 entries, 100 holes are not
        // enough but 101 are.
        if (_holes > 64 && _holes > _updatables.Count / 4) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _updatables.Count; r++)
        {
            var c = _updatables[r];
            if (c is null) continue;
            // Keeps the order: A, null, B becomes A, B, with B moved from slot 2 to 1 and one
            // entry cut off the end.
            c.UpdateSlot = w;
            _updatables[w++] = c;
        }
        _updatables.RemoveRange(w, _updatables.Count - w);
        _holes = 0;
    }

    public void Broadcast(Action<Component> call, string what, IEnumerable<Scene> scenes)
    {
        // Gathers everything first, so callbacks may change the tree; EnabledRuntime is then read
        // just before each call, which leaves out components disabled meanwhile.
        var all = new List<Component>();
        foreach (var scene in scenes)
            foreach (var root in scene.Roots.ToArray())
                Collect(root, all);
        foreach (var c in all)
            if (c.EnabledRuntime) Call(c, call, what);
    }

    private static void Collect(GameObject go, List<Component> into)
    {
        foreach (var c in go.ComponentList)
            if (c is not Transform) into.Add(c);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
    }

    public void Clear()
    {
        _pendingAwake.Clear();
        _updatables.Clear();
        _startQueue.Clear();
        _holes = 0;
        _deferDepth = 0;
    }

    internal static void Call(Component c, Action<Component> call, string what)
    {
        // An exception ends here and the next component still runs. Flags set before the call stay
        // set.
        try { call(c); }
        catch (Exception ex) { LogFailure(c, what, ex); }
    }

    private static void LogFailure(Component c, string what, Exception ex)
    {
        string path = c.IsDestroyed ? c.Name : c.GameObject.Path;
        Log.Error($"Exception in {what} of '{path}' ({c.GetType().Name}): {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private static bool OverridesUpdate(Type t) => UpdatesCache.GetOrAdd(t, static type =>
    {
        // Reflection reports the class that declares the method found, so Component means no
        // subclass supplied an Update and no slot is needed.
        var m = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    });
}
