using System.Reflection;
using System.Text;
using System.Text.Json;
using Roost.Platform;
using Color = Roost.Platform.Color;

namespace Roost.Game.App;

/// <summary>Log-line helpers: rich-text colour tags, field dumps and JSON conversion of records.</summary>
public static class MyDebugTool
{
    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    private const BindingFlags AllFields =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Wraps the message in a colour tag, e.g. "&lt;color=#FF0000&gt;abc&lt;/color&gt;". Alpha is ignored.</summary>
    public static string Color(object? message, Color color) =>
        $"<color=#{ToByte(color.R):X2}{ToByte(color.G):X2}{ToByte(color.B):X2}>{message}</color>";

    // Scaled to 0..255 and cut (not rounded), so 0.5 gives 127 (7F).
    private static byte ToByte(float component) => (byte)Math.Clamp(component * 255f, 0f, 255f);

    /// <summary>Logs the data's own text, a line break and its field dump.</summary>
    public static void DebugPrint(object? data) =>
        Log.Info($"{data}\n{GetInnerData(data)}");

    /// <summary>Like <see cref="DebugPrint(object?)"/>, with the field dump coloured.</summary>
    public static void DebugPrint(object? data, Color color) =>
        Log.Info($"{data}\n{Color(GetInnerData(data), color)}");

    /// <summary>One line per field of the data's type: "Public name: value" or "Private name: value".</summary>
    public static string GetInnerData(object? data)
    {
        if (data is null) return "";
        var sb = new StringBuilder();
        foreach (var field in data.GetType().GetFields(AllFields))
        {
            object? value;
            try { value = field.GetValue(field.IsStatic ? null : data); }
            catch (Exception ex) { value = "<" + ex.GetType().Name + ">"; }
            sb.Append(field.IsPublic ? "Public" : "Private")
              .Append(' ')
              .Append(field.Name)
              .Append(": ")
              .Append(value)
              .Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The JSON text of the record (public fields and properties, honouring their JSON names).</summary>
    public static string ToJson(object? data, bool isPretty = false)
    {
        if (data is null) return "null";
        return JsonSerializer.Serialize(data, data.GetType(), isPretty ? Pretty : Compact);
    }

    /// <summary>Reads a record of the body's type from the JSON text; the body only selects the type.</summary>
    public static T? FromJson<T>(T? body, string jsonData)
    {
        _ = body;
        return JsonSerializer.Deserialize<T>(jsonData, Compact);
    }

    /// <summary>Kept for callers of the console-clearing hook; there is nothing to clear.</summary>
    public static void ClearLog()
    {
    }
}
