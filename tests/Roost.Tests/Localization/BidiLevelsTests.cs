using Roost.Platform.RaylibBackend;

namespace Roost.Tests.Localization;

/// <summary>Right-to-left lines keep their numbers in reading order, separators and all.</summary>
public class BidiLevelsTests
{
    private static int[] Levels(string text) =>
        TextShaper.BidiLevels(text.Select((c, i) => ((int)c, i, 1)).ToList());

    [Theory]
    // "Version 3.0.6" in Arabic: the version is one left-to-right run inside the right-to-left line.
    [InlineData("\u0627\u0644\u0625\u0635\u062F\u0627\u0631 3.0.6", "3.0.6")]
    [InlineData("\u0627\u0644\u0645\u0633\u062A\u0648\u0649 1,250", "1,250")]
    [InlineData("\u0627\u0644\u0648\u0642\u062A 12:30", "12:30")]
    public void A_number_with_separators_stays_one_run_in_right_to_left_text(string text, string number)
    {
        var levels = Levels(text);
        int start = text.IndexOf(number, StringComparison.Ordinal);
        var run = levels.Skip(start).Take(number.Length).Distinct().ToList();
        Assert.Single(run);
        Assert.Equal(0, run[0] % 2); // an even level reads left to right
        Assert.Equal(1, levels[0]);  // the Arabic words read right to left
    }

    [Fact]
    public void A_full_stop_ending_a_right_to_left_sentence_after_a_number_is_not_part_of_it()
    {
        var text = "\u0627\u0644\u0645\u0633\u062A\u0648\u0649 5.";
        var levels = Levels(text);
        Assert.NotEqual(levels[^2], levels[^1]);
    }
}
