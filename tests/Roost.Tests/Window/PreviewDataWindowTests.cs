using System.Text.RegularExpressions;
using Roost.Game.App;
using Roost.Platform.Storage;

namespace Roost.Tests.Window;

/// <summary>
/// The looking-at options change levels, seed sample players and start quests; they must do it on a copy. A
/// level-30 player with coins, whose latest values are still in the store's write-ahead log (the store stays
/// open while the preview runs), keeps every file of their folder as it was.
/// </summary>
public sealed class PreviewDataWindowTests : WindowTestFolder, IClassFixture<PreviewDataWindowTests.PlayedFolder>
{
    private readonly PlayedFolder _played;

    public PreviewDataWindowTests(PlayedFolder played) : base("preview-data") => _played = played;

    [WindowTheory]
    [InlineData("--show-popup win-accum", true)]
    [InlineData("--show-popup iq-ranking", true)]
    [InlineData("--show-popup quests", true)]
    [InlineData("--level 3", true)]
    // A closed store is read without leaving an index or a log file beside it.
    [InlineData("--show-popup win-accum", false)]
    [InlineData("--text-test", false)]
    public async Task A_preview_leaves_the_players_folder_as_it_was(string preview, bool storeHeldOpen)
    {
        string player = Path.Combine(_folder, "data");
        CopyFolder(_played.Data, player);
        string prefs = Path.Combine(player, DataFolders.PreferencesFileName);

        var store = KeyValueStore.Open(prefs);
        try
        {
            store.SetInt(StringHelper.CURRENT_LEVEL, 30);
            store.SetInt(StringHelper.CURRENT_LEVEL_PLAY, 30);
            store.SetInt(StringHelper.COIN, 4321);
            int values = store.Keys.Count;
            if (storeHeldOpen)
            {
                Assert.True(new FileInfo(prefs + "-wal").Length > 0, "the level-30 values should still be in the write-ahead log");
                Assert.True(File.Exists(prefs + "-shm"), "the open store should have its shared-memory index");
            }
            else store.Dispose();
            var before = Files(player);

            var shot = Path.Combine(_folder, "shot.png");
            var run = await GameProcess.RunAsync(_folder, null, [.. preview.Split(' '), "--screenshot", shot, "--after", "4"]);

            Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}\n{run.Output}");
            if (preview.StartsWith("--show-popup ", StringComparison.Ordinal)) Assert.Contains($"Showing popup '{preview.Split(' ')[1]}'", run.Output);
            var after = Files(player);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, hash) in before) Assert.True(hash.AsSpan().SequenceEqual(after[name]), $"{name} changed");
            var line = Regex.Match(run.Output, @"Preview: running on a throwaway copy of the player data in (\S+) \(\d+ files and the device store with (\d+) values\)");
            Assert.True(line.Success, "no line about the copy\n" + run.Output);
            Assert.Equal(values.ToString(System.Globalization.CultureInfo.InvariantCulture), line.Groups[2].Value);
            Assert.False(Directory.Exists(line.Groups[1].Value), "the copy is still there after the game quit");
        }
        finally
        {
            store.Dispose();
        }

        using var reopened = KeyValueStore.Open(prefs);
        Assert.Equal(30, reopened.GetInt(StringHelper.CURRENT_LEVEL));
        Assert.Equal(30, reopened.GetInt(StringHelper.CURRENT_LEVEL_PLAY));
        Assert.Equal(4321, reopened.GetInt(StringHelper.COIN));
    }

    /// <summary>
    /// Every file's hash by relative path, the shared-memory index of the open store included: a reader of the store
    /// through SQLite would write into it, and the preview never opens the player's store so.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>A player folder after one ordinary run: the store and every service's state file as the game writes them.</summary>
    public sealed class PlayedFolder : WindowTestFolder, IAsyncLifetime
    {
        public PlayedFolder() : base("preview-data-played") { }

        public string Data => Path.Combine(_folder, "data");

        public async Task InitializeAsync()
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux()) return;
            var run = await GameProcess.RunAsync(_folder, null, "--screenshot", Path.Combine(_folder, "played.png"), "--after", "3");
            Assert.True(run.ExitCode == 0, $"the ordinary run exited with {run.ExitCode}\n{run.Output}");
            Assert.True(File.Exists(Path.Combine(Data, "player-data-service.json")), "the ordinary run left no player-data service state");
        }

        public Task DisposeAsync() => Task.CompletedTask;
    }
}
