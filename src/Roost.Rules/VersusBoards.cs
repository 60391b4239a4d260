using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roost.Rules;

/// <summary>
/// What a versus match may be played on, read the same way by both devices and the server: the match data the
/// joining player sends (level numbers and the match length, checked before they pick anything), the boards a
/// match can build (branches of 4 to 6 slots only), and which extra level a wave past the agreed list plays.
/// </summary>
public static class VersusBoards
{
    /// <summary>Most waves a match may carry (three draws of a rank's segments with room to spare).</summary>
    public const int MaxWaves = 60;
    /// <summary>The match length a peer may ask for, in seconds.</summary>
    public const int MinSeconds = 30, MaxSeconds = 600;
    /// <summary>Longest match data text accepted from a peer.</summary>
    public const int MaxJsonLength = 64 * 1024;
    /// <summary>The largest branch a match builds.</summary>
    public const TypeStand LargestBranch = TypeStand.Slot_6;

    /// <summary>Whether a match can build the board: every branch has 4 to 6 slots.</summary>
    public static bool IsBuildable(LevelConfig level, out string problem)
    {
        for (int i = 0; i < level.standConfig.Count; i++)
        {
            var type = level.standConfig[i].standData.type;
            if (type is < TypeStand.Slot_4 or > LargestBranch)
            {
                problem = $"branch {i} is a {type} branch; a match builds 4 to 6 slots";
                return false;
            }
        }
        problem = "";
        return true;
    }

    public static bool IsBuildable(LevelConfig level) => IsBuildable(level, out _);

    private sealed class Wire
    {
        [JsonPropertyName("listLevelPvPs")] public List<WireWave?>? Waves { get; set; }
        [JsonPropertyName("timeBattle")] public int Seconds { get; set; }
    }

    private sealed class WireWave
    {
        [JsonPropertyName("level")] public int Level { get; set; }
    }

    private static readonly JsonSerializerOptions ReadOptions = new();

    /// <summary>
    /// Reads the match data a peer sent: its waves' level numbers in play order and the match length. Refuses text
    /// that is too long or not the record, no waves or more than <see cref="MaxWaves"/>, a level number outside
    /// the campaign and a match length outside <see cref="MinSeconds"/>..<see cref="MaxSeconds"/>. Whatever else
    /// the text carries (the bodies travel empty) is not read: each side loads the bodies from its own files.
    /// </summary>
    public static bool TryReadMatch(string? json, out List<int> levels, out int seconds, out string problem)
    {
        levels = new List<int>();
        seconds = 0;
        if (string.IsNullOrEmpty(json) || json.Length > MaxJsonLength) { problem = "empty or too long"; return false; }
        Wire? wire;
        try { wire = JsonSerializer.Deserialize<Wire>(json, ReadOptions); }
        catch (JsonException ex) { problem = "not JSON of match data: " + ex.Message; return false; }
        if (wire?.Waves is not { } waves) { problem = "no waves"; return false; }
        if (waves.Count is 0 or > MaxWaves) { problem = waves.Count.ToString(CultureInfo.InvariantCulture) + " waves"; return false; }
        if (wire.Seconds is < MinSeconds or > MaxSeconds) { problem = "match time " + wire.Seconds.ToString(CultureInfo.InvariantCulture); return false; }
        foreach (var w in waves)
        {
            if (w is null || w.Level is < 1 or > LevelFile.MaxLevel)
            {
                problem = "level " + (w?.Level.ToString(CultureInfo.InvariantCulture) ?? "none");
                levels.Clear();
                return false;
            }
            levels.Add(w.Level);
        }
        seconds = wire.Seconds;
        problem = "";
        return true;
    }

    /// <summary>
    /// The extra level a wave past the agreed list plays: the extra levels of the player's own rank type are taken
    /// in their folder's order, from the first, and start over when the folder runs out.
    /// </summary>
    public static int ExtraIndex(int wave, int agreedWaves, int folderCount) =>
        folderCount <= 0 || wave < agreedWaves ? -1 : (wave - agreedWaves) % folderCount;

    /// <summary>The order the extra levels of a folder are taken in: shorter names first, then by name.</summary>
    public static IEnumerable<string> InFolderOrder(IEnumerable<string> names) =>
        names.OrderBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal);
}

/// <summary>The names of a versus match's remote calls, the same on the devices and on the server that checks the match.</summary>
public static class VersusCalls
{
    public const string StartLoadRPC = nameof(StartLoadRPC);
    public const string SyncLvConfigRPC = nameof(SyncLvConfigRPC);
    public const string StartGameRPC = nameof(StartGameRPC);
    public const string SyncScoreFullRPC = nameof(SyncScoreFullRPC);
    public const string SurrenderRPC = nameof(SurrenderRPC);
    public const string SyncScoreRPC = nameof(SyncScoreRPC);
    /// <summary>A step of a device's play (player id, wave, kind, from, to, milliseconds), for the server that checks the match.</summary>
    public const string SyncStepRPC = nameof(SyncStepRPC);
    /// <summary>From the server: it agreed the match data and checks the match (waves, seconds).</summary>
    public const string CheckedMatchRPC = nameof(CheckedMatchRPC);
    /// <summary>From the server: the result it booked (winner 1, 2 or 0 for a draw; both totals; both new versus scores or -1).</summary>
    public const string MatchResultRPC = nameof(MatchResultRPC);
}
