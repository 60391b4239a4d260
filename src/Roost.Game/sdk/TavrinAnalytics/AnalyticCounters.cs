/*
 * Keeps the analytics figures that outlive a run and sends the messages derived from them.
 * RetentionCounter and PlayTimeCounter read their stored values in Init, compare or report them,
 * then write the new ones back to TavrinData. Play time is reported through DwhLogCache, which
 * parks calls as delegates and replays them into DWHLog.Log when start-up is complete, while
 * RetentionCounter waits in a coroutine instead. ResourceCounter adds up amounts in memory and
 * empties its sums on a timer and at each game stop. The static state is reset whenever an engine
 * is created, so a second engine in the same process starts afresh.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text.Json;
using Roost.Platform;

namespace Roost.Game.Sdk;

/// <summary>Running analytics totals kept in the SDK store; a missing or damaged value reads as 0.</summary>
public static class AnalyticData
{
    /// <summary>
    /// These keys name values already stored on devices; renaming one makes its total start again
    /// from 0.
    /// </summary>
    public const string MaxLevelKey = "Max_Level";
    public const string InterstitialAdCountKey = "Interstitial_Ad_Count";
    public const string RewardAdCountKey = "Reward_Ad_Count";

    /// <summary>
    /// The setter stores what it is given without comparing it to the old value, so the caller must
    /// keep it a maximum.
    /// </summary>
    public static int MaxLevel
    {
        get => TavrinData.Instance.GetOrSet(MaxLevelKey, 0);
        set => TavrinData.Instance.Save(MaxLevelKey, value);
    }

    /// <summary>
    /// SendConfig.Build adds this count to RewardAdCount to get the number of videos it sends, so
    /// an ad belongs in one of the two, not both.
    /// </summary>
    public static int InterstitialAdCount
    {
        get => TavrinData.Instance.GetOrSet(InterstitialAdCountKey, 0);
        set => TavrinData.Instance.Save(InterstitialAdCountKey, value);
    }

    public static int RewardAdCount
    {
        get => TavrinData.Instance.GetOrSet(RewardAdCountKey, 0);
        set => TavrinData.Instance.Save(RewardAdCountKey, value);
    }
}

/// <summary>
/// Days since the first start, and whether this run is the first of a new calendar day; on such a run one
/// retention message is queued once start-up has completed.
/// </summary>
public sealed class RetentionCounter : DWHLog.InternalLogManager, ITavrinInit
{
    public const string LatestDateKey = "LATEST_DATE";

    /// <summary>
    /// Volatile because Init does not ask for the main thread, while the properties may be read
    /// from another one.
    /// </summary>
    private static volatile int _retention;
    private static volatile bool _retentionChanged;

    static RetentionCounter()
    {
        Engine.Created += _ =>
        {
            _retention = 0;
            _retentionChanged = false;
        };
    }

    public static int Retention => _retention;
    public static bool RetentionChanged => _retentionChanged;

    /// <summary>The local date of the first start.</summary>
    public static DateTime FirstLoginDate => TavrinInfoUtils.FirstLogInDateTime.Date;

    /// <summary>Today's local date; tests move it.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public int GetPriority() => 60;
    public bool InitInMainThread() => false;

    /// <summary>
    /// Compute runs the first callback when a date is stored and the second when there is none,
    /// which counts as a changed day with retention 0.
    /// </summary>
    public void Init()
    {
        var now = Now();
        var today = now.Date;
        TavrinData.Instance.Compute<DateTime>(LatestDateKey,
            latest =>
            {
                // Both sides are midnights, so the difference is whole days: first start on 1
                // March and today 4 March gives 3. A clock set back before the first start gives 0
                // rather than a negative number.
                _retention = today > FirstLoginDate ? (int)(today - FirstLoginDate).TotalDays : 0;
                // Only a later date counts as a new day. A second run on the same day, or a clock
                // set back, leaves the stored date alone and sends nothing.
                if (today > latest.Date)
                {
                    _retentionChanged = true;
                    TavrinData.Instance.Save(LatestDateKey, now);
                }
                else _retentionChanged = false;
            },
            () =>
            {
                _retention = 0;
                _retentionChanged = true;
                TavrinData.Instance.Save(LatestDateKey, FirstLoginDate);
            });
        if (_retentionChanged) TavrinGameObjectUtils.DoCoroutine(WaitAndSend());
    }

    private IEnumerator WaitAndSend()
    {
        while (true)
        {
            // Checked once a second. The wait also ends when the application stops running, so the
            // message is still handed over if start-up never completes.
            if (TavrinMain.InitComplete || !TavrinGameObjectUtils.ApplicationRunning)
            {
                RetentionLog(Retention, FirstLoginDate);
                yield break;
            }
            yield return new WaitForSecondsRealtime(1f);
        }
    }
}

/// <summary>Foreground play time: the previous run's total is reported at start-up, this run's is stored at every stop.</summary>
public sealed class PlayTimeCounter : ITavrinInit
{
    public const string TotalTimeKey = "USER_TOTAL_TIME";

    /// <summary>
    /// Start of the stretch of foreground time not yet added to _currentSessionTimeSec, in seconds.
    /// </summary>
    private static long startTime;
    private static long _currentSessionTimeSec;

    static PlayTimeCounter()
    {
        Engine.Created += _ =>
        {
            Interlocked.Exchange(ref startTime, 0);
            Interlocked.Exchange(ref _currentSessionTimeSec, 0);
        };
    }

    /// <summary>Foreground seconds of this run up to the last game stop.</summary>
    public static long CurrentSessionTimeSec => Interlocked.Read(ref _currentSessionTimeSec);

    public int GetPriority() => 60;
    public bool InitInMainThread() => false;

    public void Init()
    {
        Interlocked.Exchange(ref _currentSessionTimeSec, 0);
        Interlocked.Exchange(ref startTime, TavrinTimeUtils.CurrentTimeSec());
        var store = TavrinData.Instance;
        if (store.HasKey(TotalTimeKey))
        {
            // Read before the stop hook is registered, because SaveTotalTime overwrites this same
            // key with the current run's total.
            long total = store.GetOrDefault(TotalTimeKey, 0L);
            // Totals of 5 seconds or less are not reported. The log takes an int, so a larger
            // total is capped at int.MaxValue instead of wrapping to a negative one.
            if (total > 5) DwhLogCache.Instance.SessionLog(AnalyticData.MaxLevel, (int)Math.Min(total, int.MaxValue), TotalTimeKey);
        }
        TavrinGameObjectUtils.OnGameStop(typeof(PlayTimeCounter), 0, SaveTotalTime);
        // Restarting the stretch here keeps time spent in the background out of the total.
        TavrinGameObjectUtils.OnGameContinue(typeof(PlayTimeCounter), 0, () => Interlocked.Exchange(ref startTime, TavrinTimeUtils.CurrentTimeSec()));
    }

    /// <summary>
    /// Adds the stretch since startTime to this run's total and stores the sum. With a start at
    /// 100, a stop at 130, a return at 200 and a stop at 250, the stored totals are 30 and then 80.
    /// Init must have set startTime first, or the whole clock value would be added.
    /// </summary>
    public static void SaveTotalTime()
    {
        long now = TavrinTimeUtils.CurrentTimeSec();
        long total = Interlocked.Add(ref _currentSessionTimeSec, now - Interlocked.Read(ref startTime));
        // Moving the start forward means a second stop without a return between them adds only the
        // seconds since the first.
        Interlocked.Exchange(ref startTime, now);
        TavrinData.Instance.Save(TotalTimeKey, total);
        TavrinLogUtils.Info("Current session time : " + total, TavrinLogUtils.AnalyticsColor);
    }
}

/// <summary>
/// Log calls parked until start-up has completed, replayed in call order at the first access or game stop
/// after that. Bounded: beyond 100 the oldest parked call is dropped.
/// </summary>
public sealed class DwhLogCache : ILog
{
    private static DwhLogCache? _instance;

    static DwhLogCache()
    {
        Engine.Created += _ => _instance = null;
    }

    private readonly LimitQueue<Action<ILog>> LogRequests = new(DWHLog.QueueBound);

    private DwhLogCache() => TavrinGameObjectUtils.OnGameStop(typeof(DwhLogCache), 1, Flush);

    public static DwhLogCache Instance
    {
        get
        {
            var cache = Volatile.Read(ref _instance);
            if (cache is null)
            {
                cache = new DwhLogCache();
                // If two threads create a cache at once, the first one published wins and the
                // other thread takes it, so calls are parked in one shared queue.
                cache = Interlocked.CompareExchange(ref _instance, cache, null) ?? cache;
            }
            // Runs before the caller gets the cache, so a call made on the result is parked even
            // after start-up and goes out at the next access or game stop.
            cache.Flush();
            return cache;
        }
    }

    public int Parked => LogRequests.Count;

    public void Flush()
    {
        if (!TavrinMain.InitComplete) return;
        // Another thread may empty the queue between the IsEmpty test and Dequeue, which then
        // yields null. The third null in one flush ends the loop.
        int misses = 0;
        while (!LogRequests.IsEmpty && misses <= 2)
        {
            var call = LogRequests.Dequeue();
            if (call is null)
            {
                misses++;
                continue;
            }
            call(DWHLog.Log);
        }
    }

    /// <summary>
    /// The arguments serve only the log line; the delegate carries the real values. Arguments that
    /// cannot be serialized are shown as "[]" and the call is parked all the same.
    /// </summary>
    private void Park(string name, object?[] arguments, Action<ILog> call)
    {
        string text;
        try { text = JsonSerializer.Serialize(arguments); }
        catch (NotSupportedException) { text = "[]"; }
        TavrinLogUtils.Info("DwhLogCache => " + name + " " + text, TavrinLogUtils.AnalyticsColor);
        LogRequests.Enqueue(call);
    }

    public void ActionLog(string from, string to, int time, int priority) =>
        Park("ActionLog", [from, to, time, priority], l => l.ActionLog(from, to, time, priority));

    public void ActionLog(string from, string to, TimeSpan time, int priority) =>
        Park("ActionLog", [from, to, time, priority], l => l.ActionLog(from, to, time, priority));

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere) =>
        Park("AdsLog", [maxPassedLevel, type.ToString(), adWhere], l => l.AdsLog(maxPassedLevel, type, adWhere));

    public void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority) =>
        Park("FunnelLog", [maxPassedLevel, funnelName, action, priority], l => l.FunnelLog(maxPassedLevel, funnelName, action, priority));

    /// <summary>
    /// The transaction id and purchase token are left out of the logged arguments but still reach
    /// the replayed call.
    /// </summary>
    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where) =>
        Park("InAppLog", [maxPassedLevel, productId, currencyCode, price, where],
            l => l.InAppLog(maxPassedLevel, productId, currencyCode, price, transactionId, purchaseToken, where));

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) =>
        Park("LevelLog", [level, duration, wave, difficulty, status.ToString()], l => l.LevelLog(level, duration, wave, difficulty, status));

    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) =>
        Park("LevelLog", [level, duration, wave, difficulty, status.ToString()], l => l.LevelLog(level, duration, wave, difficulty, status));

    public void PropertyLog(int maxPassedLevel, string name, string type, int priority) =>
        Park("PropertyLog", [maxPassedLevel, name, type, priority], l => l.PropertyLog(maxPassedLevel, name, type, priority));

    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount) =>
        Park("ResourceLog", [maxPassedLevel, flowType.ToString(), itemType, itemId, currency, amount],
            l => l.ResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount));

    public void SessionLog(int maxPassedLevel, int sessionTime, string gameMod) =>
        Park("SessionLog", [maxPassedLevel, sessionTime, gameMod], l => l.SessionLog(maxPassedLevel, sessionTime, gameMod));

    public void SessionLog(int sessionTime, string gameMod) =>
        Park("SessionLog", [sessionTime, gameMod], l => l.SessionLog(sessionTime, gameMod));

    public void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod) =>
        Park("SessionLog", [maxPassedLevel, sessionTime, gameMod], l => l.SessionLog(maxPassedLevel, sessionTime, gameMod));

    public void SessionLog(TimeSpan sessionTime, string gameMod) =>
        Park("SessionLog", [sessionTime, gameMod], l => l.SessionLog(sessionTime, gameMod));
}

/// <summary>Sums resource flows per key and sends one resource message per key every 5 seconds and at each stop. Nothing creates it.</summary>
public sealed class ResourceCounter : DWHLog.InternalLogManager
{
    /// <summary>
    /// Level and flow direction are part of the key, so gains and spending of one currency are
    /// summed apart and not netted.
    /// </summary>
    private readonly ConcurrentDictionary<(int level, FlowType flow, string itemType, string itemId, string currency), long> _sums = new();

    public ResourceCounter()
    {
        TavrinGameObjectUtils.OnGameStop(typeof(ResourceCounter), 0, FlushSums);
        TavrinThreadUtils.Schedule(() => TavrinGameObjectUtils.Trigger(FlushSums), TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Amounts of 10 and 15 under the same key become one message of 25. Null texts become "" and
    /// so share a key with empty ones.
    /// </summary>
    public void Summarize(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount) =>
        _sums.AddOrUpdate((maxPassedLevel, flowType, itemType ?? "", itemId ?? "", currency ?? ""), amount, (_, sum) => sum + amount);

    private void FlushSums()
    {
        foreach (var key in _sums.Keys.ToArray())
            if (_sums.TryRemove(key, out var sum))
                ResourceLog(key.level, key.flow, key.itemType, key.itemId, key.currency, sum);
    }
}
