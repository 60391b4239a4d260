using System.Collections.Concurrent;
using Roost.Platform.Services;
using Roost.Rules;
using Roost.Server.Hosting;
using Roost.Server.Leaderboards;
using Roost.Server.Players;

namespace Roost.Server.Rooms;

/// <summary>
/// Where the versus score a checked match changes is kept: the statistic "PvPScore" of each player. This is the
/// one way the server books a versus result; a device does not write that statistic itself.
/// </summary>
public interface IVersusScoreBook
{
    /// <summary>The player's versus score in the current season as the server keeps it (0 when the player has none yet).</summary>
    Task<int> Score(string playerId);

    /// <summary>
    /// Books a checked result: moves the player's versus score by <paramref name="change"/> once per
    /// <paramref name="matchId"/> (booking the same match again changes nothing) and answers the new score.
    /// </summary>
    Task<int> Book(string playerId, string matchId, int change);
}

/// <summary>
/// The versus scores in the players' statistics, read and changed only through the player grain: it sets a score of
/// an earlier versus season back to 0 first, bounds a change and applies each match once.
/// </summary>
public sealed class StatisticsVersusScoreBook(IGrainFactory grains) : IVersusScoreBook
{
    public const string Statistic = StatisticRules.PvPScore;

    public async Task<int> Score(string playerId)
    {
        var value = await grains.GetGrain<IPlayerGrain>(playerId).CheckedValue(Statistic);
        return value.Code == (int)PlayerDataErrorCode.AccountNotFound ? 0 : value.Unwrap();
    }

    public Task<int> Book(string playerId, string matchId, int change) =>
        CheckedResults.ApplyVersusResult(grains, playerId, matchId, change);
}

/// <summary>
/// The boards a checked match is played on, from the game's own level files on this host: the campaign levels
/// by number and each rank type's extra levels in their folder's order. Only boards a match can build are
/// served; each file is read once.
/// </summary>
public sealed class MatchLevels
{
    private readonly string _resources;
    private readonly ConcurrentDictionary<int, LevelConfig?> _levels = new();
    private readonly ConcurrentDictionary<RankType, IReadOnlyList<LevelConfig>> _extra = new();
    private readonly ILogger<MatchLevels> _log;

    public MatchLevels(ILogger<MatchLevels> log) : this(Path.Combine(ServerSettings.AssetsFolder(), "Resources"), log) { }

    public MatchLevels(string resources, ILogger<MatchLevels> log)
    {
        _resources = resources;
        _log = log;
        Ladder = ComboLadder.Read(ReadText(Path.Combine(Path.GetDirectoryName(_resources)!, "catalogs", "combo_database.json")),
            "of the versus matches", line => log.LogWarning("{Line}", line));
    }

    /// <summary>The combo ladder matches score on.</summary>
    public IReadOnlyList<ComboData> Ladder { get; }

    /// <summary>A campaign level's board, or none when its file is missing, unreadable or not a board a match can build.</summary>
    public LevelConfig? Level(int number) => number is < 1 or > LevelFile.MaxLevel ? null : _levels.GetOrAdd(number, n =>
        Read(Path.Combine(_resources, string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelFile.NormalFolderPath, n) + ".json")));

    /// <summary>A rank type's extra levels a match can build, in the order the game takes them.</summary>
    public IReadOnlyList<LevelConfig> Extra(RankType type) => _extra.GetOrAdd(type, t =>
    {
        var dir = Path.Combine(_resources, "LevelPvPs", t.ToString());
        if (!Directory.Exists(dir)) return Array.Empty<LevelConfig>();
        var names = VersusBoards.InFolderOrder(Directory.EnumerateFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!));
        return names.Where(n => n.StartsWith("Level_", StringComparison.Ordinal)).Select(n => Read(Path.Combine(dir, n + ".json")))
            .OfType<LevelConfig>().ToArray();
    });

    private LevelConfig? Read(string path)
    {
        var text = ReadText(path);
        if (text is null) return null;
        if (LevelFile.TryParse(text, out var level, out var problem) && VersusBoards.IsBuildable(level, out problem)) return level;
        _log.LogWarning("Versus: the level file {File} is no match board: {Problem}", Path.GetFileName(path), problem);
        return null;
    }

    private static string? ReadText(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }
}
