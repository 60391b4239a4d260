using System.Runtime.InteropServices;

namespace Roost.Platform.Storage;

/// <summary>
/// Keeps the player's data folder to the player alone on Unix: the folders in it 0700, its files 0600.
/// The device store holds the login id, so nobody else on the machine may read it.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = DataFolders.FolderMode;

    // Files are made without group and other rights.
    private const int PrivateMask = 0x3F; // 077

    [DllImport("libc", EntryPoint = "umask")]
    private static extern uint SetMask(uint mask);

    /// <summary>
    /// Sets the process's file-creation mask to 077, so everything this process makes from now on (the store
    /// and its journal files, logs, caches) is private from the start. Does nothing off Unix.
    /// </summary>
    public static void RestrictNewFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        try { SetMask(PrivateMask); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("New files can't be made private (no umask here): " + ex.Message);
        }
    }

    /// <summary>
    /// Takes group and other rights off the folder and everything in it (what the game makes is 0700 and 0600), as earlier
    /// versions left them readable by all, and something else may have loosened them since. The folder itself
    /// may be a link (the player put their data elsewhere): it is followed, links inside it are not. A file that
    /// can't be changed is one log line. Returns how many entries were changed.
    /// </summary>
    public static int Tighten(string folder)
    {
        if (OperatingSystem.IsWindows()) return 0;
        int changed = 0;
        var failures = new List<string>();
        // Group and other rights come off; the player's own stay as they are (a file made read-only stays so).
        void Set(FileSystemInfo entry)
        {
            try
            {
                if (entry.LinkTarget is not null) return;
                var mode = entry.UnixFileMode;
                var own = mode & (UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                if (own == mode) return;
                entry.UnixFileMode = own;
                changed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failures.Add(entry.FullName + " (" + ex.Message + ")");
            }
        }

        var root = new DirectoryInfo(folder);
        if (!root.Exists) return 0;
        if (root.LinkTarget is not null)
        {
            // The player's own choice of place: the folder the link leads to is the data folder.
            try
            {
                if (root.ResolveLinkTarget(returnFinalTarget: true) is DirectoryInfo target && target.Exists) root = target;
                else return 0;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The data folder {folder} is a link that can't be followed ({ex.Message}); its rights are left as they are");
                return 0;
            }
        }
        Set(root);
        var pending = new Stack<DirectoryInfo>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var current = pending.Pop();
            FileSystemInfo[] entries;
            try { entries = current.GetFileSystemInfos(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failures.Add(current.FullName + " (" + ex.Message + ")");
                continue;
            }
            foreach (var entry in entries)
            {
                if (entry.LinkTarget is not null) continue;
                Set(entry);
                if (entry is DirectoryInfo sub) pending.Push(sub);
            }
        }
        if (changed > 0) Log.Info($"Made {changed} entries of the data folder private to the player");
        if (failures.Count > 0)
            Log.Warning($"Could not make {failures.Count} entries of the data folder private: " + string.Join(", ", failures.Take(5)));
        return changed;
    }

    /// <summary>
    /// Writes a state file whole: to a temporary file beside it, then renamed over it, so a crash leaves the old
    /// or the new file. False, with one error line naming <paramref name="owner"/>, when the disk refused.
    /// </summary>
    public static bool WriteWhole(string path, byte[] bytes, string owner)
    {
        string tmp = path + ".tmp";
        try
        {
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(owner + ": saving the state failed: " + ex.Message);
            return false;
        }
    }
}
