using System.Globalization;
using System.Text;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.App;

/// <summary>
/// The localisation table reader: keeps the texts of every loaded language and the current language, and
/// answers texts by key. Tables come through <see cref="Loader"/> by language name; a language's table is
/// asked for once per run, the first time it is needed. A key without a text in the current language reads
/// in English, and a key with no text at all reads as the key itself. Main thread only.
/// </summary>
public static class Localization
{
    /// <summary>The device store key of the current language.</summary>
    public const string LanguageKey = "Language";

    /// <summary>The language of the default table, and the one every missing text falls back to.</summary>
    public const string DefaultLanguage = "English";

    // language -> key -> text
    private static readonly Dictionary<string, Dictionary<string, string>> Texts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Requested = new(StringComparer.Ordinal);
    private static string? _language;
    private static bool _warnedNoLoader;

    static Localization()
    {
        // A fresh engine (a new run or a test host) starts with nothing loaded.
        Engine.Created += _ => Reset();
    }

    /// <summary>Gives the bytes of a language's table by language name, or null when there is none.</summary>
    public static Func<string, byte[]?>? Loader { get; set; }

    /// <summary>The current language: the stored choice ("English" when none), or the last one set.</summary>
    public static string CurrentLanguage
    {
        get
        {
            if (_language is null)
            {
                string stored = DeviceStore.GetString(LanguageKey, DefaultLanguage);
                if (!LocalizeService.IsOffered(stored))
                {
                    // A damaged store: English, written back so the next run starts clean.
                    Log.Warning($"Localization: the stored language '{Log.Clip(stored)}' is not offered; using {DefaultLanguage}");
                    stored = DefaultLanguage;
                    DeviceStore.SetString(LanguageKey, stored);
                    DeviceStore.Save();
                }
                _language = stored;
                HanScript.Traditional = stored == LocalizeService.TraditionalChinese;
            }
            return _language;
        }
    }

    /// <summary>The culture whose casing rules fit the current language (invariant for unknown ones).</summary>
    public static CultureInfo CurrentCulture => LocalizeService.CultureOf(CurrentLanguage);

    /// <summary>The languages that have texts loaded.</summary>
    public static IReadOnlyCollection<string> LoadedLanguages => Texts.Keys;

    /// <summary>True when the language has texts loaded.</summary>
    public static bool HasLanguage(string language) => Texts.ContainsKey(language);

    /// <summary>
    /// Makes the language current and stores it under "Language"; its table is loaded first when it has
    /// not been asked for yet in this run.
    /// </summary>
    public static void SetLanguage(string language)
    {
        if (string.IsNullOrWhiteSpace(language))
        {
            Log.Warning("Localization: an empty language name was not set");
            return;
        }
        EnsureLoaded(language);
        _language = language;
        HanScript.Traditional = language == LocalizeService.TraditionalChinese;
        DeviceStore.SetString(LanguageKey, language);
        DeviceStore.Save();
    }

    /// <summary>The text of the key in the current language, else in English, else the key itself.</summary>
    public static string Get(string key) => TryGet(key, out var text) ? text : key ?? "";

    /// <summary>The text of the key in the current language or, failing that, in English.</summary>
    public static bool TryGet(string key, out string text)
    {
        text = "";
        if (string.IsNullOrEmpty(key)) return false;
        string language = CurrentLanguage;
        if (Lookup(language, key, out text)) return true;
        bool english = language != DefaultLanguage && Lookup(DefaultLanguage, key, out text);
        // A gap in a table that is there is told once per key (a table that is missing whole was told at its load).
        if ((english ? HasLanguage(language) : HasLanguage(DefaultLanguage)) && FirstGap(language, key))
            Log.Info(english
                ? $"Localization: '{key}' has no {language} text; the English one stands in"
                : $"Localization: '{key}' has no text in {language} or English; its key is shown");
        return english;
    }

    private static readonly HashSet<(string, string)> Gaps = new();

    private static bool FirstGap(string language, string key)
    {
        lock (Gaps) return Gaps.Add((language, key));
    }

    /// <summary>
    /// The text of the key with its place holders filled. A text whose place holders do not fit the
    /// arguments is shown unfilled, with one log line.
    /// </summary>
    public static string Format(string key, params object?[] args)
    {
        string pattern = Get(key);
        try
        {
            return string.Format(CurrentCulture, pattern, args);
        }
        catch (FormatException)
        {
            Log.Warning($"Localization: the {CurrentLanguage} text of '{key}' does not fit {args.Length} argument(s): {pattern}");
            return pattern;
        }
    }

    /// <summary>
    /// Loads the language's table through <see cref="Loader"/> and merges it into the texts held. Returns
    /// whether the language has texts afterwards. Every failure is one log line.
    /// </summary>
    public static bool LoadTable(string language)
    {
        Requested.Add(language);
        if (Loader is null)
        {
            // Only before the localisation service has started (tools, tests); the texts show their keys.
            if (!_warnedNoLoader) Log.Info("Localization: no table loader is installed yet; texts show their keys");
            _warnedNoLoader = true;
            return false;
        }
        byte[]? bytes;
        try
        {
            bytes = Loader(language);
        }
        catch (Exception ex)
        {
            Log.Warning($"Localization: loading the {language} table failed ({ex.GetType().Name}: {ex.Message}){FallbackNote(language)}");
            return false;
        }
        // A missing table is reported by the loader, which knows where it looked.
        if (bytes is null) return false;

        // Only this language's column is taken, so a mislabelled file cannot overwrite another language.
        var added = Merge(Decode(bytes), out string? problem, language);
        if (problem is not null)
            Log.Warning($"Localization: the {language} table {problem}{FallbackNote(language)}");
        else if (!added.Contains(language))
            Log.Warning($"Localization: the {language} table has no '{language}' column{FallbackNote(language)}");
        return HasLanguage(language);
    }

    /// <summary>
    /// Merges a CSV table: its language columns and keys are added to the texts held, later texts replacing
    /// earlier ones. Returns the languages that got texts; <paramref name="problem"/> describes what was wrong
    /// with the table (the readable rows are still taken), or is null. With <paramref name="onlyLanguage"/>
    /// only that language's column is taken.
    /// </summary>
    public static IReadOnlyCollection<string> Merge(string csv, out string? problem, string? onlyLanguage = null)
    {
        var rows = LocalizationCsv.ReadRows(csv, out problem);
        var added = new HashSet<string>(StringComparer.Ordinal);
        if (rows.Count == 0 || rows[0].Count < 2)
        {
            problem = "has no header with a key column and at least one language";
            return added;
        }
        var header = rows[0];
        int wideRows = 0;
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            string key = row[0];
            if (key.Length == 0) continue;
            if (row.Count > header.Count) wideRows++;
            for (int c = 1; c < header.Count && c < row.Count; c++)
            {
                string language = header[c];
                // An empty cell is a text not written yet; the English one is shown for it.
                if (language.Length == 0 || row[c].Length == 0) continue;
                if (onlyLanguage is not null && language != onlyLanguage) continue;
                if (!Texts.TryGetValue(language, out var table))
                {
                    table = new Dictionary<string, string>(StringComparer.Ordinal);
                    Texts[language] = table;
                }
                table[key] = row[c];
                added.Add(language);
            }
        }
        if (problem is null && wideRows > 0)
            problem = $"has {wideRows} row(s) with more cells than languages (the extra cells were ignored)";
        return added;
    }

    /// <summary>Forgets every text, the current language and the loader.</summary>
    internal static void Reset()
    {
        Texts.Clear();
        Requested.Clear();
        lock (Gaps) Gaps.Clear();
        _language = null;
        HanScript.Traditional = false;
        _warnedNoLoader = false;
        Loader = null;
    }

    private static void EnsureLoaded(string language)
    {
        if (!Texts.ContainsKey(language) && !Requested.Contains(language)) LoadTable(language);
    }

    private static bool Lookup(string language, string key, out string text)
    {
        EnsureLoaded(language);
        text = "";
        return Texts.TryGetValue(language, out var table) && table.TryGetValue(key, out text!);
    }

    private static string Decode(byte[] bytes)
    {
        // UTF-8 with or without a byte-order mark; broken bytes become replacement characters.
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private static string FallbackNote(string language) =>
        language == DefaultLanguage ? "; texts show their keys" : "; English texts are shown";
}
