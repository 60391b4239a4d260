using System.Text.Json;

namespace Roost.Platform.Services;

/// <summary>
/// An on/off switch for a stand-in service: an environment variable's value wins when it is set; otherwise the
/// flag of that name in a settings file (one JSON object); otherwise off. A broken file is logged and reads as off.
/// </summary>
public static class SettingSwitch
{
    public static bool Read(string? variableValue, string settingsPath, string key)
    {
        if (!string.IsNullOrWhiteSpace(variableValue)) return IsOn(variableValue.Trim());
        if (!File.Exists(settingsPath)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(settingsPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var flag)) return false;
            return flag.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.String => IsOn(flag.GetString() ?? ""),
                JsonValueKind.Number => flag.TryGetInt32(out var n) && n != 0,
                _ => false,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Settings file ignored for '{key}', it could not be read: {settingsPath}: {ex.GetType().Name}");
            return false;
        }
    }

    public static bool IsOn(string text) =>
        text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("yes", StringComparison.OrdinalIgnoreCase)
        || text.Equals("on", StringComparison.OrdinalIgnoreCase);

    public static bool IsOff(string text) =>
        text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase) || text.Equals("no", StringComparison.OrdinalIgnoreCase)
        || text.Equals("off", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the text reads as a switch either way.</summary>
    public static bool IsSwitch(string text) => IsOn(text) || IsOff(text);
}
