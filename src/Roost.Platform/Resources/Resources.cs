using System.Collections.Concurrent;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;

namespace Roost.Platform;

/// <summary>A text resource (JSON, CSV, plain text).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Name { get; }
    public string Text { get; }
    public override string ToString() => Text;
}

/// <summary>Where the game's files live: the assets folder beside the program, or found above it.</summary>
public static class AssetPaths
{
    private static string? _root;

    /// <summary>The "assets" folder. ROOST_ASSETS overrides; otherwise the nearest one at or above the program.</summary>
    public static string Root
    {
        get => _root ??= Discover();
        set => _root = value;
    }

    public static string ResourcesRoot => System.IO.Path.Combine(Root, "Resources");

    /// <summary>The variable that names another assets folder.</summary>
    public const string Variable = "ROOST_ASSETS";

    /// <summary>Why a folder can't be the game's assets folder (missing, a file, empty, no "Resources" in it), or null.</summary>
    public static string? Problem(string folder)
    {
        if (File.Exists(folder)) return "it is a file";
        if (!Directory.Exists(folder)) return "there is no such folder";
        var resources = System.IO.Path.Combine(folder, "Resources");
        try
        {
            if (!Directory.Exists(resources) || !Directory.EnumerateFileSystemEntries(resources).Any())
                return "it holds no Resources folder with the game's files";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it can't be read (" + ex.Message + ")";
        }
        return null;
    }

    private static string Discover()
    {
        var env = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(env))
        {
            if (Problem(env) is not { } problem) return env;
            Log.Warning($"{Variable} is ignored: {env} names no assets folder ({problem})");
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "Resources"))) return candidate;
        }
        Log.Warning("No assets folder found; resources will be missing");
        return System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
    }
}

/// <summary>An asynchronous load; Completed runs on the main thread.</summary>
public sealed class ResourceRequest
{
    public bool IsDone { get; internal set; }
    public object? Asset { get; internal set; }
    public event Action<ResourceRequest>? Completed;

    internal void Finish(object? asset)
    {
        Asset = asset;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, "Resource load callback failed"); }
    }
}

/// <summary>
/// Resources by path, as the game names them ("Levels/Level_12", "UI/Popups/WinBox"): text assets and
/// textures from assets/Resources, sounds, generated sprites, and prefabs built by registered factories.
/// A missing path returns null with a log line.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".bytes", ""];
    private static readonly string[] SoundExtensions = [".wav", ".ogg", ".mp3"];
    private static readonly ConcurrentDictionary<string, Func<GameObject>> Factories = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Func<Sprite?>> SpriteProviders = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, GameObject> Templates = new(StringComparer.Ordinal);

    static Resources() => Engine.Created += _ => { lock (Templates) Templates.Clear(); };

    /// <summary>Registers the factory that lays out the prefab at a path.</summary>
    public static void RegisterPrefab(string path, Func<GameObject> factory)
    {
        Factories[path] = factory;
        lock (Templates) Templates.Remove(path);
    }

    public static bool HasPrefab(string path) => Factories.ContainsKey(path);

    /// <summary>Registers a sprite made at run time under a path.</summary>
    public static void RegisterSprite(string path, Func<Sprite?> provider)
    {
        SpriteProviders[path] = provider;
        Cache.TryRemove("sprite:" + path, out _);
    }

    /// <summary>Forgets cached files (tests that write new files).</summary>
    public static void ClearCache() => Cache.Clear();

    public static T? Load<T>(string path) where T : class
    {
        object? result = typeof(T) == typeof(TextAsset) ? LoadText(path)
            : typeof(T) == typeof(GameObject) ? LoadPrefab(path)
            : typeof(T) == typeof(Texture2D) ? LoadTexture(path)
            : typeof(T) == typeof(Sprite) ? LoadSprite(path)
            : typeof(T) == typeof(AudioClip) ? LoadClip(path)
            : null;
        if (result is null) Log.Warning($"Resource not found: '{path}' ({typeof(T).Name})");
        return result as T;
    }

    /// <summary>Loads on a worker (files) or the next frame (prefabs) and completes on the main thread.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest();
        if (typeof(T) == typeof(GameObject))
        {
            MainThread.Post(() => request.Finish(Load<T>(path)));
            return request;
        }
        Task.Run(() =>
        {
            object? asset = null;
            try { asset = Load<T>(path); }
            catch (Exception ex) { Log.Exception(ex, $"Loading '{path}' failed"); }
            MainThread.Post(() => request.Finish(asset));
        });
        return request;
    }

    /// <summary>
    /// The text assets of one resource folder (not its subfolders), by name in natural order (Level_2 before
    /// Level_10). A folder that does not exist, or a path that leaves the resources, gives none.
    /// </summary>
    public static IReadOnlyList<TextAsset> LoadAllTexts(string folder)
    {
        var root = System.IO.Path.GetFullPath(AssetPaths.ResourcesRoot);
        var dir = System.IO.Path.GetFullPath(FullPath(folder));
        if (!dir.StartsWith(root, StringComparison.Ordinal) || !Directory.Exists(dir)) return Array.Empty<TextAsset>();
        var names = Directory.EnumerateFiles(dir, "*.json").Select(f => System.IO.Path.GetFileNameWithoutExtension(f)!)
            .OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal).ToList();
        var list = new List<TextAsset>(names.Count);
        foreach (var name in names)
            if (LoadText(folder.TrimEnd('/') + "/" + name) is { } text) list.Add(text);
        return list;
    }

    private static string FullPath(string path) => System.IO.Path.Combine(AssetPaths.ResourcesRoot, path.Replace('\\', '/'));

    private static TextAsset? LoadText(string path)
    {
        if (Cache.TryGetValue("text:" + path, out var cached)) return (TextAsset)cached;
        foreach (var ext in TextExtensions)
        {
            var file = FullPath(path) + ext;
            if (!File.Exists(file)) continue;
            try
            {
                var asset = new TextAsset(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllText(file));
                Cache["text:" + path] = asset;
                return asset;
            }
            catch (IOException ex)
            {
                Log.Warning($"Resource '{path}' could not be read: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    private static Texture2D? LoadTexture(string path)
    {
        if (Cache.TryGetValue("tex:" + path, out var cached)) return (Texture2D)cached;
        var file = FullPath(path) + ".png";
        if (!File.Exists(file)) return null;
        var tex = Texture2D.FromPngFile(file);
        if (tex is not null) Cache["tex:" + path] = tex;
        return tex;
    }

    private static Sprite? LoadSprite(string path)
    {
        if (Cache.TryGetValue("sprite:" + path, out var cached)) return (Sprite)cached;
        Sprite? sprite = null;
        if (SpriteProviders.TryGetValue(path, out var provider))
        {
            try { sprite = provider(); }
            catch (Exception ex) { Log.Exception(ex, $"Making sprite '{path}' failed"); }
        }
        else if (LoadTexture(path) is { } tex) sprite = new Sprite(tex, name: System.IO.Path.GetFileName(path));
        if (sprite is not null) Cache["sprite:" + path] = sprite;
        return sprite;
    }

    private static AudioClip? LoadClip(string path)
    {
        if (Cache.TryGetValue("clip:" + path, out var cached)) return (AudioClip)cached;
        foreach (var ext in SoundExtensions)
        {
            var file = FullPath(path) + ext;
            if (!File.Exists(file)) continue;
            var clip = new AudioClip(System.IO.Path.GetFileName(path), file, WavLength(file));
            Cache["clip:" + path] = clip;
            return clip;
        }
        return null;
    }

    private static float WavLength(string file)
    {
        try
        {
            if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return 0;
            using var fs = File.OpenRead(file);
            Span<byte> h = stackalloc byte[44];
            if (fs.Read(h) < 44) return 0;
            int byteRate = BitConverter.ToInt32(h[28..32]);
            return byteRate > 0 ? (fs.Length - 44) / (float)byteRate : 0;
        }
        catch (IOException) { return 0; }
    }

    /// <summary>The template of a prefab: built once per engine, belonging to no scene.</summary>
    private static GameObject? LoadPrefab(string path)
    {
        lock (Templates)
        {
            if (Templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        }
        if (!Factories.TryGetValue(path, out var factory)) return null;
        var scenes = Engine.Current.Scenes;
        GameObject template;
        scenes.BeginTemplate();
        try { template = factory(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Prefab factory '{path}' failed");
            return null;
        }
        finally { scenes.EndTemplate(); }
        template.PrefabFactory = factory;
        lock (Templates) Templates[path] = template;
        return template;
    }
}
