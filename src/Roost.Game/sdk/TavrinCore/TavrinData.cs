using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Roost.Game.Sdk;

/// <summary>
/// Reads and writes the SDK's JSON files under the persistent data folder ("data/&lt;folder&gt;/&lt;file&gt;.txt").
/// Files are UTF-8. A write goes to a temporary file that is flushed to the disk and then renamed over the
/// old one, under one lock, so a kill mid-save leaves the old or the new file and two saves never interleave.
/// </summary>
public static class DataSaveLoad
{
    private static readonly object Writer = new();

    /// <summary>Text outside ASCII is written as itself (UTF-8), not escaped, so the file stays readable.</summary>
    internal static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string GetFilePath(string folderName, string fileName)
    {
        var folder = Path.Combine(TavrinMain.PersistentDataPath, "data", folderName);
        return string.IsNullOrEmpty(fileName) ? folder : Path.Combine(folder, fileName + ".txt");
    }

    /// <summary>Writes the JSON of <paramref name="data"/>; false (and logged) when it could not.</summary>
    public static bool Save<T>(T data, string folder, string file)
    {
        var path = GetFilePath(folder, file);
        try
        {
            var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(data, Json));
            lock (Writer)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".tmp";
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, path, overwrite: true);
            }
            TavrinLogUtils.Info("Save data to: " + path, TavrinLogUtils.CoreColor);
            return true;
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Warning("Failed to save data to: " + path, TavrinLogUtils.CoreColor);
            TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
            return false;
        }
    }

    public static T? Load<T>(string folder, string file)
    {
        var path = GetFilePath(folder, file);
        if (!Directory.Exists(Path.GetDirectoryName(path)))
        {
            TavrinLogUtils.Warning("File or path does not exist! " + path, TavrinLogUtils.CoreColor);
            return default;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            TavrinLogUtils.Info("Loading all data from: " + path, TavrinLogUtils.CoreColor);
            return JsonSerializer.Deserialize<T>(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Warning("Failed to load data from: " + path, TavrinLogUtils.CoreColor);
            TavrinLogUtils.Warning(ex.Message, TavrinLogUtils.CoreColor);
            return default;
        }
    }
}

/// <summary>
/// The SDK's own store: text keys to the JSON text of typed values, in memory, written whole to
/// data/Sdk/Data.txt at every game stop and, when something changed, every <see cref="AutoSaveInterval"/>
/// as well. What must survive a kill (the device's identity as soon as it is made, every queued analytics
/// record with the running number it took) asks for a write at once with <see cref="SaveSoon"/>; the write
/// runs on a short thread of its own, so the caller never waits for the disk.
/// </summary>
public sealed class TavrinData : ITavrinInit
{
    public const string Folder = "Sdk";
    public const string File = "Data";
    public static readonly TimeSpan AutoSaveInterval = TimeSpan.FromSeconds(30);

    private static TavrinData? _instance;
    private static readonly List<Thread> Savers = new();

    private readonly ConcurrentDictionary<string, string?> cache = new();
    private readonly Dictionary<string, Func<string?>> _fileViews = new(StringComparer.Ordinal);
    private readonly object _saveGate = new();
    private readonly object _writerGate = new();
    private bool _writerRunning;
    private bool _writeAgain;
    private long _changes;
    private long _savedChanges;

    static TavrinData()
    {
        Roost.Platform.Engine.Created += _ => _instance = null;
    }

    /// <summary>A module handle for start-up; the store itself is <see cref="Instance"/>.</summary>
    public TavrinData() { }

    public static TavrinData Instance
    {
        get
        {
            var current = Volatile.Read(ref _instance);
            if (current is not null) return current;
            var created = new TavrinData();
            created.LoadFile();
            var winner = Interlocked.CompareExchange(ref _instance, created, null);
            if (winner is not null) return winner;
            TavrinGameObjectUtils.OnGameStop(typeof(TavrinData), 99, created.SaveData);
            TavrinThreadUtils.Schedule(created.SaveIfChanged, AutoSaveInterval);
            return created;
        }
    }

    /// <summary>The store file's full path.</summary>
    public static string FilePath => DataSaveLoad.GetFilePath(Folder, File);

    public void Init() => _ = Instance;
    public int GetPriority() => 0;
    public bool InitInMainThread() => false;

    public bool HasKey(string key) => cache.TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text);

    public void Save<T>(string key, T value)
    {
        cache[key] = JsonSerializer.Serialize(value, DataSaveLoad.Json);
        Interlocked.Increment(ref _changes);
    }

    public void Delete(string key)
    {
        cache[key] = null;
        Interlocked.Increment(ref _changes);
    }

    public T GetOrDefault<T>(string key, T defaultValue)
    {
        if (!HasKey(key)) return defaultValue;
        return TryParse<T>(key, out var value) ? value : DeleteAnd(key, defaultValue);
    }

    public T GetOrSet<T>(string key, T valueIfNotExist)
    {
        if (HasKey(key) && TryParse<T>(key, out var value)) return value;
        Save(key, valueIfNotExist);
        return valueIfNotExist;
    }

    public void ComputeIfPresent<T>(string key, Action<T>? computation)
    {
        if (computation is null || !HasKey(key)) return;
        if (TryParse<T>(key, out var value)) computation(value);
        else Delete(key);
    }

    public void ComputeIfAbsent(string key, Action? computation)
    {
        if (!HasKey(key)) computation?.Invoke();
    }

    public void Compute<T>(string key, Action<T>? ifExist, Action? ifAbsent)
    {
        if (!HasKey(key))
        {
            ifAbsent?.Invoke();
            return;
        }
        if (TryParse<T>(key, out var value))
        {
            ifExist?.Invoke(value);
            return;
        }
        Delete(key);
        ifAbsent?.Invoke();
    }

    /// <summary>Writes the whole store to its file on a new thread.</summary>
    public void SaveData()
    {
        var thread = new Thread(() =>
        {
            try
            {
                SaveNow();
            }
            finally
            {
                lock (Savers) Savers.Remove(Thread.CurrentThread);
            }
        }) { IsBackground = true, Name = "Tavrin store save" };
        lock (Savers) Savers.Add(thread);
        thread.Start();
    }

    /// <summary>Writes the store on the calling thread; true when the file now holds it.</summary>
    public bool SaveNow()
    {
        // One write at a time, each from a snapshot taken inside the gate: a later write never lands before
        // an earlier one with older values.
        lock (_saveGate)
        {
            long changes = Interlocked.Read(ref _changes);
            var snapshot = new SortedDictionary<string, string?>(cache, StringComparer.Ordinal);
            KeyValuePair<string, Func<string?>>[] views;
            lock (_fileViews) views = _fileViews.ToArray();
            foreach (var (key, view) in views)
            {
                try { snapshot[key] = view(); }
                catch (Exception ex) { TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor); }
            }
            if (!DataSaveLoad.Save(snapshot, Folder, File)) return false;
            long saved;
            do saved = Interlocked.Read(ref _savedChanges);
            while (changes > saved && Interlocked.CompareExchange(ref _savedChanges, changes, saved) != saved);
        }
        TavrinLogUtils.Info("Save Data finished", TavrinLogUtils.CoreColor);
        return true;
    }

    /// <summary>How many changes the store has seen in this run; a write covers all of them up to <see cref="SavedChanges"/>.</summary>
    public long Changes => Interlocked.Read(ref _changes);

    /// <summary>The changes the file on disk holds.</summary>
    public long SavedChanges => Interlocked.Read(ref _savedChanges);

    /// <summary>Counts a change kept outside the map (a file view's content), so that the next timed save writes it.</summary>
    public long MarkChanged() => Interlocked.Increment(ref _changes);

    /// <summary>
    /// Lets the owner of <paramref name="key"/> give its file text at the moment of each write instead of the
    /// map's (the analytics service's unsent records, which live in its queues between stops).
    /// </summary>
    public void SetFileView(string key, Func<string?> view)
    {
        ArgumentNullException.ThrowIfNull(view);
        lock (_fileViews) _fileViews[key] = view;
    }

    /// <summary>
    /// Writes the store on a short thread of its own as soon as possible; calls made while a write runs are
    /// folded into one more write after it. Returns at once.
    /// </summary>
    public void SaveSoon()
    {
        lock (_writerGate)
        {
            if (_writerRunning)
            {
                _writeAgain = true;
                return;
            }
            _writerRunning = true;
        }
        var thread = new Thread(() =>
        {
            try
            {
                while (true)
                {
                    SaveNow();
                    lock (_writerGate)
                    {
                        if (!_writeAgain)
                        {
                            _writerRunning = false;
                            return;
                        }
                        _writeAgain = false;
                    }
                }
            }
            catch (Exception ex)
            {
                lock (_writerGate) _writerRunning = false;
                TavrinLogUtils.Error(ex, TavrinLogUtils.CoreColor);
            }
            finally
            {
                lock (Savers) Savers.Remove(Thread.CurrentThread);
            }
        }) { IsBackground = true, Name = "Tavrin store write" };
        lock (Savers) Savers.Add(thread);
        thread.Start();
    }

    /// <summary>Makes sure the file holds every change up to <paramref name="changes"/>, writing it on the calling thread when not (SDK workers only).</summary>
    public void EnsureWritten(long changes)
    {
        if (SavedChanges < changes) SaveNow();
    }

    /// <summary>The timed save: writes only when something changed since the last write.</summary>
    internal void SaveIfChanged()
    {
        if (Interlocked.Read(ref _changes) != Interlocked.Read(ref _savedChanges)) SaveNow();
    }

    /// <summary>Waits (bounded) for the store writes that are still running.</summary>
    public static void WaitForSaves(TimeSpan limit)
    {
        Thread[] running;
        lock (Savers) running = Savers.ToArray();
        var until = DateTime.UtcNow + limit;
        foreach (var thread in running)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !thread.Join(left)) return;
        }
    }

    private void LoadFile()
    {
        var stored = DataSaveLoad.Load<Dictionary<string, string?>>(Folder, File);
        if (stored is not null)
            foreach (var (key, value) in stored) cache[key] = value;
    }

    private bool TryParse<T>(string key, out T value)
    {
        value = default!;
        if (!cache.TryGetValue(key, out var text) || text is null) return false;
        try
        {
            var parsed = JsonSerializer.Deserialize<T>(text);
            if (parsed is null && default(T) is not null) throw new JsonException("null for a value type");
            value = parsed!;
            return true;
        }
        catch (Exception ex)
        {
            TavrinLogUtils.Warning($"Stored value of {key} is unreadable: {ex.Message}", TavrinLogUtils.CoreColor);
            return false;
        }
    }

    private T DeleteAnd<T>(string key, T value)
    {
        Delete(key);
        return value;
    }
}
