namespace Roost.Platform.Storage;

/// <summary>
/// One program at a time on a data folder: an open lock file inside it with an exclusive lock of the
/// operating system (an flock on Linux), held until disposed or until the process ends in any way,
/// a kill included. Two games on one folder would overwrite each other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    /// <summary>The lock file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Takes the folder's lock. Returns null when another process holds it. When the lock file can't be
    /// opened at all (no rights to it), the game goes on without the lock and says so in the log:
    /// <paramref name="held"/> tells the two apart (true: someone else has the folder).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out bool held)
    {
        held = false;
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second open, from this or any process, is refused.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks: the process that holds the folder.
                file.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                file.Write(pid);
                file.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(file, path);
        }
        catch (UnauthorizedAccessException ex)
        {
            Log.Warning($"The data folder's lock file can't be opened ({ex.Message}); going on without it");
            return null;
        }
        catch (IOException ex) when (Directory.Exists(path))
        {
            Log.Warning($"The data folder's lock file is a folder ({ex.Message}); going on without the lock");
            return null;
        }
        catch (IOException)
        {
            held = true;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
