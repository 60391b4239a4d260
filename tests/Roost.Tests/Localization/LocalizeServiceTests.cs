/*
 * Exercises language choice, table loading, fallback to English and the labels that show localized
 * text. Most tests open a LocalizationScope, then a HeadlessHost, then call LocalizeService.Init,
 * which settles the language from the stored value or else from the system culture. Lookups go
 * through L.Get and L.Format, and label components pick up their text on a host frame or on a
 * language change. Using declarations dispose in reverse, so the host closes before the scope
 * restores the process-wide culture, asset folder and countdown lookup.
 */
using System.Globalization;
using System.Text;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;
using Roost.Platform.UI;
using L = Roost.Game.App.Localization;

namespace Roost.Tests.Localization;

public class LocalizeServiceTests
{
    private const string English = "Key,English\ns_a,Apple\ns_b,Bread\ns_c,Cheese\n";
    /// <summary>
    /// The two gaps differ: s_b has no row here, while s_c has a row with an empty cell. Both must
    /// fall back to English.
    /// </summary>
    private const string French = "Key,French\ns_a,Pomme\ns_c,\n";

    /// <summary>
    /// Info lines are left out, so only messages of other levels that mention Localization are
    /// counted.
    /// </summary>
    private static int LocalizationWarnings(LogCapture log) =>
        log.Lines.Count(l => l.level != LogLevel.Info && l.text.Contains("Localization", StringComparison.Ordinal));

    [Fact]
    public void First_launch_in_French_loads_the_French_table_stores_French_and_keeps_it_next_launch()
    {
        // Both hosts share this folder, which is how the stored language reaches the second
        // launch. The unique name keeps runs apart.
        var folder = Path.Combine(Path.GetTempPath(), "roost-loc-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new LocalizationScope("fr-FR"))
            using (new HeadlessHost(folder))
            {
                LocalizeService.Instance.Init();

                Assert.Equal("French", DeviceStore.GetString("Language"));
                Assert.Equal("French", L.CurrentLanguage);
                Assert.Equal("Jouer", L.Get("s_play"));
            }
            // The system is now German, so French can only come from the stored choice.
            using (new LocalizationScope("de-DE"))
            using (new HeadlessHost(folder))
            {
                LocalizeService.Instance.Init();

                Assert.Equal("French", DeviceStore.GetString("Language"));
                Assert.Equal("Jouer", L.Get("s_play"));
            }
        }
        finally
        {
            // Both hosts are disposed inside the try block, so the folder is deleted only after
            // they have closed.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Region decides only between the Chinese scripts: TW, HK and Hant give Traditional Chinese,
    /// CN and SG give Chinese. fr-CA falls to plain French, while Norwegian, which is not offered,
    /// and the invariant culture give English.
    /// </summary>
    [Theory]
    [InlineData("fr-CA", "French")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-TW", "Traditional Chinese")]
    [InlineData("zh-HK", "Traditional Chinese")]
    [InlineData("zh-Hant", "Traditional Chinese")]
    [InlineData("zh-CN", "Chinese")]
    [InlineData("zh-SG", "Chinese")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("en-GB", "English")]
    [InlineData("nb-NO", "English")]
    [InlineData("", "English")]
    public void First_launch_takes_the_system_language_when_offered_and_English_otherwise(string culture, string stored)
    {
        // The culture has to be in place before Init, which reads it because this new host has no
        // stored language.
        using var scope = new LocalizationScope(culture);
        using var host = new HeadlessHost();

        LocalizeService.Instance.Init();

        Assert.Equal(stored, DeviceStore.GetString("Language"));
        // The stored name must also be one the tables know, or lookups would have no language to
        // use.
        Assert.True(L.HasLanguage(stored));
    }

    [Fact]
    public void Load_function_names_the_tables_and_reads_Localization_as_the_stored_language()
    {
        using var scope = new LocalizationScope().WithTables(("Localization", English), ("Localization-French", French));
        using var host = new HeadlessHost();
        var service = LocalizeService.Instance;

        // With no language stored yet, the name Localization means the English table; once French
        // is stored below, the same name returns the French one, while a language's own name keeps
        // naming its own table.
        Assert.Equal(English, Encoding.UTF8.GetString(service.LoadFunction("Localization")!));
        Assert.Equal(English, Encoding.UTF8.GetString(service.LoadFunction("English")!));
        DeviceStore.SetString("Language", "French");
        Assert.Equal(French, Encoding.UTF8.GetString(service.LoadFunction("Localization")!));
        Assert.Equal(French, Encoding.UTF8.GetString(service.LoadFunction("French")!));
    }

    [Theory]
    [InlineData("s_a", "Pomme")]   // French text
    [InlineData("s_b", "Bread")]   // no French row: English
    [InlineData("s_c", "Cheese")]  // empty French cell: English
    [InlineData("s_zzz", "s_zzz")] // nowhere: the key itself
    public void A_text_missing_in_the_language_reads_in_English_and_a_missing_key_reads_as_itself(string key, string expected)
    {
        using var scope = new LocalizationScope().WithTables(("Localization", English), ("Localization-French", French));
        using var host = new HeadlessHost();
        // Storing the language before Init makes the test independent of the culture of the
        // machine it runs on.
        DeviceStore.SetString("Language", "French");
        LocalizeService.Instance.Init();

        Assert.Equal(expected, L.Get(key));
    }

    [Fact]
    public void A_gap_in_a_table_is_told_once_and_English_stands_in()
    {
        using var scope = new LocalizationScope().WithTables(("Localization", English), ("Localization-French", French));
        using var host = new HeadlessHost();
        DeviceStore.SetString("Language", "French");
        LocalizeService.Instance.Init();
        // The capture opens after Init, so only lines caused by the lookups are seen. Three
        // lookups of the same missing key must leave one.
        using var log = new LogCapture();

        for (int i = 0; i < 3; i++) Assert.Equal("Bread", L.Get("s_b"));

        Assert.Single(log.Lines, l => l.text.Contains("'s_b'", StringComparison.Ordinal) && l.text.Contains("English", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]                                 // no file at all
    [InlineData("")]                                   // empty file
    [InlineData("Key")]                                // no language column
    [InlineData("Key,English\ns_a,Pomme\n")]           // wrong language column
    [InlineData("Key,French\n\"s_a,Pomme\n")]          // quote never closed
    [InlineData("\u0000\u0001\u0002garbage\uFFFD")]    // not a table
    public void A_broken_or_missing_table_logs_one_line_and_English_is_shown(string? frenchTable)
    {
        var tables = new List<(string, string)> { ("Localization", English) };
        // Null writes no French file at all, which is a different case from the empty file that an
        // empty string produces.
        if (frenchTable is not null) tables.Add(("Localization-French", frenchTable));
        using var scope = new LocalizationScope().WithTables(tables.ToArray());
        using var host = new HeadlessHost();
        DeviceStore.SetString("Language", "French");
        LocalizeService.Instance.Init();
        // The capture starts after Init, so the expected line has to come from the lookups below.
        using var log = new LogCapture();

        Assert.Equal("Apple", L.Get("s_a"));
        Assert.Equal("Bread", L.Get("s_b"));

        // Two keys fell back to English but only one line is logged, so a broken table is reported
        // as a whole and not again for each key.
        Assert.Equal(1, LocalizationWarnings(log));
        // Falling back changes the texts shown, not the player's chosen language.
        Assert.Equal("French", L.CurrentLanguage);
    }

    [Fact]
    public void Without_any_table_keys_show_themselves_after_one_line_and_countdowns_keep_their_default()
    {
        // Calling WithTables with no arguments still points the assets at a new folder, so the
        // shipped tables cannot be found.
        using var scope = new LocalizationScope("en-US").WithTables();
        using var host = new HeadlessHost();
        // Here the capture opens before Init, so a line logged during loading counts towards the
        // single one allowed.
        using var log = new LogCapture();

        LocalizeService.Instance.Init();

        Assert.Equal("s_play", L.Get("s_play"));
        // 2 * 86400 seconds is two days; with no table to translate it, the countdown keeps its
        // built-in English wording instead of showing a key.
        Assert.Equal("2 Days", TimeManager.ShowTime3(2 * 86400));
        Assert.Equal(1, LocalizationWarnings(log));
    }

    [Fact]
    public void Countdown_texts_use_the_current_language()
    {
        using var scope = new LocalizationScope("fr-FR");
        using var host = new HeadlessHost();

        // Init is the only step between the default countdown wording and the French one, so it
        // must connect the countdown lookup to the tables.
        LocalizeService.Instance.Init();

        Assert.Equal("2 jours", TimeManager.ShowTime3(2 * 86400));
    }

    [Fact]
    public void A_language_change_rewrites_live_labels_stores_the_choice_and_posts_the_change()
    {
        using var scope = new LocalizationScope("en-US");
        using var host = new HeadlessHost();
        LocalizeService.Instance.Init();
        var label = new GameObject("label", ui: true);
        var text = label.AddComponent<Text>();
        label.AddComponent<UILocalize>().key = "s_play";
        var fromLabelText = new GameObject("byText", ui: true);
        var text2 = fromLabelText.AddComponent<Text>();
        // This label is given no key, so its own text serves as the key and has to be remembered:
        // after the first write the text no longer holds it.
        text2.Value = "s_tagline";
        fromLabelText.AddComponent<UILocalizeToUpper>();
        int posts = 0;
        EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, _ => posts++);
        // The components write their texts during a frame, so the labels are checked only after
        // one has run.
        host.Frame();
        Assert.Equal("Play", text.Value);
        Assert.Equal("SORT THE BIRDS. CLEAR THE BRANCHES.", text2.Value);

        LocalizeService.ChangeLanguage("French");

        // No frame runs after the change, so live labels must be rewritten within the
        // ChangeLanguage call.
        Assert.Equal("Jouer", text.Value);
        Assert.Equal("TRIEZ LES OISEAUX. VIDEZ LES BRANCHES.", text2.Value);
        Assert.Equal("French", DeviceStore.GetString("Language"));
        Assert.Equal(1, posts);

        LocalizeService.ChangeLanguage("French");

        // Choosing the current language again still posts the event, so listeners must cope with a
        // change that changes nothing.
        Assert.Equal(2, posts);
        Assert.Equal("Jouer", text.Value);
    }

    [Fact]
    public void A_label_disabled_during_a_change_catches_up_when_enabled_again()
    {
        using var scope = new LocalizationScope("en-US");
        using var host = new HeadlessHost();
        LocalizeService.Instance.Init();
        var label = new GameObject("label", ui: true);
        var text = label.AddComponent<Text>();
        label.AddComponent<UILocalize>().key = "s_yes";
        host.Frame();
        label.SetActive(false);

        LocalizeService.ChangeLanguage("German");
        // A disabled label misses the change and keeps its old text; enabling it must refresh it
        // at once, since no frame runs before the last check.
        Assert.Equal("Yes", text.Value);
        label.SetActive(true);

        Assert.Equal("Ja", text.Value);
    }

    /// <summary>
    /// First-upper also lowers the rest, so hELLO wORLD becomes Hello world. Turkish needs its own
    /// casing rules: i becomes İ and ı becomes I, which invariant casing would get wrong.
    /// </summary>
    [Theory]
    [InlineData("English", "hELLO wORLD", "Hello world", "HELLO WORLD")]
    [InlineData("Turkish", "istanbul ırmak", "İstanbul ırmak", "İSTANBUL IRMAK")]
    [InlineData("French", "éCOLE", "École", "ÉCOLE")]
    public void Case_shaping_labels_follow_the_current_language(string language, string source, string firstUpper, string toUpper)
    {
        using var scope = new LocalizationScope();
        using var host = new HeadlessHost();
        // Merging a table straight into the lookup avoids files and Init; the language then has to
        // be set by hand.
        L.Merge($"Key,{language}\ns_x,{source}\n", out _);
        L.SetLanguage(language);
        var a = new GameObject("a", ui: true);
        var textA = a.AddComponent<Text>();
        // The existing text differs from the key's text, so the result shows that a set key wins
        // over what the label already holds.
        textA.Value = "keep";
        a.AddComponent<UILocalizeFirstUpper>().key = "s_x";
        var b = new GameObject("b", ui: true);
        var textB = b.AddComponent<Text>();
        textB.Value = "keep";
        b.AddComponent<UILocalizeToUpper>().key = "s_x";

        host.Frame();

        Assert.Equal(firstUpper, textA.Value);
        Assert.Equal(toUpper, textB.Value);
    }

    [Fact]
    public void Writing_an_empty_text_leaves_the_label_alone()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("label", ui: true);
        var text = go.AddComponent<Text>();
        text.Value = "before";
        var localize = go.AddComponent<UILocalize>();

        // Assigning value writes to the label, except for an empty text, which would otherwise
        // blank it.
        localize.value = "";

        Assert.Equal("before", text.Value);
    }

    /// <summary>
    /// A text without a place holder gets a space and the number appended; one with {0} has the
    /// number filled in where the language wants it, so the Chinese text gains no space.
    /// </summary>
    [Theory]
    [InlineData("Level", "Level 12")]
    [InlineData("Level {0}", "Level 12")]
    [InlineData("第{0}关", "第12关")]
    public void Number_label_shows_the_text_and_the_number(string levelText, string expected)
    {
        using var scope = new LocalizationScope();
        using var host = new HeadlessHost();
        L.Merge("Key,English\ns_level," + levelText + "\n", out _);
        var go = new GameObject("level", ui: true);
        var text = go.AddComponent<Text>();
        var label = go.AddComponent<UILocalizeWithNumber>();
        label.txtText = text;
        label.key = "s_level";
        label.number = 12;

        host.Frame();

        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void Format_fills_place_holders_and_shows_a_mismatched_text_unfilled()
    {
        using var host = new HeadlessHost();
        L.Merge("Key,English\ns_wave,Wave {0}\ns_bad,Wave {1}\n", out _);

        Assert.Equal("Wave 3", L.Format("s_wave", 3));
        using var log = new LogCapture();
        // The text asks for a second argument but only one is given, which string.Format rejects
        // with an exception. Format has to catch that case, return the raw text and log one line.
        Assert.Equal("Wave {1}", L.Format("s_bad", 3));
        Assert.Equal(1, LocalizationWarnings(log));
    }
}
