namespace Roost.Platform;

/// <summary>
/// Hands memory back to the system once a scene has settled. A scene's building leaves most of the garbage
/// the game ever makes (read catalogs, level files, decoded pictures, the last scene's objects), and the
/// collector keeps the room it once needed. A few seconds after each scene load, when the scene's own start
/// work is done, one full compacting collection runs and returns what it freed. It never runs on its own:
/// the window host turns it on, so headless runs and tests collect as they always did.
/// </summary>
public sealed class MemoryCompaction
{
    /// <summary>How long after a scene load the collection runs, in unscaled seconds.</summary>
    public const double SettleSeconds = 2.5;

    private readonly Action _compact;
    private double _dueAt = double.NaN;

    /// <param name="compact">The collection itself; the default is a full, blocking, compacting one that decommits.</param>
    public MemoryCompaction(Action? compact = null) => _compact = compact ?? CompactNow;

    /// <summary>How many collections have run.</summary>
    public int Runs { get; private set; }

    /// <summary>A scene finished loading at <paramref name="now"/>: the collection waits until it settles.</summary>
    public void SceneLoaded(double now) => _dueAt = now + SettleSeconds;

    /// <summary>Called once a frame with the unscaled clock; runs the due collection, at most one per load.</summary>
    public void Tick(double now)
    {
        if (!(now >= _dueAt)) return;
        _dueAt = double.NaN;
        Runs++;
        try { _compact(); }
        catch (Exception ex) { Log.Exception(ex, "Compacting memory failed"); }
    }

    private static void CompactNow() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}
