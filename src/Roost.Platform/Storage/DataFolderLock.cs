using System.Runtime.InteropServices;

namespace Roost.Platform.Storage;

/// <summary>How taking a data folder's lock went.</summary>
public enum FolderLockOutcome
{
    /// <summary>This program holds the folder.</summary>
    Taken,
    /// <summary>Another program holds it.</summary>
    Held,
    /// <summary>No lock could be had at all; the folder must not be used (another program could not be kept out).</summary>
    Unavailable,
}

/// <summary>
/// One program at a time on a data folder. On Unix the lock is an exclusive flock on the folder itself, which
/// nothing inside the folder can spoil (a folder, a file of another owner or an unreadable file where ".lock"
/// should be); the open file ".lock" inside it is locked as well and carries the holder's process id, for
/// whoever looks and for older builds, which lock that file only. Both are the operating system's locks, let go
/// of however the process ends, a kill included. Two games on one folder would overwrite each other's progress,
/// so a folder that can't be locked is not used at all.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream? _file;
    private int _folderHandle;

    private DataFolderLock(FileStream? file, int folderHandle, string path)
    {
        _file = file;
        _folderHandle = folderHandle;
        FilePath = path;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>Takes the folder's lock; null when another process holds it (<paramref name="held"/>) or when it can't be had.</summary>
    public static DataFolderLock? TryTake(string folder, out bool held)
    {
        var taken = TryTake(folder, out FolderLockOutcome outcome, out _);
        held = outcome == FolderLockOutcome.Held;
        return taken;
    }

    /// <summary>
    /// Takes the folder's lock. <paramref name="outcome"/> tells a folder another program holds from one that can't
    /// be locked at all; <paramref name="problem"/> says why in the latter case.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out FolderLockOutcome outcome, out string problem)
    {
        problem = "";
        var path = Path.Combine(folder, FileName);
        int folderHandle = -1;
        string folderProblem = "";
        if (!OperatingSystem.IsWindows())
        {
            var folderOutcome = LockFolder(folder, out folderHandle, out folderProblem);
            if (folderOutcome == FolderLockOutcome.Held)
            {
                outcome = FolderLockOutcome.Held;
                return null;
            }
        }

        FileStream? file = null;
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second open, from this or any process, is refused.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks: the process that holds the folder.
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                file.Flush();
            }
            catch (IOException) { }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is IOException && !Directory.Exists(path))
            {
                // The file is locked by another process: an older build holds the folder.
                CloseFolder(folderHandle);
                outcome = FolderLockOutcome.Held;
                return null;
            }
            if (folderHandle < 0)
            {
                problem = $"{folderProblem}{(folderProblem.Length > 0 ? ", and " : "")}its lock file {path} can't be opened ({ex.Message})";
                outcome = FolderLockOutcome.Unavailable;
                return null;
            }
            Log.Warning($"The data folder's lock file {path} can't be opened ({ex.Message}); the lock on the folder itself keeps other programs out");
        }
        if (folderHandle < 0 && !OperatingSystem.IsWindows())
            Log.Warning($"The data folder {folder} is locked through its lock file only: {folderProblem}");
        outcome = FolderLockOutcome.Taken;
        return new DataFolderLock(file, folderHandle, path);
    }

    public void Dispose()
    {
        _file?.Dispose();
        CloseFolder(_folderHandle);
        _folderHandle = -1;
    }

    // ---- the folder's own flock (Unix) ----

    private const int OpenReadOnly = 0;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    private static FolderLockOutcome LockFolder(string folder, out int handle, out string problem)
    {
        problem = "";
        handle = -1;
        try
        {
            int fd = Open(folder, OpenReadOnly | OpenCloseOnExec);
            if (fd < 0)
            {
                problem = $"the folder can't be opened to be locked ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
                return FolderLockOutcome.Unavailable;
            }
            if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                Close(fd);
                // EWOULDBLOCK: 11 on Linux, 35 on the BSDs and macOS.
                if (error == 11 || (error == 35 && !OperatingSystem.IsLinux())) return FolderLockOutcome.Held;
                problem = $"the folder can't be locked ({Marshal.GetPInvokeErrorMessage(error)})";
                return FolderLockOutcome.Unavailable;
            }
            handle = fd;
            return FolderLockOutcome.Taken;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "this system has no folder locks (" + ex.Message + ")";
            return FolderLockOutcome.Unavailable;
        }
    }

    private static void CloseFolder(int handle)
    {
        if (handle >= 0) Close(handle);
    }
}
