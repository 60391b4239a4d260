/*
 * Tests DictionaryUtils, which turns a record's public fields into a dictionary and back, and the
 * NetHelper routine that reports a login time-out. Sample fills the fields of Record with distinct
 * values, and Show flattens a record into one line so that two of them can be compared as text.
 * FieldOrder maps a field name to its place in that line, which lets the bad-value test look at a
 * single field. The time-out test runs its routine on a Runner component and reads the visible
 * text from the host.
 */
using OSNet;
using Roost.Game.App;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.App;

/// <summary>The record-to-dictionary codec and the login time-out routine.</summary>
public sealed class DormantPiecesTests
{
    public enum Mood { Calm, Happy }

    public sealed class Child
    {
        public string name = "";
        public int level;
    }

    /// <summary>
    /// Has a field for each shape the codec is tested with: plain values, an enum, a nested record,
    /// arrays and lists of records or plain values, and a free dictionary. A new field also needs a
    /// place in Sample, Show and FieldOrder.
    /// </summary>
    public sealed class Record
    {
        public int count;
        public string title = "";
        public float speed;
        public bool on;
        public Mood mood;
        public Child? pet;
        public Child[] crew = Array.Empty<Child>();
        public int[] scores = Array.Empty<int>();
        public List<Child> friends = new();
        public List<string> tags = new();
        public Dictionary<string, object?>? extra;
    }

    private static Record Sample() => new()
    {
        count = 7,
        title = "roost",
        speed = 1.5f,
        on = true,
        mood = Mood.Happy,
        pet = new Child { name = "kiwi", level = 3 },
        crew = new[] { new Child { name = "a", level = 1 }, new Child { name = "b", level = 2 } },
        scores = new[] { 4, 5 },
        friends = { new Child { name = "c", level = 9 } },
        tags = { "x", "y" },
        extra = new Dictionary<string, object?> { ["k"] = 1 },
    };

    /// <summary>
    /// Writes the fields in the order of FieldOrder, divided by '|', so no sample text may contain
    /// that character. The sample's pet becomes "kiwi:3" and its crew "a1,b2"; a null pet becomes
    /// ":". For extra only the count is compared.
    /// </summary>
    private static string Show(Record r) =>
        $"{r.count}|{r.title}|{r.speed}|{r.on}|{r.mood}|{r.pet?.name}:{r.pet?.level}|{string.Join(",", r.crew.Select(c => c.name + c.level))}|" +
        $"{string.Join(",", r.scores)}|{string.Join(",", r.friends.Select(c => c.name + c.level))}|{string.Join(",", r.tags)}|{r.extra?.Count}";

    [Fact]
    public void A_record_round_trips_and_empty_parts_are_left_out()
    {
        var encoded = DictionaryUtils.encode(Sample())!;
        // Nested records must become dictionaries themselves, and an array of records an array of
        // dictionaries.
        Assert.IsType<Dictionary<string, object?>>(encoded["pet"]);
        Assert.IsType<Dictionary<string, object?>[]>(encoded["crew"]);
        Assert.Equal(Show(Sample()), Show(DictionaryUtils.Decode(new Record(), encoded)));

        var sparse = DictionaryUtils.encode(new Record { count = 2 })!;
        // Plain values are written even at their defaults, including the empty title, while the
        // null pet and the empty collections are left out. The keys are sorted because their order
        // is not part of the check.
        Assert.Equal(new[] { "count", "mood", "on", "speed", "title" }, sparse.Keys.Order(StringComparer.Ordinal));
        Assert.Null(DictionaryUtils.encode(null));

        // A key that is missing leaves its field as it was.
        var kept = DictionaryUtils.Decode(Sample(), new Dictionary<string, object?> { ["count"] = 11L });
        // The count arrives as a long and must still fit the int field.
        Assert.Equal((11, "roost", "kiwi"), (kept.count, kept.title, kept.pet!.name));
        Assert.True(typeof(List<int>).IsGenericList());
        // Neither the open List<> nor an array counts, since only a closed list type has an
        // element type to decode into.
        Assert.False(typeof(List<>).IsGenericList() || typeof(int[]).IsGenericList());
    }

    /// <summary>
    /// Pairs a field with a value of the wrong kind. The entries for "scores" and "mood" have a
    /// fitting container or type of text but unusable content.
    /// </summary>
    public static TheoryData<string, object?> BadValues => new()
    {
        { "count", "many" },
        { "on", new object() },
        { "pet", 5 },
        { "crew", "text" },
        { "friends", 3 },
        { "scores", new[] { "a" } },
        { "mood", "Angry" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_does_not_fit_is_refused_with_a_log_line_and_the_rest_is_decoded(string field, object? value)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var dictionary = DictionaryUtils.encode(Sample())!;
        // Spoils one entry of a valid dictionary and changes the title, so the title shows that
        // decoding went on despite the refused value.
        dictionary[field] = value;
        dictionary["title"] = "changed";

        var decoded = DictionaryUtils.Decode(new Record(), dictionary);

        Assert.Equal("changed", decoded.title);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains($"'{field}'"));
        var fresh = new Record();
        // Decoding started from a new record, so the refused field must still show that record's
        // default, with nothing partly filled in.
        Assert.Equal(Show(fresh).Split('|')[Array.IndexOf(FieldOrder, field)], Show(decoded).Split('|')[Array.IndexOf(FieldOrder, field)]);
    }

    private static readonly string[] FieldOrder = { "count", "title", "speed", "on", "mood", "pet", "crew", "scores", "friends", "tags", "extra" };

    [Fact]
    public void Decoding_without_a_dictionary_logs_and_returns_the_record()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var record = Sample();
        // The same instance comes back, so callers can chain on the result even when there was no
        // dictionary.
        Assert.Same(record, DictionaryUtils.Decode(record, null));
        Assert.True(log.Contains("nothing to decode"));
    }

    /// <summary>
    /// An empty component, needed because a routine has to be started on one.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    [Fact]
    public void The_login_time_out_waits_five_seconds_then_tells_the_player()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("Runner").AddComponent<Runner>();
        runner.StartRoutine(NetHelper.TimeOutLogin());

        // Stops short of five seconds to show that the message isn't early. The next step brings
        // the total to 5.8, well past the wait.
        host.Step(4.8f);
        Assert.False(host.IsTextVisible(NetHelper.TimeOutMessage));
        host.Step(1f);
        Assert.True(host.IsTextVisible(NetHelper.TimeOutMessage));
        Assert.True(host.IsTextVisible(NetHelper.TimeOutTitle));
    }
}
