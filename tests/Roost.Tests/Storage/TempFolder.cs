/*
 * Only builds a unique path: whoever writes there creates the directory, and Dispose deletes the
 * tree, ignoring one that was never made or an IO failure.
 */
namespace Roost.Tests.Storage;

/// <summary>A fresh folder under the system temp dir, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roost-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}
