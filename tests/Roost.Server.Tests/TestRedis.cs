using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Roost.Server.Tests;

/// <summary>
/// The Redis the server tests run against. .ci/run starts one on a loopback port (append-only file synced on
/// every write) and names it in ROOST_TEST_REDIS; tests that kill Redis start their own from the program
/// named in ROOST_TEST_REDIS_SERVER (or redis-server on the PATH). On a developer machine without Redis the
/// tests are skipped with the reason; in CI (CI=true) a missing Redis fails them.
/// </summary>
public static class TestRedis
{
    public const string AddressVariable = "ROOST_TEST_REDIS";
    public const string ServerVariable = "ROOST_TEST_REDIS_SERVER";

    private static readonly Lazy<string?> Shared = new(FindShared);
    private static RedisProcess? _ownShared;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The shared Redis address ("127.0.0.1:port"); skips or fails the test when there is none.</summary>
    public static string Address()
    {
        var address = Shared.Value;
        Require(address is not null, $"No Redis for the server tests: set {AddressVariable}=127.0.0.1:PORT (.ci/run does) or install redis-server");
        return address!;
    }

    /// <summary>A Redis of this test's own, which it may kill and start again.</summary>
    public static RedisProcess StartOwn()
    {
        var program = ServerProgram();
        Require(program is not null, $"No redis-server program for the server tests: set {ServerVariable} (.ci/run does) or install redis-server");
        var redis = new RedisProcess(program!);
        redis.Start();
        return redis;
    }

    private static void Require(bool condition, string reason)
    {
        if (condition) return;
        if (InCi) throw new InvalidOperationException(reason + " (required in CI)");
        Skip.If(true, reason);
    }

    private static string? FindShared()
    {
        var address = Environment.GetEnvironmentVariable(AddressVariable);
        if (!string.IsNullOrWhiteSpace(address)) return address.Trim();
        if (ServerProgram() is not { } program) return null;
        // No Redis named: the tests start one of their own for the whole run.
        _ownShared = new RedisProcess(program);
        _ownShared.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _ownShared.Dispose();
        return _ownShared.Address;
    }

    private static string? ServerProgram()
    {
        var named = Environment.GetEnvironmentVariable(ServerVariable);
        if (!string.IsNullOrWhiteSpace(named)) return File.Exists(named) ? named : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "redis-server");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// A loopback port nobody listens on: from the range in ROOST_TEST_PORTS ("7740-7799") when set, so that tests
    /// keep to the ports given to them, else one the system picks.
    /// </summary>
    public static int FreePort() => FreePort("ROOST_TEST_PORTS");

    private static readonly Dictionary<string, int> NextInRange = new();

    public static int FreePort(string rangeVariable)
    {
        var range = Environment.GetEnvironmentVariable(rangeVariable)?.Split('-');
        if (range is { Length: 2 } && int.TryParse(range[0], out int low) && int.TryParse(range[1], out int high) && low > 0 && high >= low)
        {
            lock (NextInRange)
            {
                int next = NextInRange.GetValueOrDefault(rangeVariable, low);
                for (int tried = 0; tried <= high - low; tried++, next = next >= high ? low : next + 1)
                {
                    try
                    {
                        using var probe = new TcpListener(IPAddress.Loopback, next);
                        probe.Start();
                    }
                    catch (SocketException) { continue; }
                    NextInRange[rangeVariable] = next >= high ? low : next + 1;
                    return next;
                }
            }
            throw new InvalidOperationException($"No free port left in {rangeVariable}={low}-{high}");
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>A redis-server child process on a loopback port of its own, durable as the server's Redis must be.</summary>
public sealed class RedisProcess : IDisposable
{
    private readonly string _program;
    private Process? _process;

    public RedisProcess(string program)
    {
        _program = program;
        Port = TestRedis.FreePort("ROOST_TEST_REDIS_PORTS");
        Folder = Path.Combine(Path.GetTempPath(), "roost-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public int Port { get; }
    public string Folder { get; }
    public string Address => "127.0.0.1:" + Port;

    public void Start()
    {
        var info = new ProcessStartInfo(_program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--dir", Folder, "--appendonly", "yes",
                                    "--appendfsync", "always", "--save", "", "--daemonize", "no", "--protected-mode", "yes" })
            info.ArgumentList.Add(arg);
        _process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { Thread.Sleep(50); }
            if (_process.HasExited) throw new InvalidOperationException("redis-server stopped at start-up with code " + _process.ExitCode);
        }
        throw new TimeoutException("redis-server did not listen within 10 s");
    }

    /// <summary>Kills the process at once (no shutdown, no final save), as a crash would.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit(5000);
        }
        _process?.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Kill();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
