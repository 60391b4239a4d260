/*
 * Checks that the credits, the privacy and tracking questions and the IQ captions are translated
 * in each supported language, and that the language grid follows the reading direction. Each test
 * opens a LocalizationScope and a headless host, then initialises the localisation service. A
 * language is switched in two steps, LoadTable and then SetLanguage; popups that are already open
 * also need RelocalizeScene to redraw their texts.
 */
using Roost.Game.App;
using Roost.Tests.Localization;
using L = Roost.Game.App.Localization;

namespace Roost.Tests.Popups;

/// <summary>The credits, the privacy and tracking questions and the IQ captions speak the player's language.</summary>
public sealed class TranslatedPopupTests
{
    /// <summary>
    /// Taken from the supported list, so a language added there is tested without a change here.
    /// </summary>
    private static readonly string[] Others = LocalizeService.SupportedLanguage.Where(l => l != "English").ToArray();

    public static TheoryData<string> OtherLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var language in Others) data.Add(language);
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void Opened_in_another_language_the_credits_and_both_questions_show_no_English_text(string language)
    {
        using var scope = new LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        // All three are opened in English on purpose: the test is about texts that change while
        // their popup exists.
        var privacy = PrivacyBox.Setup(null, null);
        var tracking = TrackingBox.Setup();
        tracking.Show();
        var creditBox = CreditBox.Setup();
        host.Step(0.5f);
        // Confirms the English start. Without it, the later checks for missing English text could
        // pass without proving anything.
        Assert.StartsWith("We use data", Message(privacy), StringComparison.Ordinal);

        Assert.True(L.LoadTable(language));
        L.SetLanguage(language);
        // Setting the language does not by itself count as a redraw; this call renews the texts
        // already on screen.
        LocalizeService.RelocalizeScene();
        host.Step(0.2f);

        Assert.Equal(L.Get(PrivacyBox.MessageKey), Message(privacy));
        Assert.DoesNotContain("We use data", Message(privacy), StringComparison.Ordinal);
        var shown = creditBox.GetComponentsInChildren<Roost.Platform.UI.Text>(true).Select(t => t.Value).ToList();
        // Picks out the credits among the box's texts as the only one with both the game's name
        // and a line break, so the name has to stay untranslated.
        var credits = shown.Single(t => t.Contains("Roost", StringComparison.Ordinal) && t.Contains('\n'));
        Assert.Equal(CreditBox.CreditsText(), credits);
        foreach (var line in new[] { "Game design", "Programming", "Thanks to", "Thank you for playing!", "The Roost team" })
            Assert.DoesNotContain(line, credits);

        // The tracking question waited under the credits; it shows in the new language when it comes up.
        creditBox.Close();
        host.Step(0.6f);
        Assert.Equal(L.Get(TrackingBox.MessageKey), Message(tracking));
        Assert.DoesNotContain("Allow the game", Message(tracking), StringComparison.Ordinal);
    }

    /// <summary>
    /// Includes inactive objects, so it also reads a question waiting under another popup. Single
    /// throws if a box has no text named "Message" or more than one.
    /// </summary>
    private static string Message(Roost.Platform.Component box) =>
        box.GetComponentsInChildren<Roost.Platform.UI.Text>(true).Single(t => t.Name == "Message").Value;

    [Fact]
    public void Every_language_has_its_own_text_for_each_of_these_keys()
    {
        using var scope = new LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        string[] keys =
        [
            PrivacyBox.MessageKey, TrackingBox.MessageKey, LocalizationKey.IQ, LocalizationKey.IQ_POINTS,
            "s_credits_design", "s_credits_programming", "s_credits_art", "s_credits_sound", "s_credits_thanks",
            "s_credits_team", "s_credits_players", "s_credits_thank_you",
        ];
        // Read before the loop, while English is still active, because Get answers in the current
        // language.
        var english = keys.ToDictionary(k => k, L.Get);
        foreach (var language in Others)
        {
            Assert.True(L.LoadTable(language));
            L.SetLanguage(language);
            foreach (var key in keys)
            {
                // A key that is absent and a key with an empty text both fail here.
                Assert.True(L.TryGet(key, out var text) && text.Length > 0, $"{language} has no text for {key}");
                // "IQ" is written the same in many languages; every sentence is not.
                if (key != LocalizationKey.IQ && key != LocalizationKey.IQ_POINTS)
                    Assert.True(text != english[key], $"{language}'s {key} is still the English text");
            }
        }
    }

    [Theory]
    [InlineData("English", false)]
    [InlineData("Arabic", true)]
    public void The_language_grid_starts_on_the_side_the_language_reads_from(string language, bool fromRight)
    {
        using var scope = new LocalizationScope("en-US");
        using var host = PopupScene.Start();
        LocalizeService.Instance.Init();
        // The language is chosen before Setup, so the grid is laid out for it from the start.
        Assert.True(L.LoadTable(language));
        L.SetLanguage(language);

        var box = LanguageBox.Setup();
        host.Step(0.5f);

        var first = box.Items[0].GameObject.RectTransform!.AnchoredPosition.X;
        var second = box.Items[1].GameObject.RectTransform!.AnchoredPosition.X;
        // Compares the first two items, which share a row: in English the first stands left of the
        // second, in Arabic right of it.
        Assert.Equal(fromRight, first > second);
    }
}
