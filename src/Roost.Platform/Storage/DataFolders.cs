using System.Diagnostics.CodeAnalysis;

namespace Roost.Platform.Storage;

/// <summary>Where the player's data lives on this machine.</summary>
public static class DataFolders
{
    public const string PreferencesFileName = "prefs.db";
    public const string DataDirVariable = "ROOST_DATA_DIR";

    private static string? _persistentDataPath;

    /// <summary>
    /// The player data folder, created on first use: <c>$ROOST_DATA_DIR</c> when set, else
    /// <c>$XDG_DATA_HOME/Roost</c>, else <c>~/.local/share/Roost</c>. Tests may set it;
    /// setting null goes back to the default.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            var path = Volatile.Read(ref _persistentDataPath)
                       ?? ResolveDefault(Environment.GetEnvironmentVariable,
                                         Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            Directory.CreateDirectory(path);
            return path;
        }
        set => Volatile.Write(ref _persistentDataPath, string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value));
    }

    /// <summary>The device store file inside <see cref="PersistentDataPath"/>.</summary>
    public static string PreferencesFilePath => Path.Combine(PersistentDataPath, PreferencesFileName);

    internal static string ResolveDefault(Func<string, string?> env, string home)
    {
        var own = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "Roost");

        return Path.Combine(home, ".local", "share", "Roost");
    }
}
