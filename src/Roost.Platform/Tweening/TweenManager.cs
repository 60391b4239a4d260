namespace Roost.Platform.Tweening;

/// <summary>
/// Runs top-level tweens, once per frame from the frame loop. Tweens added during an update start
/// on the next one; finished tweens are dropped after the update. Steady-state updates allocate
/// nothing. A setter or callback that throws is logged and its tween killed; the rest go on.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private int _busy; // > 0 while iterating; the list is only compacted at depth 0

    /// <summary>Top-level tweens still running (or waiting for their first update).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (var t in _tweens)
                if (t.IsActive && !t.IsNested) count++;
            return count;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    public void Update(float scaledDelta, float unscaledDelta)
    {
        _busy++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.IsNested) continue;
                try
                {
                    t.Tick(t.IsUnscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception ex)
                {
                    t.Fail(ex);
                }
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0) Compact();
    }

    /// <summary>Kills every tween on <paramref name="target"/>, inside sequences too; returns how many.</summary>
    public int KillTarget(object target, bool complete = false) => KillWhere(target, byId: false, complete);

    /// <summary>Kills every tween with <paramref name="id"/>, inside sequences too; returns how many.</summary>
    public int KillId(object id, bool complete = false) => KillWhere(id, byId: true, complete);

    public int KillAll(bool complete = false) => KillWhere(null, byId: false, complete);

    /// <summary>Whether a running tween (nested ones included) animates <paramref name="target"/>.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
        {
            if (!t.IsActive || t.IsNested) continue;
            if (Equals(t.Target, target) || (t is Sequence s && s.HasNestedTarget(target))) return true;
        }
        return false;
    }

    // A null key matches everything.
    private int KillWhere(object? key, bool byId, bool complete)
    {
        int killed = 0;
        _busy++;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.IsNested) continue;
                if (key == null || Equals(byId ? t.Id : t.Target, key))
                {
                    t.Kill(complete);
                    killed++;
                }
                else if (t is Sequence s)
                {
                    killed += s.KillNested(key, byId, complete);
                }
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0) Compact();
        return killed;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested) _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
