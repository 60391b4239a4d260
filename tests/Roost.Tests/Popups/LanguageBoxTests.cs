/*
 * Checks what choosing a language changes on screen, in the device store and in posted events, and
 * what happens to a stored language that is not offered. The popup tests go through the settings
 * box to the language list and click rows by language name; the others call the localization
 * classes on a bare host. A LocalizationScope is opened before each host. Where
 * LocalizeService.Init is called, it comes after the host exists and after any seeded "Language"
 * value, because that call acts on the stored choice.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Storage;
using Roost.Tests.Localization;
using L = Roost.Game.App.Localization;

namespace Roost.Tests.Popups;

public sealed class LanguageBoxTests
{
    /// <summary>Settings and the language list open over each other, as the player reaches them.</summary>
    private static LanguageBox OpenBoth(HeadlessHost host)
    {
        // Set before the settings open, because their user id label includes it and a later check
        // looks for that label in the new language.
        UseProfile.PlayFabId = "1C031B5E";
        SettingBox.Setup().Show();
        host.Step(0.6f);
        Assert.True(host.Click("LanguageButton"));
        host.Step(0.6f);
        return LanguageBox.instance!;
    }

    [Theory]
    [InlineData("Chinese")]
    [InlineData("Arabic")]
    [InlineData("Russian")]
    public void A_choice_rewrites_every_visible_label_marks_only_its_row_and_posts_the_change(string language)
    {
        using var scope = new LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        var box = OpenBoth(host);
        int posts = 0;
        // Registered after both boxes are open, so only posts caused by the click are counted.
        EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, _ => posts++);
        var before = host.VisibleTexts();
        Assert.Contains("Settings", before);
        Assert.Contains("French", before); // the French row, in English

        Assert.True(host.Click(language));
        host.Step(0.2f);

        var after = host.VisibleTexts();
        // A text present both before and after is a label that was not rewritten. This works
        // because the tested languages use other scripts; one in Latin script could share a word
        // with English and fail here for no reason.
        var unchanged = before.Intersect(after).ToList();
        Assert.True(unchanged.Count == 0, "still in English: " + string.Join(" | ", unchanged));
        Assert.Contains(L.Get(LocalizationKey.SETTINGS), after);
        Assert.Contains(L.Format(LocalizationKey.USER_ID, "1C031B5E"), after);
        Assert.Equal(language, L.CurrentLanguage);
        Assert.Equal(language, DeviceStore.GetString("Language"));
        Assert.Equal(1, posts);
        // Comparing the full list of selected rows catches an old row that stayed marked. The next
        // check fixes the rows to the order of SupportedLanguage.
        Assert.Equal(new[] { language }, box.Items.Where(i => i.IsSelected).Select(i => i.Language));
        Assert.Equal(LocalizeService.SupportedLanguage, box.Items.Select(i => i.Language));
    }

    [Fact]
    public void Choosing_the_current_language_loads_nothing_but_still_posts_and_rows_survive_a_reopening()
    {
        using var scope = new LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        var box = OpenBoth(host);
        // This first click makes French current before the listener exists, so the count below
        // belongs to the repeated choice alone.
        Assert.True(host.Click("French"));
        int posts = 0;
        EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, _ => posts++);

        Assert.True(host.Click("French"));
        Assert.Equal(1, posts);
        Assert.True(host.Click("CloseButton"));
        host.Step(0.2f);
        Assert.False(box.GameObject.ActiveInHierarchy);

        var again = LanguageBox.Setup();
        again.Show();
        host.Step(0.6f);
        Assert.Same(box, again);
        // The reopened box must hold one row per language; filling the list again on Setup would
        // double the count.
        Assert.Equal(LocalizeService.SupportedLanguage.Count, again.Items.Count);
        // A row breaks the line before the translation, where GetLanguageText puts two spaces.
        Assert.Equal("English\n(Anglais)", again.Items[0].languageText!.Value);
        Assert.True(again.Items.Single(i => i.Language == "French").IsSelected);
    }

    [Fact]
    public void A_chosen_language_is_kept_across_a_restart()
    {
        // Both runs share this folder, and the Guid keeps it apart from other test runs.
        var folder = Path.Combine(Path.GetTempPath(), "roost-lang-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block ends, and its host is disposed, before the second host opens the same
            // folder.
            using (new LocalizationScope("en-US"))
            using (var host = PopupScene.StartIn(folder))
            {
                LocalizeService.Instance.Init();
                OpenBoth(host);
                Assert.True(host.Click("Japanese"));
            }
            // The second run starts from a different culture, so Japanese can come only from the
            // stored choice.
            using (new LocalizationScope("de-DE"))
            using (var host = PopupScene.StartIn(folder))
            {
                LocalizeService.Instance.Init();
                SettingBox.Setup().Show();
                host.Step(0.6f);

                Assert.Equal("Japanese", L.CurrentLanguage);
                Assert.Contains("設定", host.VisibleTexts());
            }
        }
        finally
        {
            // Runs on failure too. Both hosts are disposed by then, so none still uses the folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Klingon")]
    [InlineData("english")]
    [InlineData("../../../etc/passwd")]
    [InlineData("")]
    public void A_stored_language_that_is_not_offered_falls_back_with_one_log_line(string stored)
    {
        using var scope = new LocalizationScope("en-US");
        using var host = new HeadlessHost();
        // Written before Init so that Init meets it as the choice of an earlier run. "english"
        // differs from the offered name only in case, so the match has to be exact.
        DeviceStore.SetString("Language", stored);
        using var log = new LogCapture();

        LocalizeService.Instance.Init();

        Assert.Equal("English", L.CurrentLanguage);
        // The fallback is also written back, so the next run does not find the bad value again.
        Assert.Equal("English", DeviceStore.GetString("Language"));
        Assert.Equal("Play", L.Get("s_play"));
        // Other log lines are allowed; only the warning about the refused language has to be
        // unique.
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not offered", StringComparison.Ordinal));
        // LoadFunction has to refuse the same name when asked directly; an empty value is replaced
        // by "x" for this call.
        Assert.Null(LocalizeService.Instance.LoadFunction(stored.Length == 0 ? "x" : stored));
    }

    [Fact]
    public void The_reader_alone_also_falls_back_from_a_bad_stored_language()
    {
        using var scope = new LocalizationScope();
        using var host = new HeadlessHost();
        DeviceStore.SetString("Language", "Elvish");
        using var log = new LogCapture();

        // Init is left out on purpose: the first read has to do the fallback itself. The second
        // read finds the corrected value and must not log another warning.
        Assert.Equal("English", L.CurrentLanguage);
        Assert.Equal("English", L.CurrentLanguage);

        Assert.Single(log.Lines, l => l.level == LogLevel.Warning);
        Assert.Equal("English", DeviceStore.GetString("Language"));
    }

    [Theory]
    [InlineData("English", "French", "French")]
    [InlineData("English", "English", "English")]
    [InlineData("French", "German", "German  (Allemand)")]
    [InlineData("French", "French", "French  (Français)")]
    [InlineData("Japanese", "Traditional Chinese", "Traditional Chinese  (繁体字中国語)")]
    public void A_row_reads_the_language_name_and_outside_English_its_translation_in_parentheses(string current, string row, string expected)
    {
        using var scope = new LocalizationScope("en-US");
        using var host = new HeadlessHost();
        LocalizeService.Instance.Init();
        LocalizeService.ChangeLanguage(current);

        // With English current the bare name is returned. Otherwise the translation into the
        // current language follows, even for that language's own row: French in French gives
        // "French  (Français)".
        Assert.Equal(expected, LanguageItem.GetLanguageText(row));
    }
}
