using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Platform.Services;

namespace Roost.Game.Sdk;

/// <summary>
/// The send envelope of one message: the message's JSON text, the kind's endpoint and the failed sends
/// so far. The request body of a send, and what the store keeps, is the envelope's own JSON.
/// </summary>
public sealed class DataWrapper
{
    [JsonIgnore] public DwhMessage? message { get; }
    [JsonPropertyName("data")] public string Data { get; set; } = "";
    [JsonPropertyName("URL")] public string URL { get; set; } = "";
    [JsonPropertyName("FailCount")] public int FailCount { get; set; }

    /// <summary>Tried already since it came into memory.</summary>
    [JsonIgnore] public bool Sent { get; set; }

    /// <summary>The store's change count once this envelope and its running number were in the store (0: read back from the file).</summary>
    [JsonIgnore] public long Stamp { get; set; }

    [JsonConstructor]
    public DataWrapper() { }

    public DataWrapper(DwhMessage message, string url)
    {
        this.message = message;
        Data = message.ToJson();
        URL = url;
    }

    /// <summary>Where the envelope goes now: its kind's path on the collector the settings name today.</summary>
    public string CurrentAddress()
    {
        var path = DwhConstants.PathOf(URL);
        var domain = DwhConstants.Domain;
        return path is null || domain.Length == 0 ? "" : domain + path;
    }

    /// <summary>One blocking post; throws on any failure.</summary>
    public void Send()
    {
        if (DWHLog.Collector is { } standIn)
        {
            var view = QueuedView.Of(message);
            if (view is null || !standIn(view)) throw new InvalidOperationException("The stand-in collector refused the message");
            return;
        }
        var address = CurrentAddress();
        if (address.Length == 0) throw new InvalidOperationException("No collector address for " + (DwhConstants.PathOf(URL) ?? "an unknown path"));
        URL = address;
        var body = JsonSerializer.Serialize(this);
        var reply = TavrinNetUtils.DoRequest(HttpMethod.Post, address, body, 5);
        TavrinLogUtils.Info("Message is sent to " + address + ":" + reply, TavrinLogUtils.AnalyticsColor);
    }

    /// <summary>Session and retention messages stay while in memory; the rest, and every envelope read back, only below two failures.</summary>
    public bool IsLegal() => message is DwhRetentionLog or DwhSessionLog || FailCount < 2;

    public void OnSendFail()
    {
        Sent = true;
        FailCount++;
    }
}

/// <summary>The game's analytics operations. Nothing here throws a broken rule back: it is logged and the event dropped.</summary>
public interface ILog
{
    void ActionLog(string from, string to, int time, int priority);
    void ActionLog(string from, string to, TimeSpan time, int priority);
    void AdsLog(int maxPassedLevel, AdType type, string adWhere);
    void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority);
    void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where);
    void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status);
    void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status);
    void PropertyLog(int maxPassedLevel, string name, string type, int priority);
    void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount);
    void SessionLog(int maxPassedLevel, int sessionTime, string gameMod);
    void SessionLog(int sessionTime, string gameMod);
    void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod);
    void SessionLog(TimeSpan sessionTime, string gameMod);

    /// <summary>A purchase log with the price as a number (written with culture-independent digits).</summary>
    void InAppLog(int maxPassedLevel, string productId, string currencyCode, decimal price, string transactionId, string purchaseToken, string where) =>
        InAppLog(maxPassedLevel, productId, currencyCode, price.ToString(CultureInfo.InvariantCulture), transactionId, purchaseToken, where);

    /// <summary>A session log with the time in 64-bit seconds.</summary>
    void SessionLog(int maxPassedLevel, long sessionTime, string gameMod) =>
        SessionLog(maxPassedLevel, (int)Math.Clamp(sessionTime, int.MinValue, int.MaxValue), gameMod);
}

/// <summary>
/// The analytics service. Messages are wrapped into envelopes and kept in two bounded queues: a retried
/// queue for most kinds and a fire-and-forget queue for resource messages. A flush on an SDK worker posts
/// them to the collector; at a game stop the retried queue goes into the SDK store and comes back at the
/// continue or the next start. Without a collector address, or while the device is offline, nothing is sent
/// and the records stay stored.
/// <para>
/// A kill between two stops loses nothing and reuses no running number: every queued envelope asks the store
/// for a write at once, the store's file always holds the unsent records of the retried queue together with
/// the running numbers they took, and an envelope goes out only once the file holds its number. After a
/// crash the next start finds the records again and numbers on from where the file left off.
/// </para>
/// </summary>
public sealed class DWHLog : ILog, ITavrinInit
{
    public const string CachedRequestList = "Request_Queue";
    public const int QueueBound = 100;
    public const int PaceMillis = 200;

    private static DWHLog? _service;
    private static int _flushing;
    private static LimitQueue<DataWrapper> _waiting = new(QueueBound);
    private static LimitQueue<DataWrapper> _noWaiting = new(QueueBound);
    private static DataWrapper? _inFlight;

    static DWHLog()
    {
        // A fresh engine (a new run or a test host) starts with empty queues.
        Roost.Platform.Engine.Created += _ =>
        {
            _service = null;
            Volatile.Write(ref _flushing, 0);
            _waiting = new LimitQueue<DataWrapper>(QueueBound);
            _noWaiting = new LimitQueue<DataWrapper>(QueueBound);
            _inFlight = null;
            Collector = null;
        };
    }

    public DWHLog()
    {
        TavrinData.Instance.SetFileView(CachedRequestList, UnsentForFile);
        LoadRequests();
        TavrinGameObjectUtils.OnGameStop(typeof(DWHLog), 2, SaveRequest);
        TavrinGameObjectUtils.OnGameContinue(typeof(DWHLog), 0, LoadRequests);
    }

    public static LimitQueue<DataWrapper> WaitingQueue => _waiting;
    public static LimitQueue<DataWrapper> NoWaitingQueue => _noWaiting;

    /// <summary>
    /// A stand-in collector for tests and tools: when set, a flush hands each message (in the game's terms)
    /// to it instead of posting it; false counts as a failed send. Called on an SDK worker.
    /// </summary>
    public static Func<DwhMessage, bool>? Collector { get; set; }

    /// <summary>A flush job is queued or running.</summary>
    public static bool Flushing => Volatile.Read(ref _flushing) == 1;

    /// <summary>The service; every access may start a flush.</summary>
    public static ILog Log
    {
        get
        {
            if (!TavrinMain.InitComplete)
                TavrinLogUtils.Warning("Tavrin SDK initialization incomplete, please check the value of TavrinMain.InitComplete before calling!!!",
                    TavrinLogUtils.AnalyticsColor);
            var service = Volatile.Read(ref _service);
            if (service is null)
            {
                service = new DWHLog();
                service = Interlocked.CompareExchange(ref _service, service, null) ?? service;
            }
            if (!Flushing) StartFlush();
            return service;
        }
    }

    /// <summary>The resource messages queued and not yet sent, in the game's terms.</summary>
    public static IReadOnlyList<ResourceLogMessage> Pending => Queued.OfType<ResourceLogMessage>().ToList();

    /// <summary>Every message queued in memory and not yet sent, in the game's terms (retried queue first).</summary>
    public static IReadOnlyList<DwhMessage> Queued =>
        _waiting.ToListInstance().Concat(_noWaiting.ToListInstance())
            .Select(w => QueuedView.Of(w.message)).OfType<DwhMessage>().ToList();

    public void Init() => Volatile.Write(ref _service, this);
    public int GetPriority() => 100;
    public bool InitInMainThread() => false;

    // ---- the game's operations ----

    public void ActionLog(string from, string to, int time, int priority) =>
        Queue(() => new DwhActionLog(from, to, time, priority), error: true);

    public void ActionLog(string from, string to, TimeSpan time, int priority) => ActionLog(from, to, WholeSeconds(time), priority);

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere) =>
        Queue(() => new DwhAdsLog(maxPassedLevel, type, adWhere), error: true);

    public void FunnelLog(int maxPassedLevel, string funnelName, string action, int priority) =>
        Queue(() => new DwhFunnelLog(funnelName, action, priority, maxPassedLevel), error: false);

    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, string price, string transactionId, string purchaseToken, string where) =>
        Queue(() => new DwhInAppLog(maxPassedLevel, productId, currencyCode, price, transactionId, purchaseToken, where), error: false);

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status) =>
        Queue(() => new DwhLevelLog(level, duration, wave, difficulty, status), error: false);

    public void LevelLog(int level, TimeSpan duration, int wave, string difficulty, LevelStatus status) =>
        LevelLog(level, WholeSeconds(duration), wave, difficulty, status);

    public void PropertyLog(int maxPassedLevel, string name, string type, int priority) =>
        Queue(() => new DwhPropertyLog(name, type, priority), error: false);

    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        if (Queue(() => new DwhResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount), error: true, fireAndForget: true))
            TavrinLogUtils.Info($"Resource log level {maxPassedLevel}, {flowType} {amount} {currency}, {itemType}/{itemId}", TavrinLogUtils.AnalyticsColor);
    }

    public void SessionLog(int maxPassedLevel, int sessionTime, string gameMod) =>
        Queue(() => new DwhSessionLog(maxPassedLevel, sessionTime, gameMod), error: false);

    public void SessionLog(int sessionTime, string gameMod) => SessionLog(0, sessionTime, gameMod);

    public void SessionLog(int maxPassedLevel, TimeSpan sessionTime, string gameMod) => SessionLog(maxPassedLevel, WholeSeconds(sessionTime), gameMod);

    public void SessionLog(TimeSpan sessionTime, string gameMod) => SessionLog(0, WholeSeconds(sessionTime), gameMod);

    internal static int WholeSeconds(TimeSpan span) => (int)Math.Clamp(Math.Truncate(span.TotalSeconds), int.MinValue, int.MaxValue);

    /// <summary>Builds, wraps and queues one message; a broken rule is logged (as an error or a warning) and the event dropped.</summary>
    internal static bool Queue(Func<DwhMessage> build, bool error, bool fireAndForget = false)
    {
        DwhMessage message;
        try
        {
            message = build();
        }
        catch (DwhMessageException ex)
        {
            if (error) TavrinLogUtils.Error(ex, TavrinLogUtils.AnalyticsColor);
            else TavrinLogUtils.Warning(ex, TavrinLogUtils.AnalyticsColor);
            return false;
        }
        var envelope = message.Wrap();
        (fireAndForget ? _noWaiting : _waiting).Enqueue(envelope);
        var store = TavrinData.Instance;
        envelope.Stamp = store.MarkChanged();
        store.SaveSoon();
        return true;
    }

    /// <summary>
    /// The file's text of the unsent records: those a stop stored and those the retried queue holds (with the
    /// one being sent), so that a kill at any moment leaves them on disk.
    /// </summary>
    private static string? UnsentForFile()
    {
        var store = TavrinData.Instance;
        var unsent = store.GetOrDefault<List<DataWrapper>?>(CachedRequestList, null) ?? new List<DataWrapper>();
        var sending = Volatile.Read(ref _inFlight);
        if (sending is not null) unsent.Add(sending);
        unsent.AddRange(_waiting.ToListInstance().Where(w => w is not null && !ReferenceEquals(w, sending)));
        return unsent.Count == 0 && !store.HasKey(CachedRequestList) ? null : JsonSerializer.Serialize(unsent, DataSaveLoad.Json);
    }

    // ---- delivery ----

    /// <summary>Starts one flush job unless the game is stopped, a flush runs or no collector is set.</summary>
    internal static void StartFlush()
    {
        if (TavrinGameObjectUtils.IsGameStopped || !TavrinGameObjectUtils.ApplicationRunning) return;
        if (Collector is null && (DwhConstants.Domain.Length == 0 || !NetworkReachability.IsReachable)) return;
        if (Interlocked.CompareExchange(ref _flushing, 1, 0) != 0) return;
        try
        {
            TavrinThreadUtils.Execute(() =>
            {
                try
                {
                    FlushWaitQueue();
                    FlushNoWaitQueue();
                }
                finally
                {
                    Volatile.Write(ref _flushing, 0);
                }
            });
        }
        catch
        {
            Volatile.Write(ref _flushing, 0);
            throw;
        }
    }

    /// <summary>
    /// The retried queue: each envelope is tried once per stay in memory; three failures in a row end the
    /// pass, and so does a queue that holds only envelopes tried already (they wait for the next stop and
    /// continue), so the pass never spins.
    /// </summary>
    private static void FlushWaitQueue()
    {
        var queue = _waiting;
        if (queue.Count >= 1) TavrinLogUtils.Info(queue.Count + " requests is waiting in the main execute queue", TavrinLogUtils.AnalyticsColor);
        int failures = 0;
        int triedInARow = 0;
        bool sentAny = false;
        while (failures <= 2 && !queue.IsEmpty && TavrinGameObjectUtils.ApplicationRunning)
        {
            var envelope = queue.Dequeue();
            if (envelope is null) continue;
            if (envelope.Sent)
            {
                queue.Enqueue(envelope);
                if (++triedInARow >= queue.Count) break;
                continue;
            }
            triedInARow = 0;
            Volatile.Write(ref _inFlight, envelope);
            try
            {
                SendDurably(envelope);
                failures = 0;
                sentAny = true;
            }
            catch (Exception ex)
            {
                failures++;
                if (ex is AggregateException or OperationCanceledException)
                    TavrinLogUtils.Warning("Sending message to server fail count " + failures, TavrinLogUtils.AnalyticsColor);
                else
                    TavrinLogUtils.Error(ex.Message, TavrinLogUtils.AnalyticsColor);
                envelope.OnSendFail();
                if (envelope.IsLegal()) queue.Enqueue(envelope);
            }
            finally
            {
                Volatile.Write(ref _inFlight, null);
            }
            Thread.Sleep(PaceMillis);
        }
        if (failures > 2) TavrinLogUtils.Warning("The connection to server is unstable", TavrinLogUtils.AnalyticsColor);
        if (sentAny)
        {
            // The file still lists what went out; one write now spares the collector those resends after a kill.
            var store = TavrinData.Instance;
            store.MarkChanged();
            store.SaveSoon();
        }
    }

    // A running number reaches the collector only once the store's file holds it, so that a kill never lets
    // the next run hand the same number to another record.
    private static void SendDurably(DataWrapper envelope)
    {
        TavrinData.Instance.EnsureWritten(envelope.Stamp);
        envelope.Send();
    }

    private static void FlushNoWaitQueue()
    {
        var queue = _noWaiting;
        while (!queue.IsEmpty && TavrinGameObjectUtils.ApplicationRunning)
        {
            var envelope = queue.Dequeue();
            if (envelope is null) continue;
            try { SendDurably(envelope); }
            catch (Exception ex) { TavrinLogUtils.Error(ex, TavrinLogUtils.AnalyticsColor); }
        }
    }

    /// <summary>Game stop: the retried queue goes into the SDK store and the queue is emptied.</summary>
    public static void SaveRequest()
    {
        var queue = _waiting;
        lock (queue)
        {
            var all = queue.ToListInstance();
            TavrinData.Instance.Save(CachedRequestList, all);
            TavrinLogUtils.Info("Unsent requests Save success : " + all.Count + " requests", TavrinLogUtils.AnalyticsColor);
            queue.Clear();
        }
    }

    /// <summary>
    /// Continue (and construction): the stored envelopes come back at the end of the retried queue. An
    /// envelope is bound for its kind's path on the collector the settings name now, never for a stored host.
    /// </summary>
    public static void LoadRequests()
    {
        var store = TavrinData.Instance;
        store.ComputeIfPresent<List<DataWrapper>>(CachedRequestList, stored =>
        {
            var usable = stored.Where(w => w is not null && DwhConstants.PathOf(w.URL) is not null && w.Data.Length > 0).ToList();
            if (usable.Count < stored.Count)
                TavrinLogUtils.Warning((stored.Count - usable.Count) + " stored requests were unreadable and dropped", TavrinLogUtils.AnalyticsColor);
            _waiting.EnqueueAll(usable);
            TavrinLogUtils.Info("Unsent requests Load success : " + usable.Count + " requests", TavrinLogUtils.AnalyticsColor);
        });
        store.Delete(CachedRequestList);
    }

    /// <summary>The base of the SDK's own senders (retention, resource totals).</summary>
    public abstract class InternalLogManager
    {
        public void RetentionLog(int day, DateTime localDate)
        {
            _ = Log;
            _ = Queue(() => new DwhRetentionLog(day, localDate), error: true);
        }

        public void RetentionLog(long day, DateTime localDate) => RetentionLog((int)Math.Clamp(day, int.MinValue, int.MaxValue), localDate);

        public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
        {
            _ = Log;
            _ = Queue(() => new DwhResourceLog(maxPassedLevel, flowType, itemType, itemId, currency, amount), error: true, fireAndForget: true);
        }
    }
}
