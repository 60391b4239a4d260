using System.Globalization;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Date arithmetic and countdown texts shared by every timed feature. Callers pass the clock they need
/// (the clock-change-resistant one for wall-clock features).
/// </summary>
public class TimeManager
{
    private const long SecondsPerDay = 86400;
    private const long SecondsPerHour = 3600;
    private const string DaysKey = "s_days";
    private const string DefaultDaysText = "{0} Days";
    /// <summary>The text of exactly one day ("1 Day", not "1 Days"); a table without it falls back to "s_days".</summary>
    private const string OneDayKey = "s_one_day";
    private const string DefaultOneDayText = "{0} Day";

    /// <summary>
    /// Looks up a localised text by key. The localisation service replaces this at start-up; until then
    /// "s_days" reads "{0} Days" and other keys read as themselves.
    /// </summary>
    public static Func<string, string> Localize { get; set; } = DefaultLocalize;

    // A new engine (a new run, or a test) starts without the last run's localisation.
    static TimeManager() => Roost.Platform.Engine.Created += _ => Localize = DefaultLocalize;

    internal static string DefaultLocalize(string key) => key switch
    {
        DaysKey => DefaultDaysText,
        OneDayKey => DefaultOneDayText,
        _ => key,
    };

    private static readonly CultureInfo Digits = CultureInfo.InvariantCulture;

    /// <summary>The device's local clock (not the clock-change-resistant one).</summary>
    public static DateTime GetCurrentRealTime() => GameClock.Now;

    /// <summary>True when currentTime falls on a later calendar date than oldTime.</summary>
    public static bool IsPassTheDay(DateTime oldTime, DateTime currentTime) => currentTime.Date > oldTime.Date;

    /// <summary>Whole seconds between the two date-times, never negative.</summary>
    public static long CaculateTime(DateTime oldTime, DateTime newTime) => Math.Abs(CaculateTime2(oldTime, newTime));

    /// <summary>
    /// Whole seconds from oldTime to newTime (negative when newTime is earlier), fractions dropped toward zero.
    /// Computed in 64 bits, so spans from the minimum date (never-set stored dates) come out right.
    /// </summary>
    public static long CaculateTime2(DateTime oldTime, DateTime newTime) => (newTime - oldTime).Ticks / TimeSpan.TicksPerSecond;

    /// <summary>The milliseconds part (not the total) of newTime minus oldTime, signed like the difference.</summary>
    public static int CaculatePing(DateTime oldTime, DateTime newTime) => (newTime - oldTime).Milliseconds;

    public static DateTime ParseTimeStartDay(DateTime time) => time.Date;

    /// <summary>
    /// The Monday 00:00 that names time's week. Monday to Saturday map back to their Monday; a Sunday maps
    /// forward to the next day, so the weeks named here run from Sunday to Saturday.
    /// </summary>
    public static DateTime ParseTimeStartWeek(DateTime time)
    {
        var day = ParseTimeStartDay(time);
        Log.Info("time.DayOfWeek " + day.DayOfWeek);
        int w = (int)day.DayOfWeek; // Sunday 0 ... Saturday 6
        return day.AddDays(1 - w);
    }

    public static DateTime GetLastDayOfMonth(DateTime time) =>
        new(time.Year, time.Month, DateTime.DaysInMonth(time.Year, time.Month), 0, 0, 0, time.Kind);

    /// <summary>Whole seconds left until the next midnight.</summary>
    public static long TimeLeftPassTheDay(DateTime currentTime) =>
        (TimeSpan.TicksPerDay - currentTime.TimeOfDay.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Countdown text (shape A) of the time left today on the clock-change-resistant clock.</summary>
    public static string GetStringTimeUntilEndDay() => ShowTime3(TimeLeftPassTheDay(GameClock.ResistantNow));

    // Countdowns are meant for non-negative values; a countdown that has run out shows zero.
    private static long NotNegative(long seconds) => Math.Max(0, seconds);

    private static string D2(long value) => value.ToString("00", Digits);
    private static string Plain(long value) => value.ToString(Digits);

    /// <summary>"00:00:ss", "00:mm:ss", "hh:mm:ss", then the localised "s_days" text with the whole days.</summary>
    public static string ShowTime3(long seconds)
    {
        long t = NotNegative(seconds);
        long s = t % 60, m = t % SecondsPerHour / 60;
        if (t < 60) return "00:00:" + D2(s);
        if (t < SecondsPerHour) return "00:" + D2(m) + ":" + D2(s);
        if (t < SecondsPerDay) return D2(t / SecondsPerHour) + ":" + D2(m) + ":" + D2(s);
        return DaysText(t / SecondsPerDay);
    }

    /// <summary>"00:00:ss", "00:mm:ss", "h:mm:ss", then "d Day h Hour".</summary>
    public static string ShowTime(long seconds)
    {
        long t = NotNegative(seconds);
        long s = t % 60, m = t % SecondsPerHour / 60;
        if (t < 60) return "00:00:" + D2(s);
        if (t < SecondsPerHour) return "00:" + D2(m) + ":" + D2(s);
        if (t < SecondsPerDay) return Plain(t / SecondsPerHour) + ":" + D2(m) + ":" + D2(s);
        return DayHour(t);
    }

    /// <summary>"00:ss", "mm:ss", "h:mm:ss", then "d Day h Hour".</summary>
    public static string ShowTime2(long seconds)
    {
        long t = NotNegative(seconds);
        long s = t % 60, m = t % SecondsPerHour / 60;
        if (t < 60) return "00:" + D2(s);
        if (t < SecondsPerHour) return D2(m) + ":" + D2(s);
        if (t < SecondsPerDay) return Plain(t / SecondsPerHour) + ":" + D2(m) + ":" + D2(s);
        return DayHour(t);
    }

    /// <summary>Writes "s", "m:ss" or "h:mm:ss" into the text; from one day on the text is left as it is.</summary>
    public static void ShowTime(Text text, long seconds)
    {
        long t = NotNegative(seconds);
        if (t >= SecondsPerDay) return;
        long s = t % 60, m = t % SecondsPerHour / 60;
        text.Value = t < 60 ? Plain(s)
            : t < SecondsPerHour ? Plain(m) + ":" + D2(s)
            : Plain(t / SecondsPerHour) + ":" + D2(m) + ":" + D2(s);
    }

    /// <summary>"00:0s" below 10 seconds, "00:ss" below a minute, "00:00" from a minute on.</summary>
    public static string ShowMinutesTime(long seconds)
    {
        long t = NotNegative(seconds);
        if (t < 10) return "00:0" + Plain(t);
        if (t < 60) return "00:" + Plain(t);
        return "00:00";
    }

    /// <summary>"5 s", "5m:07s", "2h:05m:07s" (hours not capped at a day).</summary>
    public static string ToDateTimeString(long seconds)
    {
        long t = NotNegative(seconds);
        long s = t % 60, m = t % SecondsPerHour / 60;
        if (t < 60) return Plain(s) + " s";
        if (t < SecondsPerHour) return Plain(m) + "m:" + D2(s) + "s";
        return string.Format(Digits, "{0}h:{1:D2}m:{2:D2}s", t / SecondsPerHour, m, s);
    }

    /// <summary>Kept for old callers; does nothing.</summary>
    public static void ShowTimeOfText(Text text, long seconds)
    {
    }

    /// <summary>
    /// Per-frame countdown: counts the remaining seconds down by the unscaled frame time and rewrites the text
    /// (shape of <see cref="ShowTime(long)"/>) once an hour while more than a day remains, else once a second.
    /// </summary>
    public static void ShowTimeTextOptimal(ref float remainingSeconds, ref float refreshTimer, Text text)
    {
        float dt = Time.UnscaledDeltaTime;
        remainingSeconds -= dt;
        refreshTimer += dt;
        float period = remainingSeconds > SecondsPerDay ? SecondsPerHour : 1f;
        if (refreshTimer < period) return;
        if (text.IsAlive()) text.Value = ShowTime((long)remainingSeconds);
        refreshTimer = 0f;
    }

    private static string DayHour(long t) =>
        Plain(t / SecondsPerDay) + " Day " + Plain(t % SecondsPerDay / SecondsPerHour) + " Hour";

    private static string DaysText(long days)
    {
        string format = days == 1 && Localize(OneDayKey) is { } one && one != OneDayKey ? one : Localize(DaysKey);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, days);
        }
        catch (FormatException)
        {
            Log.Warning($"Bad localised text for '{DaysKey}': {format}");
            return string.Format(Digits, DefaultDaysText, days);
        }
    }
}
