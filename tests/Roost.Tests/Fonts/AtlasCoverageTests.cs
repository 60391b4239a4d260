using System.Globalization;
using System.Text;
using Roost.Platform.RaylibBackend;
using Roost.Tests.Window;

namespace Roost.Tests.Fonts;

/// <summary>
/// The text atlas holds only a trimmed set of glyphs; every letter of the shipped Latin and Cyrillic texts
/// must still be on it, or those texts fall back to the slower shaped path.
/// </summary>
public sealed class AtlasCoverageTests
{
    private static bool AtlasScript(Rune r) => r.Value < 0x0590 || r.Value is >= 0x1E00 and < 0x2200;

    [Fact]
    public void Every_latin_and_cyrillic_letter_of_the_shipped_tables_is_on_the_atlas()
    {
        var tables = Directory.GetFiles(Path.Combine(StandInAssets.RepoAssets(), "Resources"), "Localization*.csv");
        Assert.NotEmpty(tables);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in tables)
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
            {
                if (!AtlasScript(rune) || rune.Value < 0x20 || Rune.GetUnicodeCategory(rune) == UnicodeCategory.NonSpacingMark) continue;
                if (!FontCache.Covers(rune.ToString())) missing.Add($"U+{rune.Value:X4} in {Path.GetFileName(file)}");
            }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Chơi tiếp", true)]      // Vietnamese with horned letters
    [InlineData("Уровень 12", true)]
    [InlineData("Ünlü ağaç", true)]
    [InlineData("e\u0301", false)]        // a combining accent is placed by the shaper
    [InlineData("Ѣ", false)]              // historic Cyrillic, not on the atlas
    public void Covers_answers_by_whole_text(string text, bool covered) =>
        Assert.Equal(covered, FontCache.Covers(text));
}
