using System.Numerics;

namespace Roost.Platform;

/// <summary>The portrait design space the game is laid out in; the window letterboxes it.</summary>
public static class Screen
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public static int Width => (int)DesignWidth;
    public static int Height => (int)DesignHeight;
    public static Vector2 Size => new(DesignWidth, DesignHeight);
    public static RectF SafeArea => new(0, 0, DesignWidth, DesignHeight);

    /// <summary>The window's size in real pixels (the design size when headless).</summary>
    public static Vector2 WindowSize { get; set; } = new(540, 960);
}

/// <summary>Named sorting layers, drawn in list order (later on top).</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Background", "Default", "Stand", "Bird", "Effect", "UI", "Popup", "Top" };
    private static readonly HashSet<string> Warned = new();

    public static IReadOnlyList<string> All => Names;

    public static void Configure(params string[] names)
    {
        Names.Clear();
        Names.AddRange(names);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
    }

    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = "Default";
        int i = Names.IndexOf(name);
        if (i >= 0) return i;
        lock (Warned)
            if (Warned.Add(name)) Log.Warning($"Unknown sorting layer '{name}', drawing it as Default");
        return Names.IndexOf("Default");
    }
}
