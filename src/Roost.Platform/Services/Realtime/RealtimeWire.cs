using System.Text.Json.Serialization;

// Shared by the game's realtime clients and the server's rooms (the server links this file), so both sides
// speak one set of types and apply one set of room rules.

namespace Roost.Platform.Services.Realtime;

/// <summary>Who a remote call goes to. <see cref="All"/> includes the sender, which gets its copy from the server, in order with the others.</summary>
public enum CallTarget
{
    Others = 0,
    All = 1,
}

/// <summary>One argument of a remote call: an integer, a flag or a text.</summary>
public sealed record CallArg
{
    [JsonPropertyName("k")] public char Kind { get; init; }
    [JsonPropertyName("i")] public int Int { get; init; }
    [JsonPropertyName("s")] public string? Text { get; init; }

    public static CallArg Of(int value) => new() { Kind = 'i', Int = value };
    public static CallArg Of(bool value) => new() { Kind = 'b', Int = value ? 1 : 0 };
    public static CallArg Of(string value) => new() { Kind = 's', Text = value };

    public bool IsInt => Kind == 'i';
    public bool IsBool => Kind == 'b';
    public bool IsText => Kind == 's' && Text is not null;
    public bool Bool => Int != 0;
}

/// <summary>A remote call as delivered: the method, its arguments and the sender the server stamped on it.</summary>
public sealed record RealtimeCall
{
    [JsonPropertyName("m")] public string Method { get; init; } = "";
    [JsonPropertyName("a")] public IReadOnlyList<CallArg> Args { get; init; } = Array.Empty<CallArg>();
    /// <summary>The sender's actor number in the room, set by the server (never by the sender).</summary>
    [JsonPropertyName("sa")] public int SenderActor { get; init; }
    /// <summary>The sender's authenticated user id, set by the server.</summary>
    [JsonPropertyName("su")] public string SenderUserId { get; init; } = "";
}

/// <summary>One member of a room.</summary>
public sealed record RealtimePlayer
{
    [JsonPropertyName("n")] public int ActorNumber { get; init; }
    [JsonPropertyName("u")] public string UserId { get; init; } = "";
    [JsonPropertyName("nick")] public string NickName { get; init; } = "";
}

/// <summary>What a client may ask of a new room.</summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 2;
    public bool IsOpen { get; init; } = true;
    public bool IsVisible { get; init; } = true;
    /// <summary>How long an emptied room lives on, in milliseconds.</summary>
    public int EmptyRoomTtl { get; init; }
    public bool PublishUserId { get; init; } = true;
    /// <summary>The room's integer properties.</summary>
    public IReadOnlyDictionary<string, int> CustomProperties { get; init; } = new Dictionary<string, int>();
    /// <summary>The properties lobby searches may filter on.</summary>
    public IReadOnlyList<string> LobbyProperties { get; init; } = Array.Empty<string>();
}

/// <summary>A room as the lobby lists it, or as its members see it.</summary>
public sealed record RoomInfo
{
    public string Name { get; init; } = "";
    public int PlayerCount { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; init; }
    public bool IsVisible { get; init; }
    public IReadOnlyDictionary<string, int> CustomProperties { get; init; } = new Dictionary<string, int>();
    public IReadOnlyList<RealtimePlayer> Players { get; init; } = Array.Empty<RealtimePlayer>();
    public int MasterActor { get; init; }
}

/// <summary>
/// A lobby search: rooms whose listed integer property lies in [Min, Max]. Made from numbers only, so no
/// text of a player ever reaches a filter.
/// </summary>
public sealed record RoomFilter(string Property, int Min, int Max)
{
    public static RoomFilter Between(string property, int min, int max) => new(property, Math.Min(min, max), Math.Max(min, max));

    public bool Matches(IReadOnlyDictionary<string, int> properties) =>
        properties.TryGetValue(Property, out int v) && v >= Min && v <= Max;

    public override string ToString() => Property + " BETWEEN " + Min.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                         + " AND " + Max.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Answer codes of room requests.</summary>
public static class RoomCodes
{
    public const int Ok = 0;
    /// <summary>The room no longer exists.</summary>
    public const int GameDoesNotExist = 32758;
    public const int GameFull = 32765;
    public const int GameClosed = 32764;
    public const int GameIdAlreadyExists = 32766;
    public const int InvalidOperation = -2;
    public const int NotAuthenticated = 32767;
}

/// <summary>The limits every room keeps, on the server and in the in-process stand-in alike.</summary>
public static class RoomLimits
{
    public const int MaxNameLength = 64;
    public const int MaxPlayers = 8;
    public const int MaxProperties = 8;
    public const int MaxMethodLength = 48;
    public const int MaxArgs = 8;
    public const int MaxTextLength = 64 * 1024;
    /// <summary>Buffered calls a room keeps; further buffered calls are delivered but not kept.</summary>
    public const int MaxBuffered = 256;
    /// <summary>Characters of text all of a room's buffered calls may hold together; a join replays them all.</summary>
    public const int MaxBufferedText = 512 * 1024;
    public const int MaxEmptyRoomTtl = 300_000;

    public static bool IsName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return false;
        foreach (char c in name) if (char.IsControl(c)) return false;
        return true;
    }

    public static bool IsMethod(string? method)
    {
        if (string.IsNullOrEmpty(method) || method.Length > MaxMethodLength) return false;
        foreach (char c in method) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    public static bool AreArgs(IReadOnlyList<CallArg>? args)
    {
        if (args is null || args.Count > MaxArgs) return false;
        foreach (var a in args)
        {
            if (a is null) return false;
            if (a.Kind is not ('i' or 'b' or 's')) return false;
            if (a.Kind == 's' && (a.Text is null || a.Text.Length > MaxTextLength)) return false;
        }
        return true;
    }

    public static bool AreOptions(RoomOptions? o) =>
        o is not null && o.MaxPlayers is >= 1 and <= MaxPlayers && o.EmptyRoomTtl is >= 0 and <= MaxEmptyRoomTtl
        && o.CustomProperties is not null && o.CustomProperties.Count <= MaxProperties && o.CustomProperties.Keys.All(IsMethod)
        && o.LobbyProperties is not null && o.LobbyProperties.Count <= MaxProperties && o.LobbyProperties.All(IsMethod);
}
