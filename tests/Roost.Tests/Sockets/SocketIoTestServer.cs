/*
 * Runs node on server.js for the length of one test class and learns the port from the first line
 * the process prints. A missing tool, a failed install or a failed start is kept in Problem, and
 * Require later turns it into a failure or a skip. Port and Address are meaningful only while
 * Problem is null.
 */
using System.Diagnostics;

namespace Roost.Tests.Sockets;

/// <summary>
/// The Socket.IO test server (tests/socketio-server, node with the npm package socket.io) on a free loopback port,
/// started for one test class and stopped with it. Its packages are installed with "npm ci" when missing (.ci/run
/// installs them beforehand). Without node the tests fail in CI (CI=true) and are skipped elsewhere.
/// </summary>
public sealed class SocketIoTestServer : IDisposable
{
    public const double StartSeconds = 20;
    /// <summary>
    /// Stays null when the constructor gives up before starting node; Dispose then has nothing to
    /// stop.
    /// </summary>
    private readonly Process? _process;

    public SocketIoTestServer()
    {
        var folder = Path.Combine(RepositoryRoot(), "tests", "socketio-server");
        var node = Program("node");
        if (node is null)
        {
            Problem = "node is not installed (apt-get install nodejs npm)";
            return;
        }
        // Only a missing socket.io folder triggers the install, which may take up to 180 seconds.
        if (!Directory.Exists(Path.Combine(folder, "node_modules", "socket.io")))
        {
            var npm = Program("npm");
            if (npm is null || !Run(npm, "ci --no-audit --no-fund", folder, 180))
            {
                Problem = "the test server's packages could not be installed (npm ci in tests/socketio-server)";
                return;
            }
        }
        // Standard output is redirected to read the port, and standard input because Dispose
        // closes it to ask the server to stop.
        var start = new ProcessStartInfo(node, "server.js 0")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        _process = Process.Start(start)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("socket.io server: " + e.Data); };
        // Errors are read in the background, as a full pipe would otherwise block the server.
        _process.BeginErrorReadLine();
        var line = _process.StandardOutput.ReadLineAsync();
        // Fails on no line within 20 seconds, on output that ends (a null line) and on any other
        // text. The line "listening 40123" gives port 40123.
        if (!line.Wait(TimeSpan.FromSeconds(StartSeconds)) || line.Result is not { } text || !text.StartsWith("listening ", StringComparison.Ordinal))
        {
            Problem = "the test server did not start";
            Dispose();
            return;
        }
        Port = int.Parse(text["listening ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    public int Port { get; }
    public string? Problem { get; private set; }

    /// <summary>The address of a namespace ("/" the backend, "/session" the session protocol).</summary>
    public string Address(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Fails (CI) or skips the test when the server is not running.</summary>
    public void Require()
    {
        if (Problem is null) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException(Problem + " (required in CI)");
        Skip.If(true, Problem);
    }

    public void Dispose()
    {
        if (_process is null || _process.HasExited) return;
        try
        {
            // A closed input is the request to stop; after three seconds the process is killed
            // with its children.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(3000)) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private static bool Run(string program, string arguments, string folder, int seconds)
    {
        using var p = Process.Start(new ProcessStartInfo(program, arguments) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        // The output is thrown away but has to be read, or a full pipe would stall the program
        // until the time limit.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return false;
        }
        return p.ExitCode == 0;
    }

    /// <summary>
    /// Takes the first PATH folder holding a file of exactly this name, or gives null when none
    /// does.
    /// </summary>
    private static string? Program(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Climbs from the test binaries to the folder with Roost.slnx, so the current folder does not
    /// matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Roost.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Roost.slnx not found above " + AppContext.BaseDirectory);
    }
}
