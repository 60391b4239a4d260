using System.Globalization;
using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

/// <summary>
/// Save() is cheap and leaves the writes in the write-ahead log; Sync() folds the log back into the
/// main file. Whether the main file holds a value is read from a copy of the main file alone, as a
/// power cut that lost the log would leave it.
/// </summary>
public sealed class StoreSyncTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>The values a copy of the main file alone (no -wal) holds for the keys.</summary>
    private int[] MainFileAlone(string storePath, params string[] keys)
    {
        var copy = _temp.File("main-alone-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(storePath, copy);
        Assert.False(File.Exists(copy + "-wal"));
        using var store = KeyValueStore.Open(copy);
        return keys.Select(k => store.GetInt(k, -1)).ToArray();
    }

    private static long WalLength(string storePath)
    {
        var wal = new FileInfo(storePath + "-wal");
        return wal.Exists ? wal.Length : 0;
    }

    [Fact]
    public void Save_after_each_write_folds_nothing_back()
    {
        var path = _temp.File("prefs.db");
        using var store = KeyValueStore.Open(path);
        store.Sync(); // the fresh file's table is in the main file from here on
        int before = store.CheckpointCount;

        for (int i = 0; i < 50; i++)
        {
            store.SetInt("coin", 100 + i);
            store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
            store.Save();
        }

        Assert.Equal(before, store.CheckpointCount);
        Assert.True(store.SyncWanted);
        Assert.True(store.HasUnsyncedWrites);
        Assert.True(WalLength(path) > 50 * 4096L, $"the -wal holds {WalLength(path)} bytes after 100 commits");
        // Not in the main file yet, though the store reads them back.
        Assert.Equal(new[] { -1, -1 }, MainFileAlone(path, "coin", "k49"));
        Assert.Equal((149, 49), (store.GetInt("coin"), store.GetInt("k49")));
    }

    [Fact]
    public void Sync_folds_the_log_back_into_the_main_file_and_empties_it()
    {
        var path = _temp.File("prefs.db");
        using var store = KeyValueStore.Open(path);
        for (int i = 0; i < 200; i++) store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i * 3);
        store.SetInt("coin", 777);
        store.Save();
        long full = WalLength(path);
        int before = store.CheckpointCount;

        Assert.True(store.Sync());

        Assert.Equal(before + 1, store.CheckpointCount);
        Assert.False(store.SyncWanted);
        Assert.False(store.HasUnsyncedWrites);
        // At most the header and the one page that starts the next log.
        Assert.True(WalLength(path) <= 32 + 24 + 4096, $"the -wal still holds {WalLength(path)} bytes (it held {full})");
        Assert.Equal(new[] { 777, 0, 597 }, MainFileAlone(path, "coin", "k0", "k199"));
    }

    [Fact]
    public void Sync_with_nothing_written_since_the_last_makes_no_checkpoint()
    {
        var path = _temp.File("prefs.db");
        using var store = KeyValueStore.Open(path);
        store.SetInt("coin", 1);
        store.Sync();
        int after = store.CheckpointCount;
        store.SetInt("coin", 1); // the same value: nothing reaches the disk

        Assert.True(store.Sync());
        Assert.Equal(after, store.CheckpointCount);

        store.SetInt("coin", 2);
        store.Sync();
        Assert.Equal(after + 1, store.CheckpointCount);
        Assert.Equal(new[] { 2 }, MainFileAlone(path, "coin"));
    }

    [Fact]
    public void A_sync_inside_a_batch_waits_for_its_commit()
    {
        var path = _temp.File("prefs.db");
        using var store = KeyValueStore.Open(path);
        store.Sync();
        int before = store.CheckpointCount;
        store.Batch(() =>
        {
            store.SetInt("coin", 50);
            store.Sync();
            Assert.Equal(before, store.CheckpointCount);
            store.SetInt("pointer", 9);
        });

        Assert.Equal(before + 1, store.CheckpointCount);
        Assert.Equal(new[] { 50, 9 }, MainFileAlone(path, "coin", "pointer"));
    }

    [Fact]
    public void Values_written_after_a_sync_stay_readable_after_a_reopen()
    {
        var path = _temp.File("prefs.db");
        using (var store = KeyValueStore.Open(path))
        {
            store.SetInt("coin", 10);
            store.Sync();
            store.SetInt("coin", 11);
            store.SetString("name", "Wren");
            store.Save();
        }
        using var again = KeyValueStore.Open(path);
        Assert.Equal(StoreOpenState.Existing, again.Opened);
        Assert.Equal((11, "Wren"), (again.GetInt("coin"), again.GetString("name")));
    }

    [Fact]
    public void A_store_in_memory_syncs_without_complaint()
    {
        // A path whose folder is a file: the store falls back to memory.
        var blocker = _temp.File("not-a-folder");
        Directory.CreateDirectory(_temp.Path);
        File.WriteAllText(blocker, "x");
        using var store = KeyValueStore.Open(Path.Combine(blocker, "prefs.db"));
        store.SetInt("coin", 3);
        store.Save();
        Assert.True(store.Sync());
        Assert.Equal(3, store.GetInt("coin"));
    }
}
