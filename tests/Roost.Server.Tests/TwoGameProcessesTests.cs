using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Roost.Tests;
using Roost.Tests.Window;

namespace Roost.Server.Tests;

/// <summary>
/// Two real game processes (the desktop program, each in a window of its own) pointed at one server on loopback:
/// they meet through the lobby in the matchmaking popup, race a short match on their own boards (the versus
/// preview's self-play) and both show the result the server checked and booked.
/// </summary>
public sealed class TwoGameProcessesTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(180);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-two-games-" + Guid.NewGuid().ToString("N"));
    private TestServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _server = await TestServer.Start(TestServer.ClusterInfo.New(null));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static readonly Regex Result = new(@"Versus: (Win|Lose|Draw) (\d+):(\d+); score", RegexOptions.CultureInvariant);
    private static readonly Regex Met = new(@"Versus: in room '([^']+)' with 2 players", RegexOptions.CultureInvariant);

    [WindowFact]
    public async Task Two_game_processes_meet_through_the_servers_lobby_and_race_a_match_to_results_that_agree()
    {
        var a = Start("a");
        // A moment apart, so the two displays' numbers are picked one after the other.
        await Task.Delay(1500);
        var b = Start("b");
        var (outA, outB) = (await a, await b);

        var ra = Assert.Single(Result.Matches(outA));
        var rb = Assert.Single(Result.Matches(outB));
        // Both were in one room (the joiner logs it; the creator logs it when the joiner arrives, or the joiner alone).
        var rooms = Met.Matches(outA + "\n" + outB).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Single(rooms);
        Assert.Contains("waves of 30 s built for the match", outA + outB);
        // The server checked the match and both windows show its result.
        Assert.Contains("Versus: the server checks this match", outA);
        Assert.Contains("Versus: the server checks this match", outB);
        Assert.Contains("Versus: the server's result", outA);
        Assert.Contains("Versus: the server's result", outB);

        var (typeA, myA, oppA) = (ra.Groups[1].Value, int.Parse(ra.Groups[2].Value), int.Parse(ra.Groups[3].Value));
        var (typeB, myB, oppB) = (rb.Groups[1].Value, int.Parse(rb.Groups[2].Value), int.Parse(rb.Groups[3].Value));
        Assert.Equal((myA, oppA), (oppB, myB));
        Assert.Equal(typeA switch { "Win" => "Lose", "Lose" => "Win", _ => "Draw" }, typeB);
        Assert.True(myA + myB > 0, "neither window scored a point in its match\n" + outA + "\n" + outB);
    }

    /// <summary>One game process: the matchmaking popup against the server, a 30-second match it plays itself, a screenshot at the end.</summary>
    private async Task<string> Start(string name)
    {
        string dir = Path.Combine(_folder, name);
        Directory.CreateDirectory(dir);
        // Each window gets a display of its own where xvfb-run is at hand: on a shared display without a window
        // manager, the second window takes the focus and the first pauses, as a game does behind another window.
        string? xvfb = XvfbRun();
        var start = new ProcessStartInfo(xvfb ?? ChildPrograms.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        if (xvfb is not null)
            foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", ChildPrograms.DotnetHost() }) start.ArgumentList.Add(arg);
        start.ArgumentList.Add(ChildPrograms.Find("src/Roost.Desktop", "Roost.dll"));
        foreach (var arg in new[] { "--show-popup", "versus-matchmaking", "--match-seconds", "30", "--versus-autoplay", "--screenshot", Path.Combine(dir, "end.png"), "--after", "80" })
            start.ArgumentList.Add(arg);
        start.Environment["ROOST_DATA_DIR"] = Path.Combine(dir, "data");
        start.Environment["ROOST_SERVER"] = _server.BaseAddress.ToString().TrimEnd('/');
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Assert.Fail($"game {name} did not quit within {Patience.TotalSeconds} s\n{output}");
        }
        process.WaitForExit();
        string text;
        lock (output) text = output.ToString();
        Assert.True(process.ExitCode == 0, $"game {name} exited with {process.ExitCode}\n{text}");
        Assert.True(File.Exists(Path.Combine(dir, "end.png")), $"game {name} took no screenshot\n{text}");
        return text;
    }

    private static string? XvfbRun() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
}
