using System.Diagnostics;

namespace Roost.Platform;

public interface IClock
{
    /// <summary>Device local time; jumps when the player changes the clock.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }

    /// <summary>
    /// Local time that does not follow changes of the device clock made while the game runs:
    /// use it for timers players like to cheat (lives refilling, daily chests).
    /// </summary>
    DateTime ResistantNow { get; }

    /// <summary>Seconds on a clock that only moves forward, from an arbitrary start.</summary>
    double MonotonicSeconds { get; }
}

/// <summary>
/// The real clock. <see cref="ResistantNow"/> is the local time read when this clock was made
/// plus the time elapsed on the monotonic counter since, so moving the device clock while the
/// game runs does not move it. Time spent with the machine asleep is not counted by the
/// counter on Linux, so after a suspend it lags behind: in the player's disfavour, never a gift.
/// It also does not follow daylight-saving switches during a session.
/// </summary>
public sealed class SystemClock : IClock
{
    private readonly DateTime _startLocal;
    private readonly long _startTimestamp;

    public SystemClock()
    {
        _startTimestamp = Stopwatch.GetTimestamp();
        _startLocal = DateTime.Now;
    }

    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime ResistantNow => _startLocal + Stopwatch.GetElapsedTime(_startTimestamp);
    public double MonotonicSeconds => Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;
}

/// <summary>
/// A clock driven by hand, for tests. Setting <see cref="Now"/> plays a device clock change
/// (<see cref="UtcNow"/> follows it through <see cref="UtcOffset"/>); <see cref="Advance"/>
/// plays real time passing and moves everything.
/// </summary>
public sealed class ManualClock : IClock
{
    private DateTime _now;
    private DateTime _resistantNow;

    public ManualClock() : this(new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public ManualClock(DateTime localNow, TimeSpan utcOffset = default)
    {
        Now = localNow;
        ResistantNow = localNow;
        UtcOffset = utcOffset;
    }

    public DateTime Now
    {
        get => _now;
        set => _now = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    public DateTime ResistantNow
    {
        get => _resistantNow;
        set => _resistantNow = DateTime.SpecifyKind(value, DateTimeKind.Local);
    }

    /// <summary>Local time minus this is UTC.</summary>
    public TimeSpan UtcOffset { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(_now - UtcOffset, DateTimeKind.Utc);

    public double MonotonicSeconds { get; private set; }

    /// <summary>Lets real time pass: moves Now, ResistantNow and the monotonic seconds together.</summary>
    public void Advance(TimeSpan elapsed)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(elapsed, TimeSpan.Zero);
        _now += elapsed;
        _resistantNow += elapsed;
        MonotonicSeconds += elapsed.TotalSeconds;
    }
}

/// <summary>
/// The game's clock. Defaults to a <see cref="SystemClock"/> made on first use; the host
/// should touch it (or set it) at start-up so ResistantNow is anchored then.
/// </summary>
public static class GameClock
{
    private static IClock _current = new SystemClock();

    public static IClock Current
    {
        get => Volatile.Read(ref _current);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Volatile.Write(ref _current, value);
        }
    }

    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime ResistantNow => Current.ResistantNow;
    public static double MonotonicSeconds => Current.MonotonicSeconds;
}
