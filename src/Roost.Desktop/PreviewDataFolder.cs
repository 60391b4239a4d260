using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Desktop;

/// <summary>
/// The looking-at options (<c>--show-popup</c>, <c>--level</c>, <c>--moves</c>, <c>--theme</c>, <c>--branch</c>, <c>--bird-skin</c>, <c>--seasonal-theme</c>, <c>--text-test</c>) change what
/// they show: they set levels, seed sample players, start quests. So they run on a throwaway copy of the player
/// data folder in the temporary folder, and the player's own folder is only ever read. The device store is
/// copied as bytes with its write-ahead log, so values still in the log come along, and only the copy is opened
/// as a database; the image cache is left out (it fills itself again), and so are
/// links (they may lead out of the folder) and lock files (they belong to the run that holds them). The copy goes
/// away when the program ends, and copies left by runs that were killed are removed by the next preview.
/// </summary>
public sealed class PreviewDataFolder : IDisposable
{
    public const string Prefix = "roost-preview-";

    /// <summary>Folders of the player data that are only caches and are not copied.</summary>
    private static readonly string[] SkippedFolders = { "ImageCache" };

    private static readonly string[] StoreFiles =
    {
        DataFolders.PreferencesFileName, DataFolders.PreferencesFileName + "-wal",
        DataFolders.PreferencesFileName + "-shm", DataFolders.PreferencesFileName + "-journal",
    };

    private readonly EventHandler _onExit;
    private int _disposed;

    private PreviewDataFolder(string source, string copy)
    {
        Source = source;
        Path = copy;
        _onExit = (_, _) => Dispose();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>The player's folder, which is read and left as it was.</summary>
    public string Source { get; }

    /// <summary>The copy the game runs on.</summary>
    public string Path { get; }

    /// <summary>
    /// For a preview run, copies the player data folder and points the game (and anything that reads
    /// ROOST_DATA_DIR) at the copy; null when <paramref name="preview"/> is false. Call before anything opens a
    /// file of the data folder. When the copy cannot be made in full, the preview runs on what could be copied
    /// (at worst an empty folder), never on the player's own.
    /// </summary>
    public static PreviewDataFolder? UseFor(bool preview)
    {
        if (!preview) return null;
        RemoveLeftovers();
        string source = DataFolders.PersistentDataPath;
        string copy;
        try
        {
            // Made for this user only: the copy holds the player's credentials too.
            copy = Directory.CreateTempSubdirectory(Prefix + Environment.ProcessId + "-").FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Without a copy there is no safe place for the preview to write to: it does not run.
            Log.Error($"Preview: no throwaway folder could be made in {System.IO.Path.GetTempPath()} ({ex.Message}); the preview is not run, so the player's data in {source} stays as it was");
            Environment.Exit(1);
            throw;
        }
        var folder = new PreviewDataFolder(source, copy);
        int files = 0, values = -1;
        try
        {
            files = CopyFiles(source, copy);
            values = CopyStore(System.IO.Path.Combine(source, DataFolders.PreferencesFileName), System.IO.Path.Combine(copy, DataFolders.PreferencesFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Warning($"Preview: the player data could not be copied in full ({ex.GetType().Name}: {ex.Message}); the preview runs on what was copied");
        }
        DataFolders.PersistentDataPath = copy;
        Environment.SetEnvironmentVariable(DataFolders.DataDirVariable, copy);
        string store = values < 0 ? "no device store" : $"the device store with {values} values";
        Log.Info($"Preview: running on a throwaway copy of the player data in {copy} ({files} files and {store}); {source} is not touched");
        return folder;
    }

    /// <summary>Copies every plain file and folder but the device store and the caches; returns how many files.</summary>
    private static int CopyFiles(string from, string to, bool top = true)
    {
        int count = 0;
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            // A link may lead out of the folder; a lock belongs to the run that holds it, whatever it is.
            if (entry.LinkTarget is not null || entry.Name.EndsWith(".lock", StringComparison.Ordinal)) continue;
            string target = System.IO.Path.Combine(to, entry.Name);
            try
            {
                if (entry is DirectoryInfo dir)
                {
                    if (SkippedFolders.Contains(dir.Name, StringComparer.Ordinal)) continue;
                    Directory.CreateDirectory(target);
                    count += CopyFiles(dir.FullName, target, top: false);
                }
                else if (entry is FileInfo file && !(top && StoreFiles.Contains(file.Name, StringComparer.Ordinal)))
                {
                    file.CopyTo(target);
                    count++;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // One unreadable entry costs the copy that entry alone, not the store after it.
                Log.Warning($"Preview: {entry.FullName} is not copied ({ex.Message})");
            }
        }
        return count;
    }

    /// <summary>
    /// Copies the device store with the values still in its write-ahead log (the game is running, or stopped
    /// without closing the store) into a new file; returns how many values the copy holds, or -1 when there is no
    /// store to copy. Nothing of the player's folder is opened for writing, and the player's store is never opened
    /// through SQLite (a reader there writes its shared index file): the main file and its log are copied as bytes
    /// and the copy is opened, which applies the log to the copy. A checkpoint of a running game that moves pages
    /// from the log into the main file while the bytes are read is caught by reading the main file twice.
    /// </summary>
    internal static int CopyStore(string sourceFile, string copyFile)
    {
        if (!File.Exists(sourceFile)) return -1;
        const int Attempts = 5;
        for (int attempt = 1; ; attempt++)
        {
            byte[] main = ReadShared(sourceFile);
            byte[]? log = File.Exists(sourceFile + "-wal") ? ReadShared(sourceFile + "-wal") : null;
            byte[] again = ReadShared(sourceFile);
            bool steady = main.AsSpan().SequenceEqual(again);
            if (steady || attempt == Attempts)
            {
                if (!steady) Log.Warning("Preview: the device store kept changing while it was copied; the copy may miss the newest values");
                File.WriteAllBytes(copyFile, again);
                if (log is { Length: > 0 }) File.WriteAllBytes(copyFile + "-wal", log);
                break;
            }
        }
        using var store = KeyValueStore.Open(copyFile);
        return store.Keys.Count;
    }

    // Read without asking for any lock a writer would have to wait for.
    private static byte[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Copies left behind by runs that were killed (their process is gone) are removed.</summary>
    private static void RemoveLeftovers()
    {
        try
        {
            foreach (var dir in new DirectoryInfo(System.IO.Path.GetTempPath()).EnumerateDirectories(Prefix + "*"))
            {
                var parts = dir.Name.Substring(Prefix.Length).Split('-');
                if (parts.Length < 2 || !int.TryParse(parts[0], out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { dir.Delete(recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Removes the copy (also at process exit); the player's folder is left as it was.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preview: the throwaway copy {Path} could not be removed: {ex.Message}");
        }
    }
}
