/*
 * Checks every supported language's CSV table against the English table and against the keys the
 * code declares. Each theory runs once per language: ReadTable loads and validates the file, then
 * the test compares key sets, or the place holders of each text with its English counterpart. Key
 * constants are collected by reflection, so a new constant is checked without being listed here,
 * while keys outside that class must be added to ScreenKeys by hand.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Roost.Game.App;
using Roost.Platform;

namespace Roost.Tests.Localization;

/// <summary>Checks the tables that ship with the game against each other and against the keys the code uses.</summary>
public partial class ShippedTablesTests
{
    /// <summary>Keys the screens use beyond the name table.</summary>
    private static readonly string[] ScreenKeys =
    [
        "s_play", "s_tagline", "s_consent_title", "s_consent_body", "s_consent_accept",
        "s_consent_manage", "s_consent_decline", "s_consent_save",
    ];

    public static TheoryData<string> Languages => new(LocalizeService.SupportedLanguage);

    /// <summary>
    /// Fails the calling test on a missing file, a parse problem, a row without exactly two cells
    /// or a repeated key, so callers can index the result freely. Keys compare ordinally, so two
    /// that differ only in case are separate entries.
    /// </summary>
    private static Dictionary<string, string> ReadTable(string language, out List<string> header)
    {
        var file = Path.Combine(AssetPaths.ResourcesRoot, LocalizeService.ResourceNameOf(language) + ".csv");
        Assert.True(File.Exists(file), $"missing {file}");
        var rows = LocalizationCsv.ReadRows(File.ReadAllText(file), out var problem);
        Assert.Null(problem);
        header = rows[0];
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var row in rows.Skip(1))
        {
            Assert.Equal(2, row.Count);
            Assert.True(table.TryAdd(row[0], row[1]), $"{language}: '{row[0]}' appears twice");
        }
        return table;
    }

    /// <summary>
    /// IsLiteral keeps only const fields; a static readonly string would be skipped.
    /// </summary>
    private static IEnumerable<string> CodeKeys() =>
        typeof(LocalizationKey).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceHolder();

    /// <summary>
    /// Distinct and sorted, so a translation may reorder or repeat place holders: "{1} {0} {0}" and
    /// "{0} {1}" both give {0}, {1}.
    /// </summary>
    private static string[] PlaceHolders(string text) =>
        PlaceHolder().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_has_its_language_column_and_every_key_with_a_text(string language)
    {
        var table = ReadTable(language, out var header);
        var english = ReadTable("English", out _);

        Assert.Equal(new[] { "Key", language }, header);
        var expected = CodeKeys().Concat(ScreenKeys).Concat(LocalizeService.SupportedLanguage).ToHashSet();
        // Adding or removing a key constant means changing this count too.
        Assert.Equal(363, CodeKeys().Count());
        Assert.Empty(expected.Except(table.Keys));
        Assert.Empty(table.Keys.Except(english.Keys));
        Assert.All(table, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), $"{language}: '{pair.Key}' is empty"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_has_the_place_holders_of_its_English_text(string language)
    {
        var table = ReadTable(language, out _);
        var english = ReadTable("English", out _);

        Assert.All(english, pair =>
        {
            Assert.Equal(PlaceHolders(pair.Value), PlaceHolders(table[pair.Key]));
            // Two arguments cover {0} and {1}; a text with {2} or a stray brace throws
            // FormatException and fails.
            _ = string.Format(table[pair.Key], 1, 2); // every text formats
        });
        Assert.Contains("{0}", table[LocalizationKey.LOADING]);
    }

    [Fact]
    public void Language_names_read_as_themselves_in_English_and_in_their_own_script_elsewhere()
    {
        var english = ReadTable("English", out _);
        Assert.All(LocalizeService.SupportedLanguage, name => Assert.Equal(name, english[name]));
        Assert.Equal("Français", ReadTable("French", out _)["French"]);
        Assert.Equal("日本語", ReadTable("Japanese", out _)["Japanese"]);
    }
}
