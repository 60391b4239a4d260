using System.Globalization;
using System.Text.Json;
using Roost.Platform;

namespace Roost.Game.Data;

/// <summary>
/// The reading rules shared by every remote-configuration getter: a value overrides the
/// call site's default only when its text reads as the wanted type.
/// </summary>
internal static class RemoteValueReader
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // Each unreadable value is told once per key and text, however often it is read.
    private static readonly HashSet<(string, string)> Told = new();

    /// <summary>The value when its text reads as the type; else the default, with one log line naming the key.</summary>
    public static bool ReadBool(string key, string text, bool defaultValue) =>
        Checked(key, text, defaultValue, ReadBool(text, !defaultValue) == ReadBool(text, defaultValue), ReadBool(text, defaultValue), "a switch");

    public static int ReadInt(string key, string text, int defaultValue) =>
        Checked(key, text, defaultValue, int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value), value, "a whole number");

    public static float ReadFloat(string key, string text, float defaultValue) =>
        Checked(key, text, defaultValue,
            float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value),
            value, "a number");

    /// <summary>An int that must also lie in min..max; one out of it is told once and gives the default.</summary>
    public static int ReadInt(string key, string text, int defaultValue, int min, int max)
    {
        int value = ReadInt(key, text, defaultValue);
        if (value >= min && value <= max) return value;
        Tell(key, text, $"is outside {min}..{max}", defaultValue);
        return defaultValue;
    }

    private static T Checked<T>(string key, string text, T defaultValue, bool reads, T value, string what)
    {
        if (reads) return value;
        Tell(key, text, "is not " + what, defaultValue);
        return defaultValue;
    }

    private static void Tell<T>(string key, string text, string problem, T defaultValue)
    {
        lock (Told)
        {
            if (!Told.Add((key, text))) return;
        }
        Log.Warning(FormattableString.Invariant($"Remote configuration: \"{key}\" = {Log.Clip(text)} {problem}; {defaultValue} is used"));
    }

    public static bool ReadBool(string text, bool defaultValue)
    {
        switch (text.ToLowerInvariant())
        {
            case "1": case "true": case "t": case "yes": case "y": case "on":
                return true;
            case "0": case "false": case "f": case "no": case "n": case "off": case "":
                return false;
            default:
                return defaultValue;
        }
    }

    /// <summary>Integers follow the current culture (white space, sign, decimal digits only).</summary>
    public static int ReadInt(string text, int defaultValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : defaultValue;

    /// <summary>Reals follow the invariant culture: point decimals, exponents, comma thousands.</summary>
    public static float ReadFloat(string text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    /// <summary>A JSON record; an empty text, or one that does not read as a T, gives false and an empty record.</summary>
    public static bool ReadJson<T>(string key, string text, out T result) where T : new()
    {
        if (string.IsNullOrEmpty(text))
        {
            result = new T();
            return false;
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, JsonOptions);
            if (value is null) throw new JsonException("the text holds no record");
            result = value;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error(string.Format("GetJsonConfig {0} , key {1}, exception: {2}", typeof(T).Name, key, ex.Message));
            result = new T();
            return false;
        }
    }
}
