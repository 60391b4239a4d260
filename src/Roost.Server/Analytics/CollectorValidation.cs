/*
 * Decides whether a post to the analytics collector is kept, and turns a good one into an
 * AnalyticsRecord. Validate checks the outer body and answers exception-log posts itself; for the
 * other kinds it hands the JSON text inside "data" to ValidateMessage, which parses it again and
 * applies the header and per-kind rules. The small helpers at the end each test one property and
 * return null when it passes or the refusal text when it doesn't. Nothing is stored or shared
 * between calls, and a refusal covered by these rules comes back as the tuple's error with a null
 * record.
 */
using System.Globalization;
using System.Text.Json;

namespace Roost.Server.Analytics;

/// <summary>One record the collector accepted: its kind, who sent it, its running number and the message text.</summary>
public sealed record AnalyticsRecord(string Kind, string? DeviceId, int ApiId, string Message);

/// <summary>
/// Checks a post to one of the collector's paths. Nine paths take the SDK's envelope
/// {"data": message JSON text, "URL": address, "FailCount": n}; "exception-log" takes {"message": text}.
/// The message must be one flat object with the header and its kind's body, and keep its kind's rules.
/// </summary>
public static class CollectorValidation
{
    public const int MaxBodyBytes = 64 * 1024;
    public const string ExceptionKind = "exception-log";

    /// <summary>The ten collector paths (without the leading '/').</summary>
    public static readonly IReadOnlyList<string> Kinds =
    [
        "action-log", "ads-log", "funnel-log", "iap-log", "level-log", "proprety-log", "resource-log", "retention-log", "session-log", ExceptionKind,
    ];

    /// <summary>
    /// These may be absent or null; only a value of another type, such as a number, gets the post
    /// refused.
    /// </summary>
    private static readonly string[] HeaderTexts =
        ["gameId", "gameName", "platform", "appVersion", "deviceId", "abTestingVariable", "abTestingValue", "accountId", "sdkVersion", "installDay"];

    /// <summary>The accepted record, or the reason the post is refused.</summary>
    public static (AnalyticsRecord? record, string? error) Validate(string kind, string body)
    {
        // The match is exact and case-sensitive, and the later code relies on it: kind is compared
        // with the URL's ending and selects the rules.
        if (!Kinds.Contains(kind)) return (null, "unknown path");
        if (body.Length > MaxBodyBytes) return (null, "body too large");
        JsonDocument outer;
        try { outer = JsonDocument.Parse(body); }
        catch (JsonException) { return (null, "body is not JSON"); }
        // Elements read from the document are valid only until it is disposed, so only strings and
        // numbers taken from them leave this block.
        using (outer)
        {
            var root = outer.RootElement;
            // Checked before any lookup, because TryGetProperty throws on an element that is not
            // an object.
            if (root.ValueKind != JsonValueKind.Object) return (null, "body must be a JSON object");
            if (kind == ExceptionKind)
            {
                // Such a post has no device or running number to read, so the record gets null and
                // -1; -1 can't be mistaken for a checked apiId, which is at least 0. The whole
                // body is kept as the message, not just its "message" text.
                return root.TryGetProperty("message", out var text) && text.ValueKind == JsonValueKind.String
                    ? (new AnalyticsRecord(kind, null, -1, root.GetRawText()), null)
                    : (null, "message must be a text");
            }
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.String) return (null, "data must be a text");
            // Only the ending is compared: for kind "ads-log" the address must end in "/ads-log",
            // whatever comes before it.
            if (!root.TryGetProperty("URL", out var url) || url.ValueKind != JsonValueKind.String
                || !url.GetString()!.EndsWith("/" + kind, StringComparison.Ordinal))
                return (null, "URL must name this path");
            if (!root.TryGetProperty("FailCount", out var fails) || !fails.TryGetInt32(out int failCount) || failCount < 0)
                return (null, "FailCount must be a whole number of at least 0");
            return ValidateMessage(kind, data.GetString()!);
        }
    }

    private static (AnalyticsRecord?, string?) ValidateMessage(string kind, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { return (null, "data is not JSON"); }
        using (doc)
        {
            var m = doc.RootElement;
            if (m.ValueKind != JsonValueKind.Object) return (null, "data must be a JSON object");
            foreach (var name in HeaderTexts)
                if (m.TryGetProperty(name, out var v) && v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
                    return (null, name + " must be a text");
            if (!Int(m, "retentionDay", out _, min: 0)) return (null, "retentionDay must be a whole number of at least 0");
            if (!Int(m, "apiId", out int apiId, min: 0)) return (null, "apiId must be a whole number of at least 0");
            // Each check gives null on success, so ?? moves on to the next and stops at the first
            // problem. A level-log with difficulty "x" and a wrong status reports only the
            // difficulty. A minimum of int.MinValue means any int will do, but the property must
            // still be there. A kind added to Kinds needs an arm here too, or its posts end in
            // "unknown path".
            string? problem = kind switch
            {
                "action-log" => IntAtLeast(m, "aPriority", 0) ?? IntAtLeast(m, "aTime", int.MinValue) ?? OptionalText(m, "aFrom") ?? OptionalText(m, "aTo"),
                "ads-log" => OneOf(m, "type", "Interstitial", "Reward") ?? Text(m, "adWhere", 2, 50) ?? IntAtLeast(m, "level", int.MinValue),
                "funnel-log" => Text(m, "funnelName", 2, 200) ?? Text(m, "action", 2, 200) ?? IntAtLeast(m, "priority", 0)
                                ?? Date(m, "funnelDay") ?? IntAtLeast(m, "level", int.MinValue),
                "iap-log" => Text(m, "where", 2, 200) ?? OptionalText(m, "productId") ?? OptionalText(m, "price") ?? IntAtLeast(m, "level", int.MinValue),
                "level-log" => IntAtLeast(m, "level", int.MinValue) ?? IntAtLeast(m, "duration", int.MinValue) ?? IntAtLeast(m, "wave", int.MinValue)
                               ?? Text(m, "difficulty", 2, 20) ?? OneOf(m, "status", "Fail", "Pass"),
                "proprety-log" => IntAtLeast(m, "p_priority", 0) ?? OptionalText(m, "p_name") ?? OptionalText(m, "p_value"),
                "resource-log" => OneOf(m, "flowType", "Source", "Sink") ?? Text(m, "itemType", 2, 20) ?? Text(m, "itemId", 2, 20)
                                  ?? Text(m, "currency", 2, 20) ?? LongAtLeast(m, "amount", 0) ?? IntAtLeast(m, "level", int.MinValue),
                "retention-log" => IntAtLeast(m, "day", 0) ?? Date(m, "localDate"),
                "session-log" => SessionTime(m) ?? IntAtLeast(m, "level", int.MinValue) ?? IntAtLeast(m, "sessionId", 0) ?? OptionalText(m, "gameMode"),
                _ => "unknown path",
            };
            if (problem is not null) return (null, problem);
            // A missing, null or empty deviceId ends up as null in the record.
            string? device = m.TryGetProperty("deviceId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;
            // The message is kept as raw text, so properties that no rule mentions are neither
            // checked nor dropped.
            return (new AnalyticsRecord(kind, string.IsNullOrEmpty(device) ? null : device, apiId, m.GetRawText()), null);
        }
    }

    private static bool Int(JsonElement m, string name, out int value, int min)
    {
        value = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number; it returns
        // false for 1.5 or 2147483648. Use value only after true: -1 against a minimum of 0
        // returns false yet leaves -1 in it.
        return m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value) && value >= min;
    }

    private static string? IntAtLeast(JsonElement m, string name, int min) =>
        Int(m, name, out _, min) ? null : name + (min == int.MinValue ? " must be a whole number" : " must be a whole number of at least " + min.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes amounts beyond the int range, such as 3000000000.
    /// </summary>
    private static string? LongAtLeast(JsonElement m, string name, long min) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long value) && value >= min
            ? null : name + " must be a whole number of at least " + min.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Required, with both bounds inclusive. Length counts UTF-16 units, so an emoji can count as
    /// two, and spaces are not trimmed.
    /// </summary>
    private static string? Text(JsonElement m, string name, int min, int max) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString()!.Length >= min && v.GetString()!.Length <= max
            ? null : $"{name} must be a text of {min} to {max} characters";

    private static string? OptionalText(JsonElement m, string name) =>
        !m.TryGetProperty(name, out var v) || v.ValueKind is JsonValueKind.String or JsonValueKind.Null ? null : name + " must be a text";

    /// <summary>
    /// Case matters: "reward" is refused where "Reward" is allowed.
    /// </summary>
    private static string? OneOf(JsonElement m, string name, params string[] allowed) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && allowed.Contains(v.GetString())
            ? null : name + " must be one of " + string.Join(", ", allowed);

    /// <summary>
    /// The month and day need two digits and the day must exist, so 30 February fails; the date is
    /// not compared with today's.
    /// </summary>
    private static string? Date(JsonElement m, string name) =>
        m.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
        && DateTime.TryParseExact(v.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            ? null : name + " must be a date yyyy-MM-dd";

    /// <summary>
    /// Int enforces the lower bound and the comparison the upper one, 48 hours; 5 and 172800 pass,
    /// 4 and 172801 don't.
    /// </summary>
    private static string? SessionTime(JsonElement m) =>
        Int(m, "sessionTime", out int seconds, 5) && seconds <= 172800 ? null : "sessionTime must be 5 to 172800 seconds";
}
