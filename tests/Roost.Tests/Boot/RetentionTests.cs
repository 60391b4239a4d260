using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Tests.Boot;

public sealed class RetentionTests : BootTestBase
{
    private static readonly DateTime FirstOpening = new(2025, 3, 10, 23, 0, 0, DateTimeKind.Local);

    [Fact]
    public void The_first_call_clears_the_install_flag_and_opens_both_dates_at_now()
    {
        Host.Start(EmptyScene);
        GameClock.Current = new ManualClock(FirstOpening);
        GameController.SetUserProperties();

        Assert.False(UseProfile.IsFirstTimeInstall);
        Assert.Equal(FirstOpening, UseProfile.FirstTimeOpenGame);
        Assert.Equal(UseProfile.FirstTimeOpenGame, UseProfile.LastTimeOpenGame);
        Assert.Equal(1, UseProfile.DaysPlayed);
        Assert.Equal(0, UseProfile.RetentionD);
    }

    [Fact]
    public void Days_played_follow_calendar_days_and_retention_follows_whole_days()
    {
        // (hours after the first opening at 23:00, days played, retention day)
        (double hours, int days, int retention)[] launches =
        [
            (0, 1, 0),
            (9, 2, 0),    // 08:00 next morning: a new calendar day, under 24 hours
            (11, 2, 0),   // later that morning
            (30, 3, 1),   // 05:00 two calendar days on, 30 hours after
            (49, 4, 2),
        ];
        Host.Start(EmptyScene);
        var clock = new ManualClock(FirstOpening);
        GameClock.Current = clock;
        foreach (var (hours, days, retention) in launches)
        {
            clock.ResistantNow = FirstOpening.AddHours(hours);
            // The device clock says something else: only the resistant clock counts.
            clock.Now = FirstOpening.AddDays(-40);
            GameController.SetUserProperties();
            Assert.Equal((hours, days, retention), (hours, UseProfile.DaysPlayed, UseProfile.RetentionD));
        }
    }
}
