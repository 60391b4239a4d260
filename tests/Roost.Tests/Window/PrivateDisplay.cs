using System.Diagnostics;
using System.Globalization;

namespace Roost.Tests.Window;

/// <summary>
/// A virtual X display of a test's own. Under one shared display, a window that another test opens takes the
/// focus, and the game pauses when its window loses the focus; a test whose game must not pause runs it here.
/// Without Xvfb on the PATH, <see cref="Name"/> is the shared display.
/// </summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _server;

    /// <summary>The value for the game's DISPLAY.</summary>
    public string Name { get; }

    public PrivateDisplay()
    {
        Name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!OperatingSystem.IsLinux() || FindOnPath("Xvfb") is not { } xvfb) return;
        // A display number nobody holds: its socket and lock file are both absent.
        int first = 600 + Environment.ProcessId % 300;
        for (int n = first; n < first + 50; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var start = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ":" + n.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            server.BeginOutputReadLine();
            server.BeginErrorReadLine();
            var clock = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _server = server;
                Name = ":" + n.ToString(CultureInfo.InvariantCulture);
                return;
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_server is null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
