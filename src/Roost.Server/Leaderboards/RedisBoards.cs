namespace Roost.Server.Leaderboards;

/// <summary>
/// How a board lives in Redis: one sorted set per statistic, a member per player id. A row's score packs the
/// value and when it was reached, so that of equal values the earlier ranks higher and one ZREVRANGE gives the
/// rank order: score = value × 2^28 + (2^28 − 1 − seconds since <see cref="Epoch"/>). Values up to
/// <see cref="MaxValue"/> keep the score an exact double (53 bits). Seconds saturate after about 8.5 years; from
/// then on equal values fall back to the order of their player ids.
/// </summary>
public static class RedisBoards
{
    public const int TimeBits = 28;
    public const long TimeSpan = 1L << TimeBits;
    /// <summary>The largest value a board holds: the score stays an exact double.</summary>
    public const int MaxValue = (1 << 25) - 1;
    public static readonly DateTime Epoch = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static string Key(string serviceId, string statistic) => "roost:" + serviceId + ":board:" + statistic;

    public static long SecondsOf(DateTime utc) => Math.Clamp((long)(utc - Epoch).TotalSeconds, 0, TimeSpan - 1);

    public static double Encode(int value, long seconds) =>
        (double)value * TimeSpan + (TimeSpan - 1 - Math.Clamp(seconds, 0, TimeSpan - 1));

    public static (int value, long seconds) Decode(double score)
    {
        long packed = (long)score;
        long value = Math.DivRem(packed, TimeSpan, out long rest);
        return ((int)value, TimeSpan - 1 - rest);
    }
}
