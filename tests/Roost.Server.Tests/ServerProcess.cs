using System.Diagnostics;
using Roost.Platform.Services.Wire;

namespace Roost.Server.Tests;

/// <summary>The server as a process of its own (the built Roost.Server.dll), so that a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        BaseAddress = address;
    }

    public Uri BaseAddress { get; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output = new();

    /// <summary>The last lines the server wrote, for a failure message.</summary>
    public string Output => string.Join("\n", _output);

    private void Note(string? line)
    {
        if (line is null) return;
        _output.Enqueue(line);
        while (_output.Count > 60) _output.TryDequeue(out _);
    }

    public static ServerProcess Start(TestServer.ClusterInfo cluster, bool quickFailureDetection = true, params string[] settings)
    {
        // ROOST_TEST_SERVER_DLL runs the process tests against another build of the server (an earlier one, say).
        string dll = Environment.GetEnvironmentVariable("ROOST_TEST_SERVER_DLL") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "Roost.Server.dll");
        int port = TestRedis.FreePort();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     dll, "--urls", $"http://127.0.0.1:{port}", $"--Roost:Redis={cluster.Redis}", $"--Roost:ClusterId={cluster.Id}",
                     $"--Roost:ServiceId={cluster.Id}", $"--Roost:SiloPort={TestRedis.FreePort()}", $"--Roost:GatewayPort={TestRedis.FreePort()}",
                     $"--Roost:SessionKey={cluster.SessionKey}", $"--Roost:QuickFailureDetection={quickFailureDetection}",
                     $"--Roost:RequestLogFolder={Path.Combine(Path.GetTempPath(), "roost-test-requests")}",
                 })
            info.ArgumentList.Add(arg);
        // Later settings win: a test may replace any of the above.
        foreach (var arg in settings) info.ArgumentList.Add(arg);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}"));
        process.OutputDataReceived += (_, e) => server.Note(e.Data);
        process.ErrorDataReceived += (_, e) => server.Note(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return server;
    }

    public HttpClient Client() => new() { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    public async Task WaitUntilAnswering(double seconds = 60)
    {
        using var http = Client();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (_process.HasExited) throw new InvalidOperationException("the server stopped with code " + _process.ExitCode + "; it wrote:\n" + Output);
            try
            {
                using var response = await http.GetAsync(WirePaths.Time);
                if (response.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the server did not answer within " + seconds + " s; it wrote:\n" + Output);
            await Task.Delay(100);
        }
    }

    /// <summary>The exit code once the process has stopped by itself, or null when it still runs after <paramref name="seconds"/>.</summary>
    public int? WaitForExit(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGTERM, as a stop request: the server shuts down by itself.</summary>
    public void RequestStop()
    {
        if (!_process.HasExited) System.Diagnostics.Process.Start("kill", ["-TERM", _process.Id.ToString()])?.WaitForExit(5000);
    }

    /// <summary>SIGKILL: no shutdown, nothing flushed, as a crash.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
