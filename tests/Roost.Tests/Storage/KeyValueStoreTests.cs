/*
 * Runs KeyValueStore against real SQLite files and checks what outlasts closing, reopening, damage
 * and failed batches. Many tests write through one store, dispose it and open a second at the same
 * path, which can then know only what reached the disk. Where the store should not be its own
 * witness, a plain SqliteConnection with pooling off reads or alters the prefs table.
 * MakeDamagedFile prepares the bad files for the damage theory, which compares the open state, the
 * copy set aside, the surviving keys and the log.
 */
using Microsoft.Data.Sqlite;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// The two folders do not exist at first, so tests that go straight to Open also rely on it to
    /// create them.
    /// </summary>
    private string StorePath => _temp.File(Path.Combine("nested", "deeper", "prefs.db"));

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Values_of_every_type_round_trip_and_survive_reopening()
    {
        // Accents, a symbol, spaces and both kinds of quote: a key pasted into SQL text, or stored
        // in a narrow encoding, would not come back equal.
        const string odd = "clé \"with\" 'quotes' ✓";
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetFloat("pi", 3.14159274f);
            store.SetFloat("negzero", -0f);
            store.SetFloat("inf", float.PositiveInfinity);
            store.SetFloat("nan", float.NaN);
            // The embedded NUL would cut the value to "héllo" if it were handled as a
            // zero-terminated string.
            store.SetString(odd, "héllo\0world ✓");
            store.SetString("empty", "");
            Check(store);
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Check(reopened);

        // Runs on the writing store and again on the reopened one, so a failure in the second run
        // alone points at what was persisted.
        static void Check(KeyValueStore s)
        {
            Assert.Equal(int.MinValue, s.GetInt("min"));
            Assert.Equal(int.MaxValue, s.GetInt("max"));
            Assert.Equal(3.14159274f, s.GetFloat("pi"));
            // Negative zero equals zero in a comparison, so the sign is tested instead. The
            // positive default makes a missing key fail too.
            Assert.True(float.IsNegative(s.GetFloat("negzero", 1f)));
            Assert.Equal(float.PositiveInfinity, s.GetFloat("inf"));
            Assert.True(float.IsNaN(s.GetFloat("nan")));
            Assert.Equal("héllo\0world ✓", s.GetString(odd));
            Assert.True(s.HasKey("empty"));
            // The fallback differs from the stored value, which tells an empty string apart from
            // an absent key.
            Assert.Equal("", s.GetString("empty", "default"));
            // Sorting both sides ordinally keeps the test independent of the order in which Keys
            // lists them.
            Assert.Equal(new[] { odd, "empty", "inf", "max", "min", "nan", "negzero", "pi" },
                         s.Keys.Order(StringComparer.Ordinal));
            Assert.False(s.HasKey("MIN")); // keys are case-sensitive
        }
    }

    /// <summary>
    /// Writes one key as int, string and float in turn. A read of another type yields the caller's
    /// default, with no conversion and no exception, and each write replaces the value whatever its
    /// type was.
    /// </summary>
    [Fact]
    public void A_key_holds_one_type_and_other_reads_give_the_default()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("score", 42);
            Assert.Equal("none", store.GetString("score", "none"));
            Assert.Equal(-1f, store.GetFloat("score", -1f));

            store.SetString("score", "forty-two");
            Assert.Equal(7, store.GetInt("score", 7));
            Assert.Equal("forty-two", store.GetString("score"));

            store.SetFloat("score", 0.5f);
            Assert.Equal("none", store.GetString("score", "none"));
            // With no default passed, a read of the wrong type gives 0.
            Assert.Equal(0, store.GetInt("score"));
            Assert.Equal(0.5f, store.GetFloat("score"));

            Assert.Equal(9, store.GetInt("missing", 9));
            Assert.Single(store.Keys);
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(0.5f, reopened.GetFloat("score"));
        Assert.Equal(7, reopened.GetInt("score", 7));
    }

    [Fact]
    public void Deletes_are_persisted()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "3");
            store.DeleteKey("b");
            // Deleting a key that was never set must pass without an exception.
            store.DeleteKey("never-set");
            Assert.False(store.HasKey("b"));
            Assert.Equal(-1, store.GetInt("b", -1));
        }

        using (var store = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(new[] { "a", "c" }, store.Keys.Order(StringComparer.Ordinal));
            store.DeleteAll();
            Assert.Empty(store.Keys);
            store.SetInt("after", 5); // still usable after wiping
        }

        using var reopened = KeyValueStore.Open(StorePath);
        // The keys "a" and "c" were on disk before DeleteAll, so finding "after" alone shows that
        // both the wipe and the write following it were persisted.
        Assert.Equal(new[] { "after" }, reopened.Keys);
        Assert.Equal(5, reopened.GetInt("after"));
    }

    [Fact]
    public void Writes_reach_the_file_without_save_or_dispose()
    {
        using var store = KeyValueStore.Open(StorePath);
        store.SetInt("coins", 120);
        store.SetString("name", "Pip");
        store.SetInt("coins", 130); // an update, not just an insert

        // A second, independent connection sees what the store wrote.
        using var other = new SqliteConnection($"Data Source={store.FilePath};Mode=ReadOnly;Pooling=False");
        other.Open();
        using var cmd = other.CreateCommand();
        // Three sets of two keys must give two rows, as the second "coins" updates its row. The
        // CASE is NULL for the other keys and max ignores NULL, so the second column is the value
        // of "coins", 130.
        cmd.CommandText = "SELECT count(*), max(CASE WHEN key = 'coins' THEN value END) FROM prefs";
        using var reader = cmd.ExecuteReader();
        Assert.True(reader.Read());
        Assert.Equal(2, reader.GetInt64(0));
        Assert.Equal(130, reader.GetInt64(1));
    }

    /// <summary>
    /// The theory expects Recovered for the two kinds that still hold readable rows of the store's
    /// own, DamagedPages and OursBesideAnotherProgramsTable. The rest end as Replaced, with no
    /// keys.
    /// </summary>
    public enum Damage { GarbageBytes, DamagedPages, ForeignTable, OtherProgramsDatabase, OursBesideAnotherProgramsTable, EmptyFile }

    [Theory]
    [InlineData(Damage.GarbageBytes, StoreOpenState.Replaced)]
    [InlineData(Damage.DamagedPages, StoreOpenState.Recovered)]
    [InlineData(Damage.ForeignTable, StoreOpenState.Replaced)]
    // Another program's database is never written into: not even our table is added to it.
    [InlineData(Damage.OtherProgramsDatabase, StoreOpenState.Replaced)]
    [InlineData(Damage.OursBesideAnotherProgramsTable, StoreOpenState.Recovered)]
    [InlineData(Damage.EmptyFile, StoreOpenState.Replaced)]
    public void A_damaged_file_is_kept_aside_as_found_and_what_it_still_holds_is_carried_over(Damage damage, StoreOpenState expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StorePath)!);
        MakeDamagedFile(StorePath, damage);
        // Read before Open touches the file, so the copy set aside can be compared byte for byte.
        var original = File.ReadAllBytes(StorePath);

        KeyValueStore store;
        IReadOnlyList<(LogLevel level, string text)> lines;
        using (var log = new LogCapture())
        {
            store = KeyValueStore.Open(StorePath);
            // Filtering by the temp path drops log lines about other folders, and ToList fixes the
            // result before the capture is disposed.
            lines = log.Lines.Where(l => l.text.Contains(_temp.Path)).ToList();
        }

        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "prefs.db.corrupt-*"));
        Assert.Matches(@"prefs\.db\.corrupt-\d{14}$", aside);
        Assert.Equal(original, File.ReadAllBytes(aside));

        using (store)
        {
            Assert.Equal(expected, store.Opened);
            Assert.Equal(aside, store.DamagedCopyPath);
            // The other program's table sends the whole file aside, yet the store's own row is
            // carried into the new one.
            if (damage == Damage.OursBesideAnotherProgramsTable) Assert.Equal(["ours"], store.Keys);
            else if (expected == StoreOpenState.Recovered)
            {
                // Rows on the scribbled page are gone; those before and after it are back with their values.
                Assert.InRange(store.Keys.Count, 1, DamagedPageRows - 1);
                Assert.Equal(store.Keys.Count, store.RecoveredValues);
                // MakeDamagedFile ends each value with its key's number: "key17" holds 100 x's and
                // then "17". Cutting off "key" rebuilds the expected text, so a value recovered
                // under the wrong key would show.
                foreach (var key in store.Keys) Assert.Equal(new string('x', 100) + key[3..], store.GetString(key));
                // In text order key0 and key1 come first, and key9 with key90 to key99 last, so
                // these two checks look at both ends of the rows.
                Assert.True(store.HasKey("key0") || store.HasKey("key1"), "the rows before the damage are back");
                Assert.True(store.Keys.Any(k => k.StartsWith("key9", StringComparison.Ordinal)), "the rows after the damage are back");
            }
            else Assert.Empty(store.Keys);
            store.SetInt("fresh", 1);
        }

        var error = Assert.Single(lines, l => l.level == LogLevel.Error);
        Assert.Contains(StorePath, error.text);
        Assert.Contains(aside, error.text);

        // A second open must find an ordinary store: the replacement is itself a valid file and
        // does not count as damaged again.
        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(StoreOpenState.Existing, reopened.Opened);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    /// <summary>
    /// The key "level" is written as an int, then given a value no int can hold: 99,999,999,999 is
    /// above int.MaxValue (2,147,483,647), "ninety" is text and 1.5 has a fraction. The second
    /// argument is the word the warning must contain.
    /// </summary>
    [Theory]
    [InlineData(99_999_999_999L, "integer")]
    [InlineData("ninety", "text")]
    [InlineData(1.5, "real")]
    public void A_value_that_does_not_fit_its_kind_is_skipped_on_its_own(object badValue, string described)
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("level", 30);
            store.SetInt("coins", 1234);
            store.SetString("name", "Robin");
        }
        // Without pooling, disposing the connection really closes the file before the store opens
        // it again.
        using (var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "UPDATE prefs SET value = $v WHERE key = 'level'";
            cmd.Parameters.AddWithValue("$v", badValue);
            // Proves that the row was found. An update matching nothing would leave a sound store.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        // The capture starts before Open, so that lines logged while the file is being read are
        // caught.
        using (var log = new LogCapture())
        using (var reopened = KeyValueStore.Open(StorePath))
        {
            Assert.Equal(StoreOpenState.Existing, reopened.Opened);
            Assert.Equal(1, reopened.SkippedValues);
            Assert.False(reopened.HasKey("level"));
            Assert.Equal(1234, reopened.GetInt("coins"));
            Assert.Equal("Robin", reopened.GetString("name"));
            var warning = Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains(_temp.Path)).text;
            Assert.Contains("'level'", warning);
            Assert.Contains(described, warning);
        }
        // One bad value does not make the file damaged, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(StorePath)!, "*.corrupt-*"));
    }

    [Fact]
    public void A_batch_commits_together_and_a_failing_one_leaves_memory_and_disk_as_before()
    {
        using (var store = KeyValueStore.Open(StorePath))
        {
            store.SetInt("coins", 100);
            store.SetInt("pointer", 4);
            store.SetString("gone", "keep me");

            store.Batch(() =>
            {
                store.SetInt("coins", 150);
                store.Batch(() => store.SetInt("pointer", 5)); // nested: joins the outer one
                store.Save(); // a checkpoint inside a batch must not break it
            });
            Assert.Equal(150, store.GetInt("coins"));

            // The failing batch updates, inserts and deletes before it throws, so undoing is
            // checked for all three. The exception must reach the caller unchanged.
            var thrown = Assert.Throws<InvalidOperationException>(() => store.Batch(() =>
            {
                store.SetInt("coins", 999);
                store.SetInt("added", 1);
                store.DeleteKey("gone");
                throw new InvalidOperationException("payment failed half way");
            }));
            Assert.Equal("payment failed half way", thrown.Message);
            // The rollback returns to the state before this batch, 150 from the committed one, and
            // not to the first value of 100.
            Assert.Equal(150, store.GetInt("coins"));
            Assert.False(store.HasKey("added"));
            Assert.Equal("keep me", store.GetString("gone"));

            store.SetInt("after", 1); // the store still writes after a rolled-back batch
        }

        using var reopened = KeyValueStore.Open(StorePath);
        Assert.Equal(150, reopened.GetInt("coins"));
        Assert.Equal(5, reopened.GetInt("pointer"));
        Assert.False(reopened.HasKey("added"));
        Assert.Equal("keep me", reopened.GetString("gone"));
        Assert.Equal(1, reopened.GetInt("after"));
    }

    [Fact]
    public void Damaged_files_found_in_the_same_second_get_distinct_names()
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        // The passes run quickly enough to share a timestamp to the second. Their texts differ, so
        // three distinct contents afterwards show that no copy overwrote another. Each store is
        // disposed before the next pass overwrites its file.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(StorePath, "not a database, take " + i);
            KeyValueStore.Open(StorePath).Dispose();
        }
        // Three originals kept (a fresh database sits at the store path itself).
        Assert.Equal(3, Directory.GetFiles(folder, "prefs.db.corrupt-*").Select(File.ReadAllText).Distinct().Count());
    }

    public enum Unusable { FolderInItsPlace, DanglingLink, FolderInPlaceOfItsLog }

    [Theory]
    [InlineData(Unusable.FolderInItsPlace)]
    [InlineData(Unusable.DanglingLink)]
    [InlineData(Unusable.FolderInPlaceOfItsLog)]
    public void A_path_that_cannot_be_opened_gives_a_working_memory_store_and_moves_nothing(Unusable how)
    {
        var folder = Path.GetDirectoryName(StorePath)!;
        Directory.CreateDirectory(folder);
        switch (how)
        {
            case Unusable.FolderInItsPlace: Directory.CreateDirectory(StorePath); break;
            // The folder "gone" is never created, so opening through the link cannot create the
            // file either.
            case Unusable.DanglingLink: File.CreateSymbolicLink(StorePath, Path.Combine(_temp.Path, "gone", "prefs.db")); break;
            case Unusable.FolderInPlaceOfItsLog: Directory.CreateDirectory(StorePath + "-wal"); break;
        }
        // Sorted, because the order of a directory listing is not guaranteed.
        var before = Directory.GetFileSystemEntries(folder).Order().ToArray();

        using var store = KeyValueStore.Open(StorePath);
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));

        Assert.Equal(StoreOpenState.Memory, store.Opened);
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.corrupt-*"));
        // With a folder at the log's path the exact listing is not compared; there the test asks
        // only that nothing was set aside.
        if (how != Unusable.FolderInPlaceOfItsLog) Assert.Equal(before, Directory.GetFileSystemEntries(folder).Order().ToArray());
    }

    /// <summary>
    /// At 100 characters and more per value, 400 rows take over 40,000 bytes, far above the three
    /// pages of 4096 that the damage step requires.
    /// </summary>
    private const int DamagedPageRows = 400;

    private static void MakeDamagedFile(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.EmptyFile:
                // SQLite itself accepts a zero-length file as a new, empty database, so treating
                // it as damaged is the store's own rule.
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;

            case Damage.GarbageBytes:
                var garbage = new byte[10_000];
                // The fixed seed gives the same bytes on every run.
                new Random(7).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;

            case Damage.DamagedPages:
                using (var store = KeyValueStore.Open(path))
                {
                    for (int i = 0; i < DamagedPageRows; i++) store.SetString("key" + i, new string('x', 100) + i);
                }
                // Page 1 holds the schema, page 2 the table's root; scribble over a leaf page in the middle.
                using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
                {
                    // More than three pages puts the middle page past the first two, which must
                    // stay intact for any rows to be found.
                    Assert.True(file.Length > 3 * 4096);
                    // Integer division lands on a page boundary: a file of 49,152 bytes has 12
                    // pages, so writing starts at 6 * 4096 = 24,576, and exactly one page is
                    // overwritten.
                    file.Position = (file.Length / 4096 / 2) * 4096;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
                }
                break;

            case Damage.ForeignTable:
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var cmd = connection.CreateCommand();
                    // The table has the store's table name but other columns, so finding the name
                    // alone does not make the file the store's own.
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT); INSERT INTO prefs VALUES ('someone else''s');";
                    cmd.ExecuteNonQuery();
                }
                break;

            case Damage.OtherProgramsDatabase:
            case Damage.OursBesideAnotherProgramsTable:
                // Both cases add the foreign table below; this one first lets a store write its
                // row and close.
                if (damage == Damage.OursBesideAnotherProgramsTable)
                    using (var ours = KeyValueStore.Open(path)) ours.SetString("ours", "kept");
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var cmd = connection.CreateCommand();
                    cmd.CommandText = "CREATE TABLE moz_bookmarks (id INTEGER PRIMARY KEY, title TEXT); INSERT INTO moz_bookmarks (title) VALUES ('someone else''s');"
                                      + "CREATE INDEX moz_bookmarks_title ON moz_bookmarks (title);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }
}
