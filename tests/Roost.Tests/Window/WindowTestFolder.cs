namespace Roost.Tests.Window;

/// <summary>A scratch folder per window test (the child game's data and screenshots), removed afterwards.</summary>
public abstract class WindowTestFolder : IDisposable
{
    protected WindowTestFolder(string name)
    {
        _folder = Path.Combine(Path.GetTempPath(), $"roost-{name}-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    protected readonly string _folder;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
