using System.Globalization;
using System.Text;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.App;

/// <summary>
/// The second start-up service: tells the table reader (<see cref="Localization"/>) where a language's
/// table lives and picks the language on the first launch. Also applies a language the player chooses.
/// </summary>
public sealed class LocalizeService : SingletonClass<LocalizeService>, IService
{
    /// <summary>The text resource of the English table; the others are this name, a dash and the language.</summary>
    public const string TableResource = "Localization";

    /// <summary>The languages offered, in display order. A language's name is stored and names its table.</summary>
    public static readonly IReadOnlyList<string> SupportedLanguage =
    [
        "English", "Arabic", "Chinese", TraditionalChinese, "French", "German", "Indonesian", "Italian", "Japanese",
        "Korean", "Portuguese", "Russian", "Spanish", "Thai", "Turkish", "Vietnamese",
    ];

    // The two-letter culture code of each offered language, for the system language and for casing.
    private static readonly Dictionary<string, string> CultureCodes = new(StringComparer.Ordinal)
    {
        ["English"] = "en", ["Arabic"] = "ar", ["Chinese"] = "zh", [TraditionalChinese] = "zh-Hant", ["French"] = "fr", ["German"] = "de",
        ["Indonesian"] = "id", ["Italian"] = "it", ["Japanese"] = "ja", ["Korean"] = "ko",
        ["Portuguese"] = "pt", ["Russian"] = "ru", ["Spanish"] = "es", ["Thai"] = "th",
        ["Turkish"] = "tr", ["Vietnamese"] = "vi",
    };

    private static readonly string[] TableExtensions = [".csv", ".txt", ".bytes", ""];

    /// <summary>
    /// Installs the table loader and the countdown texts' lookup; on the first launch (no stored
    /// "Language") loads the system language's table, or the English one, and makes it current.
    /// </summary>
    public void Init()
    {
        Localization.Loader = LoadFunction;
        TimeManager.Localize = key => Localization.TryGet(key, out var text) ? text : TimeManager.DefaultLocalize(key);

        // A stored choice is loaded by the reader when it is first used; a stored name that is not an
        // offered language (a damaged or hand-edited store) is treated as no choice at all.
        if (DeviceStore.HasKey(Localization.LanguageKey))
        {
            string stored = DeviceStore.GetString(Localization.LanguageKey, Localization.DefaultLanguage);
            if (IsOffered(stored)) return;
            Log.Warning($"Localization: the stored language '{Log.Clip(stored)}' is not offered; choosing the language again");
        }

        string language = LanguageOf(CultureInfo.CurrentUICulture) ?? Localization.DefaultLanguage;
        Localization.LoadTable(language);
        Localization.SetLanguage(language);
    }

    /// <summary>
    /// The bytes of a language's table: "Localization" for English, "Localization-" and the name for the
    /// others. The name "Localization" itself stands for the stored language. Null, with one log line,
    /// when the resource is missing.
    /// </summary>
    public byte[]? LoadFunction(string name)
    {
        if (name == TableResource) name = DeviceStore.GetString(Localization.LanguageKey, Localization.DefaultLanguage);
        // The name comes from the store: only an offered language may name a resource.
        if (!IsOffered(name))
        {
            Log.Warning($"Localization: '{Log.Clip(name)}' is not an offered language; no table is read for it");
            return null;
        }
        string resource = ResourceNameOf(name);
        bool isEnglish = name == Localization.DefaultLanguage;
        TextAsset? asset = ResourceExists(resource) ? Resources.Load<TextAsset>(resource) : null;
        if (asset is null)
        {
            Log.Warning($"Localization: the table resource '{resource}' is missing; " +
                        (isEnglish ? "texts show their keys" : "English texts are shown"));
            return null;
        }
        return Encoding.UTF8.GetBytes(asset.Text);
    }

    /// <summary>
    /// Applies a language the player chose: when it is not the current one, its table is loaded and merged
    /// and it becomes current (and stored); then every localised label of the scene is written again and
    /// <see cref="EventID.CHANGE_LANGUAGE"/> is posted, also when the language did not change.
    /// </summary>
    public static void ChangeLanguage(string language)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            Log.Warning("Localization: an empty language name was chosen; the language stays " + Localization.CurrentLanguage);
            return;
        }
        if (!IsOffered(language))
        {
            Log.Warning($"Localization: '{Log.Clip(language)}' is not an offered language; the language stays {Localization.CurrentLanguage}");
            return;
        }
        if (language != Localization.CurrentLanguage)
        {
            Localization.LoadTable(language);
            Localization.SetLanguage(language);
        }
        RelocalizeScene();
        EventDispatcher.PostEvent(EventID.CHANGE_LANGUAGE);
    }

    /// <summary>Calls <see cref="LocalizeBehaviour.OnLocalize"/> on every active localised component.</summary>
    public static void RelocalizeScene()
    {
        foreach (var behaviour in GameObject.FindObjectsOfType<LocalizeBehaviour>())
        {
            try { behaviour.OnLocalize(); }
            catch (Exception ex) { Log.Exception(ex, $"Localization: re-localising '{behaviour.Name}' failed"); }
        }
    }

    /// <summary>True for the name of an offered language (exact spelling).</summary>
    public static bool IsOffered(string? language) => language is not null && CultureCodes.ContainsKey(language);

    /// <summary>A stored text cut short for a log line.</summary>

    /// <summary>The resource holding a language's table.</summary>
    public static string ResourceNameOf(string language) =>
        language == Localization.DefaultLanguage ? TableResource : TableResource + "-" + language;

    /// <summary>The offered language of a culture (or of its parent cultures), or null when none fits.</summary>
    public static string? LanguageOf(CultureInfo culture)
    {
        if (WritesTraditionalHan(culture)) return TraditionalChinese;
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            string code = c.TwoLetterISOLanguageName;
            foreach (var (language, languageCode) in CultureCodes)
                if (string.Equals(code, languageCode, StringComparison.OrdinalIgnoreCase)) return language;
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return null;
    }

    /// <summary>The Chinese written in traditional characters (Taiwan, Hong Kong, Macau), with a table and a face of its own.</summary>
    public const string TraditionalChinese = "Traditional Chinese";

    /// <summary>Chinese of a region or script that writes traditional characters.</summary>
    private static bool WritesTraditionalHan(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            var name = c.Name;
            if (name.StartsWith("zh-Hant", StringComparison.OrdinalIgnoreCase)
                || name is "zh-TW" or "zh-HK" or "zh-MO") return true;
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return false;
    }

    /// <summary>The culture of an offered language; the invariant culture for any other name.</summary>
    public static CultureInfo CultureOf(string language)
    {
        if (!CultureCodes.TryGetValue(language, out var code)) return CultureInfo.InvariantCulture;
        try { return CultureInfo.GetCultureInfo(code); }
        catch (CultureNotFoundException) { return CultureInfo.InvariantCulture; }
    }

    private static bool ResourceExists(string resource)
    {
        string basePath = Path.Combine(AssetPaths.ResourcesRoot, resource);
        foreach (var ext in TableExtensions)
            if (File.Exists(basePath + ext)) return true;
        return false;
    }
}
