using System.Diagnostics;
using Roost.Game.App;
using Roost.Platform.Storage;
using Xunit.Abstractions;

namespace Roost.Tests.Window;

/// <summary>
/// Kills the real game (SIGKILL) while it plays its own campaign: at random moments, and right around the
/// win and its payment. After every kill the store opens undamaged, and the level, coins, gems and the
/// reward pointer never went backwards, and a reward pointer never stood beside two different wallets
/// (which a payment made twice would show).
/// </summary>
public sealed class CrashConsistencyTests : WindowTestFolder
{
    private const int Kills = 20;
    private static readonly TimeSpan Budget = TimeSpan.FromMinutes(5);

    private readonly ITestOutputHelper _output;

    public CrashConsistencyTests(ITestOutputHelper output) : base("crash") => _output = output;

    private sealed record Saved(int Level, int Coin, int Gem, int Pointer);

    [WindowFact]
    public async Task Kills_in_play_and_right_after_wins_never_lose_or_repeat_progress()
    {
        var random = new Random(20261228);
        var clock = Stopwatch.StartNew();
        string data = Path.Combine(_folder, "data");
        Saved? before = null;
        var walletAt = new Dictionary<int, (int Coin, int Gem)>();
        int kills = 0, afterWins = 0, round = 0;
        var history = new List<string>();

        while (kills < Kills && clock.Elapsed < Budget)
        {
            bool atWin = kills % 2 == 1;
            var (killedAtWin, output) = await RunAndKill(atWin, random);
            kills++;
            if (killedAtWin) afterWins++;

            var now = Read(data, output);
            history.Add($"kill {kills} ({(killedAtWin ? "at a win" : "in play")}): {now}");
            string trail = string.Join("\n", history);
            if (before is not null)
            {
                Assert.True(now.Level >= before.Level, "the level went backwards\n" + trail);
                Assert.True(now.Coin >= before.Coin, "coins went backwards\n" + trail);
                Assert.True(now.Gem >= before.Gem, "gems went backwards\n" + trail);
                Assert.True(now.Pointer >= before.Pointer, "the reward pointer went backwards\n" + trail);
            }
            Assert.True(now.Pointer <= now.Level, "rewards paid past the unlocked level\n" + trail);
            if (walletAt.TryGetValue(now.Pointer, out var wallet))
                Assert.True(wallet == (now.Coin, now.Gem), $"a payment was repeated: pointer {now.Pointer} had {wallet} and now {(now.Coin, now.Gem)}\n" + trail);
            else walletAt[now.Pointer] = (now.Coin, now.Gem);
            before = now;

            // The first levels end in the undo tutorial, which the player must take itself: start a new
            // player when the campaign player is stuck there, so that every round has wins to kill at.
            if (now.Level >= 4)
            {
                round++;
                Directory.Delete(data, recursive: true);
                before = null;
                walletAt.Clear();
                history.Add($"-- new player (round {round + 1})");
            }
        }

        foreach (var line in history) _output.WriteLine(line);
        _output.WriteLine($"{kills} kills, {afterWins} of them at a win, in {clock.Elapsed.TotalSeconds:0} s");
        Assert.True(kills >= Kills / 2, $"only {kills} kills within {Budget}:\n" + string.Join("\n", history));
        Assert.True(afterWins >= 4, $"only {afterWins} kills at a win:\n" + string.Join("\n", history));
    }

    /// <summary>
    /// Starts the game on the test's data folder and kills it: at a random moment of play, or (atWin) up to
    /// 120 ms after a win's payment has begun. Returns whether it died at a win.
    /// </summary>
    private async Task<(bool AtWin, string Output)> RunAndKill(bool atWin, Random random)
    {
        using var process = GameProcess.Start(_folder, new Dictionary<string, string> { ["ROOST_OFFLINE"] = "1" }, "--autoplay");
        var output = new System.Text.StringBuilder();
        // "data N" is logged by every win's payment as it pays row N (the log may go to either stream).
        var won = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("data ", StringComparison.Ordinal) && int.TryParse(e.Data.AsSpan(5), out _)) won.TrySetResult();
        }
        // Nothing is read before the reading begins, so handlers added after the start miss no line.
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool killedAtWin = false;
        try
        {
            var exited = process.WaitForExitAsync();
            if (atWin)
            {
                var first = await Task.WhenAny(won.Task, exited, Task.Delay(TimeSpan.FromSeconds(45)));
                if (first == won.Task)
                {
                    await Task.Delay(random.Next(0, 120));
                    killedAtWin = true;
                }
            }
            else await Task.WhenAny(exited, Task.Delay(TimeSpan.FromSeconds(1 + random.NextDouble() * 9)));
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        string text;
        lock (output) text = output.ToString();
        Assert.True(process.ExitCode != 0, "the game quit by itself:\n" + text);
        return (killedAtWin, text);
    }

    private static Saved Read(string data, string output)
    {
        var path = Path.Combine(data, DataFolders.PreferencesFileName);
        Assert.True(File.Exists(path), "no store after the kill:\n" + output);
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
        using var store = KeyValueStore.Open(path);
        Assert.Equal(StoreOpenState.Existing, store.Opened);
        return new Saved(
            store.GetInt(StringHelper.CURRENT_LEVEL, 1),
            // The profile's own starting wallet when nothing was written yet.
            store.GetInt(StringHelper.COIN, 5000),
            store.GetInt(StringHelper.GEM, 15),
            store.GetInt(StringHelper.CLAIM_REWARD_LEVEL, 1));
    }
}
