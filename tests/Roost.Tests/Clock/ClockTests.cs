/*
 * Pins what callers may rely on from the two clocks: ManualClock moves only when told to and lets
 * Now drift away from ResistantNow, while the resistant and monotonic readings of SystemClock must
 * not run backwards.
 */
using Roost.Platform;

namespace Roost.Tests.Clock;

public sealed class ClockTests
{
    [Fact]
    public void Manual_clock_advance_moves_every_reading_and_a_clock_change_moves_only_now()
    {
        var start = new DateTime(2025, 3, 1, 23, 30, 0);
        // The second argument is how far local time is ahead of UTC: 23:30 local is 21:30 UTC, so
        // 45 minutes later 00:15 local is 22:15 UTC, still on the previous date.
        var clock = new ManualClock(start, TimeSpan.FromHours(2));

        clock.Advance(TimeSpan.FromMinutes(45));
        Assert.Equal(new DateTime(2025, 3, 2, 0, 15, 0), clock.Now);
        Assert.Equal(new DateTime(2025, 3, 2, 0, 15, 0), clock.ResistantNow);
        Assert.Equal(new DateTime(2025, 3, 1, 22, 15, 0), clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, clock.UtcNow.Kind);
        Assert.Equal(45 * 60, clock.MonotonicSeconds, precision: 6);

        // The player winds the device clock a day ahead.
        clock.Now = clock.Now.AddDays(1);
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(new DateTime(2025, 3, 3, 0, 15, 30), clock.Now);
        Assert.Equal(new DateTime(2025, 3, 2, 0, 15, 30), clock.ResistantNow);
        Assert.Equal(45 * 60 + 30, clock.MonotonicSeconds, precision: 6);

        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
    }

    [Fact]
    public void System_clock_resistant_time_starts_at_local_time_and_never_goes_back()
    {
        var before = DateTime.Now;
        var clock = new SystemClock();
        var after = DateTime.Now;

        var previous = clock.ResistantNow;
        var previousSeconds = clock.MonotonicSeconds;
        // The reading was taken after the upper bound was, so the bound needs some slack.
        Assert.InRange(previous, before, after.AddSeconds(5));
        Assert.Equal(DateTimeKind.Local, previous.Kind);

        for (int i = 0; i < 10_000; i++)
        {
            var now = clock.ResistantNow;
            var seconds = clock.MonotonicSeconds;
            Assert.True(now >= previous);
            Assert.True(seconds >= previousSeconds);
            previous = now;
            previousSeconds = seconds;
        }
        // The loop accepts equal readings, so a real pause is needed to show that time moves at
        // all.
        Thread.Sleep(20);
        Assert.True(clock.ResistantNow > previous);
    }
}
