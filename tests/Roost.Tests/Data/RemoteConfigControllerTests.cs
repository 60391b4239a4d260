/*
 * Checks the static RemoteConfigController against an in-memory service. Most tests publish values
 * with Activate, which sets the service's active set and makes the controller reload its keys,
 * then read them through a typed getter and compare the parsed value or the caller's default. The
 * rest script a fetch outcome, swap key sets under a reading thread, or replace the store reader
 * with a lambda. The controller, its StoreItemsReader and the current culture outlive a test, so
 * the constructor sets up a known state and Dispose puts one back.
 */
using System.Globalization;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Tests.Data;

public sealed class RemoteConfigControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and field initializers run before the constructor body,
    /// so this holds the culture from before the constructor changes it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly ScriptedRemoteConfig _service = new();

    public RemoteConfigControllerTests()
    {
        // Pins the culture so that a test's outcome doesn't hang on the machine; the test of reals
        // overrides it with de-DE.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        RemoteConfigController.ResetForTests(_service);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // Swaps in an empty service so that this test's values are not what a later test reads.
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        // The reader is static too: a lambda left here would go on answering with this test's
        // items.
        RemoteConfigController.StoreItemsReader = null;
    }

    /// <summary>
    /// Takes each key once, since ToDictionary throws on a duplicate. The service must hold the
    /// values before the reload, because the controller recognises just the keys it found at its
    /// last reload.
    /// </summary>
    private void Activate(params (string key, string value)[] values)
    {
        _service.SetActive(values.ToDictionary(v => v.key, v => v.value));
        RemoteConfigController.ReloadFirebaseKeys();
    }

    [Fact]
    public void Only_keys_of_the_activated_configuration_override_the_default()
    {
        // Nothing is activated yet, so the caller's 7 comes back.
        Assert.Equal(7, RemoteConfigController.GetIntConfig("level_start_show_initstiall", 7));

        Activate(("level_start_show_initstiall", "3"));
        // The service now holds another key, but it was never part of an activation the game reloaded.
        _service.SetActive(new Dictionary<string, string> { ["level_start_show_initstiall"] = "3", ["on_off_cmp_config"] = "false" });

        Assert.Equal(3, RemoteConfigController.GetIntConfig("level_start_show_initstiall", 7));
        // The service would answer "false" for this key, so getting true shows that the getter
        // went by the key set of the last reload and not by the service. The string getter below
        // does the same.
        Assert.True(RemoteConfigController.GetBoolConfig("on_off_cmp_config", true));
        Assert.Equal("dflt", RemoteConfigController.GetStringConfig("on_off_cmp_config", "dflt"));
    }

    [Theory]
    [InlineData("1", true)] [InlineData("true", true)] [InlineData("t", true)] [InlineData("yes", true)]
    [InlineData("y", true)] [InlineData("on", true)] [InlineData("TRUE", true)] [InlineData("Yes", true)] [InlineData("oN", true)]
    [InlineData("0", false)] [InlineData("false", false)] [InlineData("f", false)] [InlineData("no", false)]
    [InlineData("n", false)] [InlineData("off", false)] [InlineData("", false)] [InlineData("OFF", false)] [InlineData("False", false)]
    public void Boolean_words_read_in_any_case(string text, bool expected)
    {
        // The default passed below is the opposite of the expected value, so a word that isn't
        // recognised fails its row: "off" is read with the default true and must give false.
        Activate(("flag", text));
        Assert.Equal(expected, RemoteConfigController.GetBoolConfig("flag", !expected));
    }

    /// <summary>
    /// Matching is exact apart from case. "yes " with a trailing space is refused, although the int
    /// getter accepts " -7 ", and of the numbers 1 and 0 read but 2 and -1 don't.
    /// </summary>
    [Theory]
    [InlineData("maybe")] [InlineData("2")] [InlineData("yes ")] [InlineData("tru")] [InlineData("-1")]
    public void Other_words_give_the_default(string text)
    {
        Activate(("flag", text));
        // Asking with both defaults tells a real fallback from a fixed answer, which could satisfy
        // just one of the two.
        Assert.True(RemoteConfigController.GetBoolConfig("flag", true));
        Assert.False(RemoteConfigController.GetBoolConfig("flag", false));
    }

    [Theory]
    // the getter, the text, whether it reads
    [InlineData("int", "abc", false)]
    [InlineData("int", "1.5", false)]
    [InlineData("int", "12", true)]
    [InlineData("ranged", "-3", false)]
    [InlineData("ranged", "2000000", false)]
    [InlineData("ranged", "3", true)]
    [InlineData("bool", "maybe", false)]
    [InlineData("bool", "yes", true)]
    [InlineData("float", "NaN", false)]
    [InlineData("float", "fast", false)]
    [InlineData("float", "0.5", true)]
    public void A_value_of_the_wrong_type_or_out_of_range_is_told_once_and_gives_the_default(string getter, string text, bool reads)
    {
        // A key of its own for each getter and text lets the count at the end pick out this row's
        // warnings. String hash codes differ between processes, but the key is built once and
        // reused here.
        string key = "remote_" + getter + "_" + text.GetHashCode().ToString(CultureInfo.InvariantCulture);
        Activate((key, text));
        using var log = new LogCapture();

        // Repeated reads are what prove "told once": a getter that warned on each read would leave
        // at least three lines.
        for (int i = 0; i < 3; i++)
        {
            // A bool has no spare value like 77 to mark the default, so it is asked both ways:
            // "maybe" gives true, then false, which counts as the default, while "yes" gives true
            // twice and doesn't. In the ranged case -3 and 2000000 lie outside 0 to 1000, and 7.5
            // is exact in binary, so == holds for the float.
            bool gaveDefault = getter switch
            {
                "int" => RemoteConfigController.GetIntConfig(key, 77) == 77,
                "ranged" => RemoteConfigController.GetIntConfig(key, 77, 0, 1000) == 77,
                "bool" => RemoteConfigController.GetBoolConfig(key, true) && !RemoteConfigController.GetBoolConfig(key, false),
                _ => RemoteConfigController.GetFloatConfig(key, 7.5f) == 7.5f,
            };
            Assert.Equal(!reads, gaveDefault);
        }

        Assert.Equal(reads ? 0 : 1, log.Lines.Count(l => l.level == LogLevel.Warning && l.text.Contains(key, StringComparison.Ordinal)));
    }

    /// <summary>
    /// A sign and surrounding spaces are accepted; a decimal point, a thousands comma and an
    /// exponent are not, so even "2.0" gives 99. "99999999999" is all digits but exceeds
    /// int.MaxValue (2147483647), and it falls back instead of wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData("42", 42)] [InlineData(" -7 ", -7)] [InlineData("+5", 5)]
    [InlineData("1.5", 99)] [InlineData("2.0", 99)] [InlineData("1,000", 99)] [InlineData("1e3", 99)]
    [InlineData("abc", 99)] [InlineData("", 99)] [InlineData("99999999999", 99)]
    public void Ints_read_decimal_digits_only(string text, int expected)
    {
        Activate(("n", text));
        Assert.Equal(expected, RemoteConfigController.GetIntConfig("n", 99));
    }

    [Theory]
    [InlineData("1.5", 1.5f)] [InlineData("1,000.5", 1000.5f)] [InlineData("-2.5e2", -250f)] [InlineData("3", 3f)]
    [InlineData("abc", -1f)] [InlineData("", -1f)] [InlineData("1.5.5", -1f)]
    public void Reals_read_with_the_invariant_culture_whatever_the_current_one(string text, float expected)
    {
        // German swaps the roles of point and comma: parsed with this culture "1.5" would come out
        // as 15, so a getter that used the current culture fails the first row.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Activate(("r", text));
        Assert.Equal(expected, RemoteConfigController.GetFloatConfig("r", -1f));
    }

    /// <summary>
    /// A present key wins even with empty text, so "dflt" isn't used. The int and float getters
    /// treat empty text as unreadable and return the default, and the bool getter reads it as
    /// false.
    /// </summary>
    [Fact]
    public void Text_is_answered_unchanged_even_when_empty()
    {
        Activate(("flag_url", ""), ("name", " a b "));
        Assert.Equal("", RemoteConfigController.GetStringConfig("flag_url", "dflt"));
        Assert.Equal(" a b ", RemoteConfigController.GetStringConfig("name", "dflt"));
    }

    /// <summary>
    /// Field names match the JSON names. The initial values, 0 and "", are what the failure test
    /// expects to find in the record it gets back.
    /// </summary>
    public sealed class EventRecord
    {
        public int version;
        public string name = "";
    }

    [Fact]
    public void A_json_record_reads_into_its_fields()
    {
        Activate(("config_event_game", "{\"version\": 4, \"name\": \"pairs\"}"));
        Assert.True(RemoteConfigController.GetJsonConfig("config_event_game", out EventRecord record));
        Assert.Equal(4, record.version);
        Assert.Equal("pairs", record.name);
    }

    /// <summary>
    /// Four ways to fail: cut-off text, a member of the wrong type, an array in place of an object,
    /// and a literal null, which is valid JSON but holds no record.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 4,")]
    [InlineData("{\"version\": \"four\"}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_json_record_that_does_not_read_gives_false_an_empty_record_and_one_error_line(string text)
    {
        Activate(("config_event_game", text));
        using var log = new LogCapture();

        Assert.False(RemoteConfigController.GetJsonConfig("config_event_game", out EventRecord record));

        // The out record is a usable empty instance and not null, even for the text "null", so a
        // caller that ignores the result can still read its fields.
        Assert.Equal(0, record.version);
        Assert.Equal("", record.name);
        var line = Assert.Single(log.Lines, l => l.level == LogLevel.Error);
        Assert.StartsWith("GetJsonConfig EventRecord , key config_event_game, exception: ", line.text);
    }

    /// <summary>
    /// Having no value is an ordinary case and stays quiet, unlike the unreadable text of the test
    /// above, which costs an error line.
    /// </summary>
    [Fact]
    public void An_empty_or_absent_json_value_gives_false_without_a_log_line()
    {
        Activate(("empty", ""));
        using var log = new LogCapture();
        Assert.False(RemoteConfigController.GetJsonConfig("empty", out EventRecord _));
        Assert.False(RemoteConfigController.GetJsonConfig("absent", out EventRecord _));
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    /// <summary>
    /// Done turns true even when the fetch throws or is still pending; the old value then stays in
    /// force. In the ActivateFails row the fetch itself succeeds and stages "new", but
    /// FetchAndActivateAsync faults, so done stays false and "old" remains.
    /// </summary>
    [Theory]
    [InlineData(ScriptedFetch.Success, true, "new")]
    [InlineData(ScriptedFetch.Throttled, true, "old")]
    [InlineData(ScriptedFetch.Pending, true, "old")]
    [InlineData(ScriptedFetch.Canceled, true, "old")]
    [InlineData(ScriptedFetch.ActivateFails, false, "old")]
    public async Task The_fetch_replaces_the_set_only_on_activation_and_says_when_it_is_done(
        ScriptedFetch outcome, bool expectDone, string expectValue)
    {
        Activate(("k", "old"));
        _service.Remote = new Dictionary<string, string> { ["k"] = "new" };
        _service.Outcome = outcome;

        await RemoteConfigController.FetchData();

        Assert.Equal(expectDone, RemoteConfigController.isFetchDone);
        Assert.Equal(expectValue, RemoteConfigController.GetStringConfig("k", "dflt"));
    }

    [Fact]
    public async Task A_throttled_fetch_logs_until_when()
    {
        // The scripted service records the throttling in Info before it throws, which gives the
        // controller an end time to log beside the general error.
        _service.Outcome = ScriptedFetch.Throttled;
        using var log = new LogCapture();
        await RemoteConfigController.FetchData();
        Assert.True(log.Contains("Fetch encountered an error."));
        Assert.True(log.Contains("Fetch throttled until "));
    }

    [Fact]
    public void A_reader_always_sees_one_whole_key_set_while_activations_swap_it()
    {
        // The sets share no key and differ in size (300 and 200), so a mixture of them, or a
        // partly filled set, matches neither.
        var setA = Enumerable.Range(0, 300).ToDictionary(i => "a" + i, _ => "A");
        var setB = Enumerable.Range(0, 200).ToDictionary(i => "b" + i, _ => "B");
        // One set has to be in place before the reader starts, since an empty key set would match
        // neither A nor B and count as torn.
        _service.SetActive(setA);
        RemoteConfigController.ReloadFirebaseKeys();

        int torn = 0, reads = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // The property is read once and copied, so both checks judge the same
                    // snapshot.
                    var keys = RemoteConfigController.firebaseRemoteKeys.ToList();
                    bool wholeA = keys.Count == setA.Count && keys.All(setA.ContainsKey);
                    bool wholeB = keys.Count == setB.Count && keys.All(setB.ContainsKey);
                    if (!wholeA && !wholeB) Interlocked.Increment(ref torn);
                }
                catch (Exception)
                {
                    // A set changed under the reader's feet.
                    Interlocked.Increment(ref torn);
                }
                Interlocked.Increment(ref reads);
            }
        });
        reader.Start();
        for (int i = 0; i < 2000; i++)
        {
            // A is active at the start, so the even passes bring in B and each pass is a real
            // change; the last one, i = 1999, leaves A.
            _service.SetActive(i % 2 == 0 ? setB : setA);
            RemoteConfigController.ReloadFirebaseKeys();
        }
        // Let the reader look at the last set too.
        SpinWait.SpinUntil(() => Volatile.Read(ref reads) > 0, TimeSpan.FromSeconds(10));
        stop.Cancel();
        // After the join the reader can't add to the counters any more, so the plain reads below
        // see their final values.
        reader.Join();

        // Without at least one read, a torn count of 0 would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal(0, torn);
    }

    [Fact]
    public void A_store_item_is_read_as_a_record_and_a_missing_or_unreadable_one_runs_neither_callback()
    {
        var items = new List<string> { "{\"version\": 2, \"name\": \"season\"}", "{broken" };
        string? askedStore = null, askedCatalog = null;
        // Stands in for the store: it notes what was asked for and answers at once on the calling
        // thread, so the asserts need no waiting.
        RemoteConfigController.StoreItemsReader = (store, catalog, onItems, _) =>
        {
            askedStore = store;
            askedCatalog = catalog;
            onItems(items);
        };
        var got = new List<EventRecord>();
        var errors = new List<string>();

        // The last argument is the index into the items: 0 is a good record, 1 is broken JSON and
        // 5 lies past the end of the two-item list. The last two leave both callbacks uncalled.
        RemoteConfigController.GetPlayFabConfig<EventRecord>("ConfigGame", got.Add, errors.Add, 0);
        RemoteConfigController.GetPlayFabConfig<EventRecord>("ConfigGame", got.Add, errors.Add, 1);
        RemoteConfigController.GetPlayFabConfig<EventRecord>("ConfigGame", got.Add, errors.Add, 5);

        // The caller passes just the catalog name; the store name "Config" comes from the
        // controller.
        Assert.Equal(("Config", "ConfigGame"), (askedStore, askedCatalog));
        Assert.Equal(2, Assert.Single(got).version);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_store_error_goes_to_the_error_callback()
    {
        // Answers through the error callback alone. The text must arrive unchanged, and a call to
        // the record callback fails the test.
        RemoteConfigController.StoreItemsReader = (_, _, _, onError) => onError("no title");
        var errors = new List<string>();
        RemoteConfigController.GetPlayFabConfig<EventRecord>("ConfigGame", _ => Assert.Fail("no record expected"), errors.Add);
        Assert.Equal("no title", Assert.Single(errors));
    }
}
