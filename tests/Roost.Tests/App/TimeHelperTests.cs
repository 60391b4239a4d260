using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Tests.App;

public class TimeManagerTests
{
    private static readonly DateTime Noon = new(2025, 6, 4, 12, 0, 0);

    [Fact]
    public void CaculateTime_DropsFractions_AndKeepsTheSignOnlyInTheSecondForm()
    {
        var later = Noon.AddSeconds(1.9);
        Assert.Equal(1, TimeManager.CaculateTime(Noon, later));
        Assert.Equal(1, TimeManager.CaculateTime(later, Noon));
        Assert.Equal(1, TimeManager.CaculateTime2(Noon, later));
        Assert.Equal(-1, TimeManager.CaculateTime2(later, Noon));
        Assert.Equal(90061, TimeManager.CaculateTime2(Noon, Noon.AddDays(1).AddHours(1).AddMinutes(1).AddSeconds(1)));
    }

    [Fact]
    public void CaculateTime_FromTheMinimumDate_DoesNotOverflow()
    {
        // 2024 years of 365 days plus 491 leap days lie between 0001-01-01 and 2025-01-01: far more seconds than 32 bits hold.
        var date = new DateTime(2025, 1, 1);
        const long expected = (2024L * 365 + 491) * 86400;
        Assert.Equal(expected, TimeManager.CaculateTime2(DateTime.MinValue, date));
        Assert.Equal(-expected, TimeManager.CaculateTime2(date, DateTime.MinValue));
        Assert.Equal(expected, TimeManager.CaculateTime(date, DateTime.MinValue));
        Assert.True(TimeManager.CaculateTime(DateTime.MinValue, DateTime.MaxValue) > int.MaxValue);
    }

    [Fact]
    public void CaculatePing_IsTheMillisecondsPart()
    {
        var later = Noon.AddMilliseconds(61234);
        Assert.Equal(234, TimeManager.CaculatePing(Noon, later));
        Assert.Equal(-234, TimeManager.CaculatePing(later, Noon));
    }

    [Theory]
    [InlineData("2025-06-04 23:59", "2025-06-05 00:01", true)]
    [InlineData("2025-06-04 00:00", "2025-06-04 23:59", false)]
    [InlineData("2025-06-05 00:01", "2025-06-04 23:59", false)]
    [InlineData("2024-12-31 10:00", "2025-01-01 09:00", true)]
    public void IsPassTheDay(string oldTime, string currentTime, bool expected)
    {
        Assert.Equal(expected, TimeManager.IsPassTheDay(Parse(oldTime), Parse(currentTime)));
    }

    [Theory]
    [InlineData("2025-06-04 15:30", "2025-06-02 00:00")] // Wednesday
    [InlineData("2025-06-02 00:00", "2025-06-02 00:00")] // Monday
    [InlineData("2025-06-07 23:59", "2025-06-02 00:00")] // Saturday
    [InlineData("2025-06-08 23:59", "2025-06-09 00:00")] // Sunday: the next Monday
    [InlineData("2025-06-01 00:00", "2025-06-02 00:00")] // Sunday
    public void ParseTimeStartWeek(string time, string expected)
    {
        Assert.Equal(Parse(expected), TimeManager.ParseTimeStartWeek(Parse(time)));
    }

    [Fact]
    public void ParseTimeStartDay_AndLastDayOfMonth()
    {
        Assert.Equal(new DateTime(2025, 6, 4), TimeManager.ParseTimeStartDay(Noon.AddSeconds(59)));
        Assert.Equal(new DateTime(2024, 2, 29), TimeManager.GetLastDayOfMonth(new DateTime(2024, 2, 10, 8, 0, 0)));
        Assert.Equal(new DateTime(2025, 12, 31), TimeManager.GetLastDayOfMonth(new DateTime(2025, 12, 31, 23, 0, 0)));
    }

    [Theory]
    [InlineData("2025-06-04 23:59:30", 30)]
    [InlineData("2025-06-04 00:00:00", 86400)]
    [InlineData("2025-06-04 12:00:00", 43200)]
    [InlineData("9999-12-31 23:00:00", 3600)] // the last representable day has a midnight after it too
    public void TimeLeftPassTheDay(string time, long expected)
    {
        Assert.Equal(expected, TimeManager.TimeLeftPassTheDay(Parse(time)));
    }

    [Fact]
    public void GetStringTimeUntilEndDay_ReadsTheResistantClock()
    {
        var saved = GameClock.Current;
        try
        {
            var clock = new ManualClock(new DateTime(2025, 6, 4, 10, 0, 0));
            clock.ResistantNow = new DateTime(2025, 6, 4, 22, 58, 55);
            GameClock.Current = clock;
            Assert.Equal("01:01:05", TimeManager.GetStringTimeUntilEndDay());
            Assert.Equal(clock.Now, TimeManager.GetCurrentRealTime());
        }
        finally
        {
            GameClock.Current = saved;
        }
    }

    [Theory]
    // shape A
    [InlineData("A", 59, "00:00:59")]
    [InlineData("A", 60, "00:01:00")]
    [InlineData("A", 75, "00:01:15")]
    [InlineData("A", 3600, "01:00:00")]
    [InlineData("A", 3725, "01:02:05")]
    [InlineData("A", 86399, "23:59:59")]
    [InlineData("A", 86400, "1 Day")]
    [InlineData("A", 3 * 86400 + 7200, "3 Days")]
    // shape B
    [InlineData("B", 9, "00:00:09")]
    [InlineData("B", 75, "00:01:15")]
    [InlineData("B", 3725, "1:02:05")]
    [InlineData("B", 90060, "1 Day 1 Hour")]
    [InlineData("B", 172800, "2 Day 0 Hour")]
    // shape C
    [InlineData("C", 9, "00:09")]
    [InlineData("C", 75, "01:15")]
    [InlineData("C", 3600, "1:00:00")]
    [InlineData("C", 3725, "1:02:05")]
    [InlineData("C", 90060, "1 Day 1 Hour")]
    [InlineData("C", 172800, "2 Day 0 Hour")]
    // shape E
    [InlineData("E", 5, "5 s")]
    [InlineData("E", 307, "5m:07s")]
    [InlineData("E", 7507, "2h:05m:07s")]
    [InlineData("E", 90000, "25h:00m:00s")]
    // minutes
    [InlineData("M", 5, "00:05")]
    [InlineData("M", 42, "00:42")]
    [InlineData("M", 60, "00:00")]
    // a countdown that has run out shows zero
    [InlineData("A", -5, "00:00:00")]
    [InlineData("C", -90, "00:00")]
    public void CountdownShapes(string shape, long seconds, string expected)
    {
        string text = shape switch
        {
            "A" => TimeManager.ShowTime3(seconds),
            "B" => TimeManager.ShowTime(seconds),
            "C" => TimeManager.ShowTime2(seconds),
            "E" => TimeManager.ToDateTimeString(seconds),
            _ => TimeManager.ShowMinutesTime(seconds),
        };
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ShowTime3_UsesTheLocalisedDaysText()
    {
        var saved = TimeManager.Localize;
        try
        {
            TimeManager.Localize = key => key == "s_days" ? "còn {0} ngày" : key;
            Assert.Equal("còn 2 ngày", TimeManager.ShowTime3(2 * 86400 + 5));

            TimeManager.Localize = _ => "{broken";
            Assert.Equal("2 Days", TimeManager.ShowTime3(2 * 86400 + 5));
        }
        finally
        {
            TimeManager.Localize = saved;
        }
    }

    [Theory]
    [InlineData(5, "5")]
    [InlineData(75, "1:15")]
    [InlineData(3605, "1:00:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "before")]
    [InlineData(500000, "before")]
    public void ShowTime_IntoAText(long seconds, string expected)
    {
        using var host = new HeadlessHost();
        var text = GameObject.CreateUI("time").AddComponent<Text>();
        text.Value = "before";
        TimeManager.ShowTime(text, seconds);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void ShowTimeTextOptimal_RefreshesHourlyAboveADay_ThenEverySecond()
    {
        using var host = new HeadlessHost(fixedStep: 900f);
        var text = GameObject.CreateUI("time").AddComponent<Text>();

        List<int> Run(int frames, ref float remaining, ref float timer)
        {
            var writes = new List<int>();
            for (int i = 1; i <= frames; i++)
            {
                host.Frame();
                text.Value = "";
                TimeManager.ShowTimeTextOptimal(ref remaining, ref timer, text);
                if (text.Value != "") writes.Add(i);
            }
            return writes;
        }

        float remaining = 100000f, timer = 0f;
        Assert.Equal([4, 8], Run(8, ref remaining, ref timer));
        Assert.Equal(92800f, remaining);

        host.FixedStep = 0.5f;
        remaining = 86400f;
        timer = 0f;
        Assert.Equal([2, 4, 6], Run(6, ref remaining, ref timer));
        Assert.Equal("23:59:57", text.Value);
    }

    private static DateTime Parse(string text) => DateTime.ParseExact(text,
        text.Length > 16 ? "yyyy-MM-dd HH:mm:ss" : "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
}

public class StringFormatterTests
{
    private static string FormatIn(CultureInfo culture, int number)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture;
            return StringFormatter.FormatNumberSIF(number);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(9999, "9,999")]
    [InlineData(-12345, "-12,345")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(99999, "100K")]
    [InlineData(100000, "100K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "1,000K")]
    [InlineData(1000000, "1M")]
    [InlineData(1234567, "1.2M")]
    [InlineData(9999999, "10M")]
    [InlineData(12345678, "12M")]
    [InlineData(int.MaxValue, "2,147M")]
    public void FormatNumberSIF(int number, string expected)
    {
        Assert.Equal(expected, FormatIn(CultureInfo.InvariantCulture, number));
    }

    [Fact]
    public void FormatNumberSIF_UsesTheCurrentCulturesSeparators()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.NumberDecimalSeparator = ",";
        Assert.Equal("9.999", FormatIn(culture, 9999));
        Assert.Equal("12,3K", FormatIn(culture, 12345));
        Assert.Equal("1.000K", FormatIn(culture, 999999));
    }
}

public class TimingComponentTests
{
    [Fact]
    public void GameTimer_MeasuresGameTimeSinceStartTimer()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        host.Step(2f);
        var timer = GameTimer.Instance;
        Assert.Same(timer, GameTimer.Instance);
        Assert.Equal(2f, timer.ElapsedTime, 3);

        timer.StartTimer();
        host.Step(1.75f);
        Assert.Equal(1.75f, timer.ElapsedTime, 3);
        Assert.Equal(1, timer.SecondsTime);
    }

    [Fact]
    public void Yielders_HandOutOneWaitObjectPerDuration()
    {
        var half = Yielders.Get(0.5f);
        Assert.Same(half, Yielders.Get(0.5f));
        Assert.Equal(0.5f, half.Seconds);
        Assert.NotSame(half, Yielders.Get(0.25f));
        Assert.Same(Yielders.EndOfFrame, Yielders.EndOfFrame);
    }

    [Fact]
    public void MovePathObject_FollowsItsPointsAfterTheDelay()
    {
        using var host = new HeadlessHost(fixedStep: 0.05f);
        var a = new GameObject("a").SetPosition(new Vector3(1, 0, 0));
        var b = new GameObject("b").SetPosition(new Vector3(1, 2, 0));

        var mover = new GameObject("mover");
        mover.SetActive(false);
        var path = mover.AddComponent<MovePathObject>();
        path.pointTransforms = [a.Transform, b.Transform];
        path.pathType = PathType.Linear;
        path.duration = 1f;
        path.delay = 0.5f;
        mover.SetActive(true);

        host.Step(0.3f);
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(1, 2, 0)], path.wayPoints);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        host.Step(1.6f);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), mover.Transform.Position) < 1e-4f, mover.Transform.Position.ToString());
    }

    [Fact]
    public void MovePathObject_WithoutPoints_StaysPut()
    {
        using var host = new HeadlessHost();
        var mover = new GameObject("mover").SetPosition(new Vector3(3, 3, 0));
        mover.AddComponent<MovePathObject>();
        host.Step(1f);
        Assert.Equal(new Vector3(3, 3, 0), mover.Transform.Position);
    }
}
