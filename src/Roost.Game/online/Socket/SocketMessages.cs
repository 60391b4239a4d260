/*
 * Models the messages a client exchanges with its backend over a socket, together with the JSON
 * code that writes, reads and logs them. A request takes its name, route and log flag from its
 * MessageAttribute during construction, and MessageData copies these three onto the envelope that
 * carries the request as its body. Answers are MessageResponse objects whose body stays raw JSON
 * until BodyAs turns it into a class such as ProfileModel or LinkResponse, by way of
 * JsonDotNetEncoder.Read. SocketLogRedaction serialises a message with the same encoder, then
 * blanks credentials in the parsed tree. Property names double as JSON member names, so renaming a
 * property changes the wire format.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Roost.Game.Online;

/// <summary>The message name and route of a request class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MessageAttribute(string name) : Attribute
{
    public string Name { get; } = name;
    /// <summary>
    /// An attribute that leaves Route out gives "msg", the same default MessageBase uses for
    /// classes without the attribute.
    /// </summary>
    public string Route { get; init; } = "msg";
    public bool Log { get; init; }
}

/// <summary>The root of every backend message: its name, its route (the event it travels on) and whether it is logged.</summary>
public abstract class MessageBase
{
    public string Name { get; set; } = "";
    public bool Log { get; set; }
    public string Route { get; set; } = "msg";

    protected MessageBase()
    {
        // GetType() gives the concrete class even inside this base constructor, so each request
        // finds its own attribute. The attribute is not inherited, so a class derived from a
        // request must declare it again. Without one, as with MessageData and MessageResponse, the
        // defaults stay until the constructor or the JSON reader sets them.
        if (GetType().GetCustomAttribute<MessageAttribute>() is not { } attribute) return;
        Name = attribute.Name;
        Log = attribute.Log;
        Route = attribute.Route;
    }
}

/// <summary>The base of every request.</summary>
public abstract class MessageRequest : MessageBase
{
}

/// <summary>The envelope a request travels in: the request's name and route, and the request as the body.</summary>
public sealed class MessageData : MessageBase
{
    public MessageData() { }

    /// <summary>
    /// Name, route and log flag are copied now, while the body keeps a reference. A later change to
    /// a request's payload therefore still shows when the envelope is serialised, but a later
    /// change to its Name or Route does not reach the envelope's own members.
    /// </summary>
    public MessageData(MessageRequest request)
    {
        Name = request.Name;
        Route = request.Route;
        Log = request.Log;
        Body = request;
    }

    /// <summary>
    /// Declared as object so that the serialiser writes the members of the runtime type. Declared
    /// as MessageRequest, it would write only Name, Log and Route and lose the payload.
    /// </summary>
    public object? Body { get; set; }
}

/// <summary>Every answer and every server push.</summary>
public sealed class MessageResponse : MessageBase
{
    public int Status { get; set; }
    public string Msg { get; set; } = "";
    /// <summary>
    /// Kept as raw JSON because the type of the body depends on which message this answers; the
    /// caller picks it through BodyAs.
    /// </summary>
    public JsonElement? Body { get; set; }
    public GError? Error { get; set; }

    /// <summary>
    /// Only the exact value 1 counts as success; 0, the value when Status is missing, does not.
    /// JsonIgnore keeps this derived flag out of the serialised text.
    /// </summary>
    [JsonIgnore] public bool IsSuccess => Status == 1;

    /// <summary>The body read again as <typeparamref name="T"/>; null when there is none or it does not fit.</summary>
    public T? BodyAs<T>() where T : class => JsonDotNetEncoder.Read<T>(Body);

    public void Execute() { }
}

/// <summary>
/// Codes travel as integers, so the numbers must stay in step with the backend. A number with no
/// member here still reads into the enum without an error, and GError.ToString then prints the bare
/// number.
/// </summary>
public enum GErrorCode
{
    Success = 0,
    Unknown = 1,
    InvalidBuild = 1001,
    AccountBanned = 1002,
    MultiDeviceOnline = 1003,
    FACEBOOK_ALREADY_LINK = 1004,
    CheckInternet = 1005,
    Logining = 1006,
    NotLogin = 1007,
    UpdateRequire = 1008,
    ServerDown = -1,
}

/// <summary>A backend error record.</summary>
public sealed class GError
{
    /// <summary>
    /// One builder per thread lets reports be built without a lock. An initialiser on a
    /// thread-static field would run for one thread only, so GenerateErrorReport creates the
    /// builder on first use in each thread.
    /// </summary>
    [ThreadStatic] private static StringBuilder? _builder;

    public GError() { }

    public GError(GErrorCode code, string message)
    {
        Error = code;
        ErrorMessage = message;
    }

    public GErrorCode Error { get; set; }
    public string ErrorMessage { get; set; } = "";
    /// <summary>The server asks the client to delete its local store (sent with a ban).</summary>
    public bool ClearData { get; set; }
    /// <summary>
    /// A null list under a key is possible in JSON, so both text methods below replace it with an
    /// empty list.
    /// </summary>
    public Dictionary<string, List<string>>? ErrorDetails { get; set; }
    public JsonElement? CustomData { get; set; }

    public override string ToString()
    {
        var text = new StringBuilder();
        // A declared code prints its name and any other prints its number: 1003 gives
        // MultiDeviceOnline, 1500 gives 1500. With code 1, message "Bad" and the detail name:
        // [short, taken], the result is "QuillonError(Unknown, Bad - Details: name: short, taken |
        // )".
        text.Append("QuillonError(").Append(Enum.IsDefined(Error) ? Error.ToString() : ((int)Error).ToString(CultureInfo.InvariantCulture))
            .Append(", ").Append(ErrorMessage);
        if (ErrorDetails is { Count: > 0 })
        {
            text.Append(" - Details: ");
            foreach (var (key, values) in ErrorDetails) text.Append(key).Append(": ").Append(string.Join(", ", values ?? new List<string>())).Append(" | ");
        }
        return text.Append(')').ToString();
    }

    /// <summary>
    /// Puts the message first and then one line per detail value, repeating the key. The message
    /// "Bad" with name: [short, taken] gives three lines: "Bad", "name: short" and "name: taken". A
    /// key with an empty or null list adds no line.
    /// </summary>
    public string GenerateErrorReport()
    {
        var text = _builder ??= new StringBuilder();
        // The builder still holds the previous report of this thread, so it must be cleared before
        // the first append.
        text.Clear().Append(ErrorMessage);
        if (ErrorDetails is not null)
            foreach (var (key, values) in ErrorDetails)
                foreach (var value in values ?? new List<string>())
                    text.Append('\n').Append(key).Append(": ").Append(value);
        return text.ToString();
    }
}

/// <summary>An error carrying a backend error record.</summary>
public sealed class GException(GError error) : Exception(error.ErrorMessage)
{
    public GError Error { get; } = error;
    public GErrorCode ErrorCode => Error.Error;
}

// ---------------------------------------------------------------- requests

[Message("MOBILE_LOGIN_REQUEST", Log = true)]
public sealed class MobileLoginRequest : MessageRequest
{
    public string DeviceId { get; set; } = "";
    public int AppVersion { get; set; }
    public string OS { get; set; } = "";
    public string DeviceModel { get; set; } = "";
    public int Platform { get; set; }
    public string AppsflyerId { get; set; } = "";
    public string AdvertisingId { get; set; } = "";
    public bool FirstOpen { get; set; }
    public string AccessToken { get; set; } = "";
    public string PackageName { get; set; } = "";
    public int DataVersion { get; set; }
}

[Message("FB_LINK_REQUEST_V2", Log = true)]
public sealed class FBLinkRequest : MessageRequest
{
    public string AccessToken { get; set; } = "";
    public string DeviceId { get; set; } = "";
    public string OS { get; set; } = "";
    public string DeviceModel { get; set; } = "";
    public int Platform { get; set; }
    public int DataVersion { get; set; }
    public string Signature { get; set; } = "";
}

[Message("DEVICE_UPLOAD_REQUEST", Log = true)]
public sealed class DeviceDataRequest : MessageRequest
{
    public int DataVersion { get; set; }
    public Dictionary<string, DataField> Data { get; set; } = new();
}

[Message("SET_NAME", Log = true)]
public sealed class SetNameRequest : MessageRequest
{
    public string DisplayName { get; set; } = "";
}

[Message("CONVERSION_REQUEST", Log = true)]
public sealed class ConversionRequest : MessageRequest
{
    /// <summary>
    /// The underscores and casing are part of the JSON member names, because the encoder sets no
    /// naming policy.
    /// </summary>
    public string Af_status { get; set; } = "";
    public string Media_source { get; set; } = "";
    public string Campaign { get; set; } = "";
    public int Cost_cents_USD { get; set; }
}

[Message("LOG_DONG_BO", Log = true)]
public sealed class LogDongbo : MessageRequest
{
    public string Reason { get; set; } = "";
    public string Action { get; set; } = "";
    public string Note { get; set; } = "";
}

/// <summary>
/// Sent as an integer. The members start at 1, so a request built with the parameterless
/// constructor holds 0, which is neither of them, until UpdateType is set.
/// </summary>
public enum AggregateType
{
    ADDED = 1,
    OVERRIDE = 2,
}

[Message("UPDATE_CLOUD_DATA_REQUEST", Log = true)]
public sealed class UpdateCloudDataRequest : MessageRequest
{
    public UpdateCloudDataRequest() { }

    public UpdateCloudDataRequest(string key, object? value, AggregateType updateType)
    {
        Key = key;
        Value = value;
        UpdateType = updateType;
    }

    /// <summary>
    /// Takes text only and passes OVERRIDE. A value of another type, or an ADDED update, needs the
    /// constructor with three arguments.
    /// </summary>
    public UpdateCloudDataRequest(string key, string value) : this(key, value, AggregateType.OVERRIDE) { }

    public string Key { get; set; } = "";
    /// <summary>
    /// Written by its runtime type: the number 5 becomes 5 and the text "5" becomes "5" with its
    /// quotes.
    /// </summary>
    public object? Value { get; set; }
    public AggregateType UpdateType { get; set; }
}

[Message("GOOGLE_LOGIN_REQUEST", Log = true)]
public sealed class GoogleLoginRequest : MessageRequest
{
    public string GoogleId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public int DataVersion { get; set; }
}

[Message("GAMECENTER_LOGIN_REQUEST", Log = true)]
public sealed class GameCenterLoginRequest : MessageRequest
{
    public string GameCenterId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public int DataVersion { get; set; }
}

[Message("APPLE_LOGIN_REQUEST", Log = true)]
public sealed class AppleLoginRequest : MessageRequest
{
    public string AppleId { get; set; } = "";
    public string DisplayName { get; set; } = "";
}

/// <summary>
/// The one request here with its own route: its envelope carries "energy" in place of "msg".
/// </summary>
[Message("BUY", Route = "energy", Log = true)]
public sealed class BuyEnergyRequest : MessageRequest
{
    /// <summary>0 by coins, 1 by video, 2 by gems, 3 by in-app purchase.</summary>
    public int Type { get; set; }

    /// <summary>
    /// Zero is also the default of Type, so a request created without choosing a type equals this
    /// one.
    /// </summary>
    public static BuyEnergyRequest CreateBuyByCoinRequest() => new() { Type = 0 };
    public static BuyEnergyRequest CreateBuyByVideoRequest() => new() { Type = 1 };
    public static BuyEnergyRequest CreateBuyByGemRequest() => new() { Type = 2 };
    public static BuyEnergyRequest CreateBuyByInappRequest() => new() { Type = 3 };
}

// ---------------------------------------------------------------- answers and pushes

public enum LinkFBType
{
    /// <summary>
    /// As the zero value, this is also what an answer without a LinkType member reads as.
    /// </summary>
    FirstLink = 0,
    LinkNewDevice = 1,
    ReLogin = 2,
}

public sealed class LinkResponse
{
    public string QuillonId { get; set; } = "";
    public LinkFBType LinkType { get; set; }
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public string FacebookId { get; set; } = "";
    public string GoogleId { get; set; } = "";
    public string GameCenterId { get; set; } = "";
    public string AppleId { get; set; } = "";
    /// <summary>
    /// Values stay raw JSON, since their shape differs from key to key; null when the answer has no
    /// such member.
    /// </summary>
    public Dictionary<string, JsonElement>? Data { get; set; }
    public bool UploadAll { get; set; }
    public int DataVersion { get; set; }
    public List<string>? ListKey { get; set; }
}

public sealed class RemoteConfigResponse
{
    /// <summary>
    /// Values must be JSON text. A single number or object among them makes the whole body
    /// unreadable, and BodyAs then returns null.
    /// </summary>
    public Dictionary<string, string>? Data { get; set; }
}

public sealed class AllKeyResponse
{
    public List<string>? ListKey { get; set; }
}

public sealed class DataChangedResponse
{
    public int DataVersion { get; set; }
    public string Message { get; set; } = "";
    public Dictionary<string, JsonElement>? Data { get; set; }
    public Dictionary<string, JsonElement>? DataProtected { get; set; }
    public List<string>? ListKey { get; set; }
}

public sealed class OnUserLogin
{
    public bool FirstLoginToDay { get; set; }
}

/// <summary>
/// Player is zero, so a profile without a UserRole member reads as a player. Keep the numbers
/// fixed, as they are what the JSON carries.
/// </summary>
public enum UserRole
{
    Player = 0,
    Tester = 1,
    Manager = 2,
    Admin = 99,
}

public sealed record DeviceInfo(string DeviceId, int AppVersion, string OS, string DeviceModel, int Platform,
    string AppsflyerId, string AdvertisingId, string PushToken);

/// <summary>
/// Val is written by its runtime type but comes back as a JsonElement, because the reader knows
/// only object. An int 5 that was stored and reloaded must be taken out of the element before it is
/// used as a number.
/// </summary>
public readonly record struct DataField(string Key, object? Val);

public readonly record struct EventStreamData(string Event_Name, Dictionary<string, object?>? Data);

/// <summary>
/// The JSON encoder of the backend socket: one JSON text per event argument, members under their own names,
/// enumerations as integers. A text that does not read is logged and read as nothing.
/// </summary>
public static class JsonDotNetEncoder
{
    /// <summary>
    /// Matching is case-sensitive, so "deviceId" does not fill DeviceId. Numbers may arrive quoted:
    /// "12" fits an int as 12, while writing still produces a bare 12. UserDataServices stores its
    /// queue with these options too, so a change here also affects saved data.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>A JSON array as a list of values (text, number, boolean, null, or the JSON of an object or array).</summary>
    public static List<object?> Decode(string json)
    {
        var list = new List<object?>();
        try
        {
            // Valid JSON that is not an array gives an empty list with no log line; malformed text
            // gives an empty list and a warning.
            if (JsonNode.Parse(json) is not JsonArray array) return list;
            // The order of the cases matters: long is tried before double so that whole numbers
            // keep full precision. For example, ["a", 5, 1.5, {"x":1}] becomes the text "a", the
            // long 5, the double 1.5 and the text {"x":1}.
            foreach (var item in array)
                list.Add(item switch
                {
                    null => null,
                    JsonValue v when v.TryGetValue<string>(out var s) => s,
                    JsonValue v when v.TryGetValue<bool>(out var b) => b,
                    JsonValue v when v.TryGetValue<long>(out var l) => l,
                    JsonValue v when v.TryGetValue<double>(out var d) => d,
                    _ => item.ToJsonString(),
                });
        }
        catch (JsonException ex) { Roost.Platform.Log.Warning("Backend socket: an unreadable argument list is dropped: " + ex.Message); }
        return list;
    }

    /// <summary>A list as one JSON array text.</summary>
    public static string Encode(IEnumerable<object?> list) => JsonSerializer.Serialize(list.ToList(), Options);

    /// <summary>
    /// Passing the runtime type makes the members of a derived class appear even when the caller
    /// holds a base reference. Null has no type, so object stands in and the result is the text
    /// "null".
    /// </summary>
    public static string Write(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    public static T? Read<T>(string? json) where T : class
    {
        // Missing text is an ordinary case and returns null without a warning.
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<T>(json, Options); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // Logs only the type and exception names, which keeps the message's content out of the
            // log.
            Roost.Platform.Log.Warning($"Backend socket: a {typeof(T).Name} could not be read: {ex.GetType().Name}");
            return null;
        }
    }

    /// <summary>
    /// An undefined element has no raw text and GetRawText would throw on it, outside the try block
    /// of the other overload, so it is filtered out here. A JSON null also ends as null.
    /// </summary>
    public static T? Read<T>(JsonElement? element) where T : class =>
        element is { ValueKind: not (JsonValueKind.Undefined or JsonValueKind.Null) } e ? Read<T>(e.GetRawText()) : null;
}

/// <summary>
/// Writes socket messages to the log with their credentials blanked: device and advertising ids, access
/// tokens, signatures, push tokens, auth codes and session ids never reach the log.
/// </summary>
public static class SocketLogRedaction
{
    /// <summary>
    /// Compared without regard to case, so one spelling covers every casing. A new credential
    /// member must be added here, or its value is logged as it is.
    /// </summary>
    private static readonly HashSet<string> Secret = new(StringComparer.OrdinalIgnoreCase)
    {
        "DeviceId", "AccessToken", "Signature", "AdvertisingId", "AppsflyerId", "PushToken", "authCode", "AuthCode",
        "sessionId", "SessionTicket", "Token",
    };

    public const string Hidden = "***";

    /// <summary>The JSON text with every secret member's value replaced; a text that is not JSON is not shown at all.</summary>
    public static string Redact(string json)
    {
        try
        {
            var node = JsonNode.Parse(json);
            Blank(node);
            // The JSON text "null" parses to a null node, so the literal is put back by hand.
            return node?.ToJsonString() ?? "null";
        }
        catch (JsonException) { return "(not JSON, " + json.Length + " characters)"; }
    }

    public static string Redact(object? message) => Redact(JsonDotNetEncoder.Write(message));

    /// <summary>
    /// Changes the tree in place and goes down through nested objects and arrays, so a credential
    /// inside an envelope's Body is reached as well.
    /// </summary>
    private static void Blank(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // The keys are copied first because assigning o[key] during enumeration of the
                // same object would throw.
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    // Only non-empty text is replaced; an object or array under a listed name is
                    // searched instead. {"AccessToken":"abc","Platform":2} becomes
                    // {"AccessToken":"***","Platform":2}.
                    if (Secret.Contains(key) && o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>().Length > 0) o[key] = Hidden;
                    else Blank(o[key]);
                }
                break;
            case JsonArray a:
                foreach (var item in a) Blank(item);
                break;
        }
    }
}

/// <summary>The profile of the logged-in backend account: the body of a successful login answer.</summary>
public sealed class ProfileModel
{
    public string CountryCode { get; set; } = "";
    public string GId { get; set; } = "";
    public string FacebookId { get; set; } = "";
    public string GoogleId { get; set; } = "";
    public string GameCenterId { get; set; } = "";
    public string AppleId { get; set; } = "";
    public int DataVersion { get; set; }
    public string DisplayName { get; set; } = "";
    public string AvatarUrl { get; set; } = "";
    public float LTVInApp { get; set; }
    public bool NewlyCreated { get; set; }
    public bool UploadAll { get; set; }
    public UserRole UserRole { get; set; }
    public int Title { get; set; }
    public Dictionary<string, JsonElement>? Data { get; set; }
    public List<string>? ListKey { get; set; }
    public Dictionary<string, JsonElement>? Settings { get; set; }

    /// <summary>Whether the account is verified; observable, false in a new profile.</summary>
    [JsonIgnore] public Roost.Game.App.ReactiveValue<bool> Verified { get; } = new(false);

    [JsonIgnore] public bool Verifed => Verified.Value;

    /// <summary>
    /// Carries the JSON member "Verified" in place of the ignored observable of that name. The
    /// setter pushes the value into the existing ReactiveValue, so whoever holds that object sees
    /// the change.
    /// </summary>
    [JsonPropertyName("Verified")]
    public bool VerifiedValue
    {
        get => Verified.Value;
        set => Verified.Value = value;
    }
}
