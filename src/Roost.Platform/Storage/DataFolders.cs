using System.Diagnostics.CodeAnalysis;

namespace Roost.Platform.Storage;

/// <summary>The place a data folder was found in: the wanted one, or a temporary one and why.</summary>
/// <param name="Path">The folder to keep the player's data in (it exists and takes files).</param>
/// <param name="TemporaryReason">Why the wanted folder could not be used; null when it is the wanted one.</param>
public sealed record DataFolderChoice(string Path, string? TemporaryReason)
{
    public bool IsTemporary => TemporaryReason is not null;
}

/// <summary>Where the player's data lives on this machine.</summary>
public static class DataFolders
{
    public const string PreferencesFileName = "prefs.db";
    public const string DataDirVariable = "ROOST_DATA_DIR";

    /// <summary>The name start of a temporary data folder (made under the system's temporary folder).</summary>
    public const string TemporaryPrefix = "roost-temporary-";

    /// <summary>The folder's own access rights where there are such: the player alone reads, writes and enters it.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly object Gate = new();
    private static string? _persistentDataPath;
    private static DataFolderChoice? _chosen;

    /// <summary>
    /// The player data folder, created on first use: <c>$ROOST_DATA_DIR</c> when set (a relative value is
    /// taken from the current folder, since it was asked for), else <c>$XDG_DATA_HOME/Roost</c>, else
    /// <c>~/.local/share/Roost</c>. When that folder cannot be used (it is a file, cannot be made, takes no
    /// files, or no home folder is known) a fresh temporary folder is used instead, once per run, and
    /// <see cref="IsTemporary"/> says so. Tests may set it; setting null goes back to the default.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            var path = Volatile.Read(ref _persistentDataPath) ?? Chosen.Path;
            Directory.CreateDirectory(path);
            return path;
        }
        set => Volatile.Write(ref _persistentDataPath, string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value));
    }

    /// <summary>True when the player data is in a temporary folder this run: it will not be kept.</summary>
    public static bool IsTemporary => TemporaryReason is not null;

    /// <summary>Why the data folder is a temporary one this run (for the log), or null when it is not.</summary>
    public static string? TemporaryReason
    {
        get
        {
            var chosen = Volatile.Read(ref _chosen);
            if (chosen is not { IsTemporary: true }) return null;
            // A folder set by hand (a test, or the host passing the chosen one back) counts only if it is the temporary one.
            var set = Volatile.Read(ref _persistentDataPath);
            return set is null || set == chosen.Path ? chosen.TemporaryReason : null;
        }
    }

    /// <summary>The device store file inside <see cref="PersistentDataPath"/>.</summary>
    public static string PreferencesFilePath => Path.Combine(PersistentDataPath, PreferencesFileName);

    private static DataFolderChoice Chosen
    {
        get
        {
            lock (Gate)
            {
                if (_chosen is null)
                {
                    _chosen = Choose(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
                    if (_chosen.TemporaryReason is { } why)
                        Log.Warning($"Player data goes to the temporary folder {_chosen.Path} and will not be kept: {why}");
                }
                return _chosen;
            }
        }
    }

    /// <summary>
    /// The chosen folder turned out unusable after all (it can't be locked against a second program): this run
    /// plays in a fresh temporary folder instead, with the reason, as for a folder that can't be made. Returns
    /// the new folder.
    /// </summary>
    public static string UseTemporary(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        DataFolderChoice choice;
        lock (Gate)
        {
            choice = Temporary(reason);
            _chosen = choice;
            Volatile.Write(ref _persistentDataPath, null);
        }
        Log.Warning($"Player data goes to the temporary folder {choice.Path} and will not be kept: {reason}");
        return choice.Path;
    }

    /// <summary>
    /// The folder the environment asks for, or null when it names none (no <c>ROOST_DATA_DIR</c>, no
    /// absolute <c>XDG_DATA_HOME</c> and no absolute home folder): the current folder is never a default.
    /// </summary>
    internal static string? ResolveDefault(Func<string, string?> env, string? home)
    {
        var own = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);

        // The XDG rules say a relative value is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "Roost");

        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home)) return null;
        return Path.Combine(home, ".local", "share", "Roost");
    }

    /// <summary>
    /// The folder the environment asks for when it can be made and takes files, else a new temporary
    /// folder (private to the player) with the reason. Makes the folder it gives.
    /// </summary>
    internal static DataFolderChoice Choose(Func<string, string?> env, string? home)
    {
        var wanted = ResolveDefault(env, home);
        if (wanted is null)
            return Temporary($"no home folder is known (HOME is not set) and neither {DataDirVariable} nor XDG_DATA_HOME names a folder");
        return TryPrepare(wanted, out var problem) ? new DataFolderChoice(wanted, null) : Temporary($"{wanted} can't be used: {problem}");
    }

    /// <summary>Makes the folder if needed (private to the player) and checks that a file can be written in it.</summary>
    internal static bool TryPrepare(string folder, out string problem)
    {
        problem = "";
        try
        {
            if (File.Exists(folder))
            {
                problem = "it is a file, not a folder";
                return false;
            }
            if (!Directory.Exists(folder))
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
                else Directory.CreateDirectory(folder, FolderMode);
            }
            var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = ex.Message;
            return false;
        }
    }

    private static DataFolderChoice Temporary(string reason)
    {
        // Made with rights for the player alone (0700 on Unix).
        var folder = Directory.CreateTempSubdirectory(TemporaryPrefix).FullName;
        return new DataFolderChoice(folder, reason);
    }
}
