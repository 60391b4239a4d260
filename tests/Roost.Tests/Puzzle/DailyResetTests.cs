using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>The level scene's once-a-day reset, by the calendar day of the game clock.</summary>
public sealed class DailyResetTests : BoardTestBase
{
    private static readonly DateTime Noon = new(2025, 6, 10, 12, 0, 0, DateTimeKind.Local);

    [Theory]
    [InlineData(-11.99, false)] // just after midnight the same day
    [InlineData(11.5, false)]   // later the same day (the clock was set back)
    [InlineData(-12.01, true)]  // just before midnight the day before
    [InlineData(-72, true)]
    [InlineData(12.01, true)]   // the next day (the clock was set back a day)
    public void A_new_calendar_day_starts_the_day_over_and_stores_the_visit(double lastVisitHours, bool resets)
    {
        Play(B4(-1, 0), B4(1, 1));
        GameClock.Current = new ManualClock(Noon);
        var last = Noon.AddHours(lastVisitHours);
        UseProfile.LastTimeOnline = last;
        using var log = new LogCapture();

        Root.ResetDay();

        Assert.Equal(resets ? Noon : last, UseProfile.LastTimeOnline);
        Assert.Equal(resets, log.Contains("Mini-game day reset"));
    }
}
