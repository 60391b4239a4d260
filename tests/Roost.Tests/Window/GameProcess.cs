using System.Diagnostics;
using System.Globalization;

namespace Roost.Tests.Window;

/// <summary>Runs the desktop program as a child process with its player data in a test folder.</summary>
public static class GameProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>How it ended: <see cref="Output"/> is standard output then standard error, <see cref="Errors"/> the latter alone.</summary>
    public sealed record Run(int ExitCode, string Output, string Errors);

    /// <summary>Starts the program and leaves it running; its output is redirected (read it, or it may block).</summary>
    public static Process Start(string folder, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Start(folder, environment, null, args);

    /// <summary>
    /// The same as another user (<paramref name="runAs"/>: a user id, through setpriv; the test must be able to
    /// switch users, as root can).
    /// </summary>
    public static Process Start(string folder, IReadOnlyDictionary<string, string>? environment, int? runAs, params string[] args)
    {
        var start = new ProcessStartInfo(runAs is null ? ChildPrograms.DotnetHost() : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        if (runAs is { } user)
        {
            foreach (var a in new[] { $"--reuid={user}", $"--regid={user}", "--clear-groups", "--", ChildPrograms.DotnetHost() }) start.ArgumentList.Add(a);
        }
        start.ArgumentList.Add(ChildPrograms.Find("src/Roost.Desktop", "Roost.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child keeps its player data here, not in the user's folder.
        start.Environment["ROOST_DATA_DIR"] = Path.Combine(folder, "data");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        var process = Process.Start(start)!;
        process.StandardInput.Close();
        return process;
    }

    public static Task<Run> RunAsync(string folder, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunAsync(folder, environment, null, args);

    public static async Task<Run> RunAsync(string folder, IReadOnlyDictionary<string, string>? environment, int? runAs, params string[] args)
    {
        using var process = Start(folder, environment, runAs, args);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"the game did not quit within {Patience.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s\n{await stdout}\n{await stderr}");
        }
        return new Run(process.ExitCode, await stdout + "\n" + await stderr, await stderr);
    }
}
