using Roost.Game.App.Art;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// The languages the language list offers, in display order, with each one's name in its own script and its
/// flag-like badge. The names are those of <see cref="LocalizeService.SupportedLanguage"/>; the same names
/// select the localisation tables.
/// </summary>
public sealed class LanguageSpriteDictionary
{
    /// <summary>The offered languages in display order.</summary>
    public IReadOnlyList<string> Value { get; }

    private static readonly Dictionary<string, string> Natives = new(StringComparer.Ordinal)
    {
        ["English"] = "English", ["Arabic"] = "العربية", ["Chinese"] = "简体中文", [LocalizeService.TraditionalChinese] = "繁體中文", ["French"] = "Français",
        ["German"] = "Deutsch", ["Indonesian"] = "Bahasa Indonesia", ["Italian"] = "Italiano", ["Japanese"] = "日本語",
        ["Korean"] = "한국어", ["Portuguese"] = "Português", ["Russian"] = "Русский", ["Spanish"] = "Español",
        ["Thai"] = "ไทย", ["Turkish"] = "Türkçe", ["Vietnamese"] = "Tiếng Việt",
    };

    public LanguageSpriteDictionary(IEnumerable<string> languages) => Value = languages.ToArray();

    /// <summary>The list of the game: every supported language.</summary>
    public static LanguageSpriteDictionary Default { get; } = new(LocalizeService.SupportedLanguage);

    /// <summary>The language's name as its speakers write it; the name itself for one not listed.</summary>
    public static string NativeName(string language) => Natives.TryGetValue(language, out var n) ? n : language;

    /// <summary>The language's badge.</summary>
    public static Sprite Flag(string language) => SettingsPainter.Flag(language);
}
