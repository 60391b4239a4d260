using Roost.Game.Sdk;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.Sdk;

/// <summary>A fresh engine and data folder per test; the SDK works on its own threads, so frames step with real time between them.</summary>
public abstract class SdkTestBase : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-sdk-" + Guid.NewGuid().ToString("N"));

    protected SdkTestBase()
    {
        Directory.CreateDirectory(_folder);
        Host = new HeadlessHost(_folder);
        Log = new LogCapture();
    }

    protected HeadlessHost Host { get; private set; }
    protected LogCapture Log { get; }

    protected bool FramesUntil(Func<bool> condition, double seconds = 20) => RealTimeFrames.Until(Host, condition, seconds);

    /// <summary>Starts the SDK and waits for its start-up to complete.</summary>
    protected void StartSdk()
    {
        TavrinMain.Init();
        Assert.True(FramesUntil(() => TavrinMain.InitComplete), "SDK start-up did not complete");
    }

    /// <summary>A new run on the same data folder, as after the app was closed and opened again.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(_folder);
    }

    protected bool Logged(string fragment) => Log.Contains(fragment);

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
