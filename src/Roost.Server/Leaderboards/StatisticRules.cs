using Orleans;
using Roost.Server.Api;
using Roost.Server.Players;

namespace Roost.Server.Leaderboards;

/// <summary>
/// What a statistic may hold and how fast it may grow, from what the game can earn. A value outside
/// [<see cref="Min"/>, <see cref="Max"/>] is refused. A write may raise the value by at most <see cref="MaxStep"/>
/// plus <see cref="GrowthPerHour"/> for every hour since the value last changed (the game may upload a score
/// earned over a long offline stretch at once); a player's first value is bound only by the range. Lowering a
/// value is always allowed. A statistic that the client may not write (<see cref="ClientWrites"/> false) changes
/// only through a result the server checked, by at most <see cref="MaxResultGain"/> up or
/// <see cref="MaxResultLoss"/> down. A <see cref="Seasonal"/> statistic starts again from 0 for each player at the
/// first call of theirs in a new versus season (the season the game configuration names).
/// </summary>
public sealed record StatisticRule(string Name, int Min, int Max, int MaxStep, int GrowthPerHour, bool ClientWrites,
                                   int MaxResultGain = 0, int MaxResultLoss = 0, bool Seasonal = false)
{
    /// <summary>Why the value may not follow <paramref name="current"/> (null: it may).</summary>
    public string? Refusal(int value, (int value, long seconds)? current, long nowSeconds)
    {
        if (value < Min || value > Max) return $"{Name} is a whole number from {Min} to {Max}";
        if (current is not { } c || value <= c.value) return null;
        double hours = Math.Max(0, nowSeconds - c.seconds) / 3600.0;
        double allowed = MaxStep + GrowthPerHour * hours;
        return value - (double)c.value <= allowed
            ? null
            : $"{Name} cannot grow by {value - (long)c.value} at once (at most {(long)allowed} now)";
    }
}

public static class StatisticRules
{
    public const string IqRanking = "IQ_Ranking", HappyScore = "HappyScore", PvPScore = "PvPScore";

    // IQ: a won level adds its counter, one combo step (1 to 6 points) per completed branch, so at most about a
    // hundred points; the whole campaign holds about 300,000 (the rate prompt may count one level twice). The game
    // uploads the score only when the IQ ranking opens, so one write may carry many levels.
    // Happy score: a feed, a care game or a decor purchase adds at most about 80, and each is sent at once.
    // Versus: a win adds 16 to 30 by rank, a loss takes 0 to 22; only checked match results move it, and a new
    // season sets it back to 0.
    private static readonly Dictionary<string, StatisticRule> Known = new(StringComparer.Ordinal)
    {
        [IqRanking] = new(IqRanking, 0, 600_000, MaxStep: 2_000, GrowthPerHour: 40_000, ClientWrites: true),
        [HappyScore] = new(HappyScore, 0, 5_000_000, MaxStep: 1_000, GrowthPerHour: 20_000, ClientWrites: true),
        [PvPScore] = new(PvPScore, 0, 1_000_000, MaxStep: 0, GrowthPerHour: 0, ClientWrites: false, MaxResultGain: 30, MaxResultLoss: 22,
                         Seasonal: true),
    };

    /// <summary>The rule of a statistic; one added in the settings without a rule of its own gets a cautious default.</summary>
    public static StatisticRule For(string name) =>
        Known.TryGetValue(name, out var rule) ? rule : new StatisticRule(name, 0, 1_000_000, MaxStep: 1_000, GrowthPerHour: 20_000, ClientWrites: true);
}

/// <summary>
/// The one way a versus score changes: a match result that the server has checked (by replaying the match's
/// moves). Nothing reachable by a client calls this; the match check does, once per match and player. The same
/// result applied twice changes the score once.
/// </summary>
internal static class CheckedResults
{
    public static async Task<int> ApplyVersusResult(IGrainFactory grains, string playerId, string matchId, int change) =>
        (await grains.GetGrain<IPlayerGrain>(playerId).ApplyCheckedResult(StatisticRules.PvPScore, matchId, change)).Unwrap();

    /// <summary>A result id: 1 to 64 letters, digits, '_', '-' or '.'.</summary>
    public static bool IsResultId(string? id) => Ids.IsName(id, 64);
}
