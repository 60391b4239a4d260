/*
 * Exercises TavrinData, the SDK's key-value store, and the file it keeps on disk. Values are saved
 * through Store, written by a pause, a timed save or a separate writer process, and then checked
 * either in the raw file through FileMap or through a store loaded by a new run. Tests that
 * prepare the file by hand do so before they first touch Store, so that the store loads what they
 * wrote.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Roost.Game.Sdk;

namespace Roost.Tests.Sdk;

public sealed class SdkStoreTests : SdkTestBase
{
    /// <summary>
    /// Looked up on every use instead of being kept in a field, so code after Restart does not hold
    /// on to the earlier run's store.
    /// </summary>
    private static TavrinData Store => TavrinData.Instance;

    /// <summary>
    /// The file is one JSON object whose values are themselves JSON texts, so the number 12 appears
    /// as the string "12". A null value marks a deleted key.
    /// </summary>
    private static Dictionary<string, string?> FileMap() =>
        JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(TavrinData.FilePath, Encoding.UTF8))!;

    /// <summary>
    /// True only once the key is in the file with a null value; a key that is simply absent does
    /// not count. It is polled while a save may be in progress, so a missing, locked or
    /// half-readable file means "not yet" and not a failure.
    /// </summary>
    private static bool DeleteWritten()
    {
        try { return FileMap().TryGetValue("gone", out var value) && value is null; }
        catch (Exception ex) when (ex is IOException or JsonException) { return false; }
    }

    [Fact]
    public void Values_go_through_the_file_as_utf8_and_a_deleted_key_stays_gone_after_a_restart()
    {
        _ = TavrinGameObjectUtils.Instance;
        const string greeting = "Chào bạn, 小鳥 🐦 Grüße";
        Store.Save("greeting", greeting);
        Store.Save("level", 12);
        Store.Save("gone", "soon");
        Store.Delete("gone");
        Host.Engine.SetPaused(true);
        // A timed save may have taken its snapshot between the save and the delete: the pause's save follows it.
        Assert.True(FramesUntil(() => File.Exists(TavrinData.FilePath) && Logged("Save Data finished") && DeleteWritten()),
            "no save wrote the deleted key as gone");

        Assert.Equal(Path.Combine(Host.DataFolder, "data", "Sdk", "Data.txt"), TavrinData.FilePath);
        var map = FileMap();
        Assert.Equal("12", map["level"]);
        Assert.Null(map["gone"]);
        Assert.Contains("Chào bạn, 小鳥", Encoding.UTF8.GetString(File.ReadAllBytes(TavrinData.FilePath)), StringComparison.Ordinal);

        Restart();
        Assert.Equal(greeting, Store.GetOrDefault("greeting", ""));
        Assert.Equal(12, Store.GetOrDefault("level", 0));
        Assert.False(Store.HasKey("gone"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_stored_text_counts_as_missing_for_every_read(string blank)
    {
        var path = TavrinData.FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // All four keys hold the same blank text, one for each kind of read, because GetOrSet
        // changes the entry it reads.
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["a"] = blank, ["b"] = blank, ["c"] = blank, ["d"] = blank }));

        Assert.False(Store.HasKey("a"));
        Assert.Equal(7, Store.GetOrDefault("a", 7));
        Assert.Equal(8, Store.GetOrSet("b", 8));
        // The different default shows that GetOrSet stored its 8; had it merely returned it, this
        // would give 0.
        Assert.Equal(8, Store.GetOrDefault("b", 0));
        bool present = false, absent = false;
        Store.ComputeIfPresent<int>("c", _ => present = true);
        Store.Compute<int>("d", _ => present = true, () => absent = true);
        Assert.False(present);
        Assert.True(absent);
    }

    [Fact]
    public void A_value_that_no_longer_parses_is_dropped_by_the_reads_and_replaced_by_get_or_set()
    {
        // Stored as text, "many" cannot be read as an int. Each read that fails also removes the
        // entry, which is why it is saved again before the next kind of read is tried.
        Store.Save("count", "many");
        Assert.Equal(3, Store.GetOrDefault("count", 3));
        Assert.False(Store.HasKey("count"));

        Store.Save("count", "many");
        Assert.Equal(4, Store.GetOrSet("count", 4));
        Assert.Equal(4, Store.GetOrDefault("count", 0));

        Store.Save("count", "many");
        bool absent = false;
        Store.Compute<int>("count", _ => { }, () => absent = true);
        Assert.True(absent);
        Assert.False(Store.HasKey("count"));
    }

    [Fact]
    public void The_timed_save_writes_only_what_changed_since_the_last_write()
    {
        Store.Save("coins", 40);
        Store.SaveIfChanged();
        Assert.Equal("40", FileMap()["coins"]);
        // Each write logs its target, so the number of these lines stands for the number of
        // writes.
        int writes = Log.Lines.Count(l => l.text.Contains("Save data to: ", StringComparison.Ordinal));

        Store.SaveIfChanged();
        Assert.Equal(writes, Log.Lines.Count(l => l.text.Contains("Save data to: ", StringComparison.Ordinal)));
        Store.Save("coins", 41);
        Store.SaveIfChanged();
        Assert.Equal("41", FileMap()["coins"]);
    }

    [Fact]
    public void An_unreadable_store_file_starts_an_empty_store()
    {
        var path = TavrinData.FilePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The JSON stops after the colon, so parsing fails and the store must begin empty instead
        // of passing the exception on.
        File.WriteAllText(path, "{ \"a\": ");
        Assert.False(Store.HasKey("a"));
        Assert.True(Logged("Failed to load data from: "));
    }

    [Fact]
    public void A_kill_mid_save_leaves_a_whole_old_or_new_file_never_a_torn_one()
    {
        // The saving runs in a process of its own because a kill has to stop it at any point,
        // without any clean-up.
        var writer = ChildPrograms.Find("tests/Roost.SdkStoreWriter", "Roost.SdkStoreWriter.dll");
        for (int round = 0; round < 4; round++)
        {
            var start = new ProcessStartInfo(ChildPrograms.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(writer);
            // Points the child at this test's data folder, so FileMap reads the file the child
            // wrote.
            start.Environment["ROOST_DATA_DIR"] = Host.DataFolder;
            int lastSaved = -1;
            using (var process = Process.Start(start)!)
            {
                try
                {
                    // Let it save a few times, then kill it at a moment unrelated to its saves.
                    int wanted = 2 + round;
                    // Each output line acknowledges a finished save by its number. Round 0 waits
                    // for number 2 and round 3 for number 5; the loop also ends if the child exits
                    // and its output closes.
                    while (lastSaved < wanted && process.StandardOutput.ReadLine() is { } line)
                        lastSaved = int.Parse(line["saved ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                    // Waits 0, 7, 14 and 21 ms over the four rounds, so the kills land at
                    // different points of a save.
                    Thread.Sleep(7 * round);
                }
                finally
                {
                    // Done in the finally block so that a line that fails to parse does not leave
                    // the child running and writing.
                    if (!process.HasExited) process.Kill(entireProcessTree: true);
                    process.WaitForExit(10_000);
                }
            }
            Assert.True(lastSaved >= 0, "the writer never saved");

            var map = FileMap();
            int saved = JsonSerializer.Deserialize<int>(map["round"]!);
            // The file may be ahead of the last line read, since a save can finish before its line
            // arrives, but it must not be behind it.
            Assert.True(saved >= lastSaved, $"round {saved} on disk after {lastSaved} was acknowledged");
            var payload = JsonSerializer.Deserialize<string>(map["payload"]!)!;
            // The payload repeats its round number 20,000 times, for round 5 "chào-鳥-5;" over and
            // over, so a file mixed from two saves or cut short cannot match.
            Assert.Equal(string.Concat(Enumerable.Repeat("chào-鳥-" + saved + ";", 20_000)), payload);
        }
    }
}
