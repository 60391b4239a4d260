namespace Roost.Game.Sdk;

/// <summary>Which way a resource moved.</summary>
public enum FlowType
{
    Source = 0,
    Sink = 1,
}

/// <summary>How a level ended.</summary>
public enum LevelStatus
{
    Fail = 0,
    Pass = 1,
}

/// <summary>The kind of ad of an ads log.</summary>
public enum AdType
{
    Interstitial = 0,
    Reward = 1,
}

/// <summary>One queued analytics record and the collector path it is posted to.</summary>
public abstract record DwhMessage(string Path);

/// <summary>One queued resource-flow message.</summary>
public sealed record ResourceLogMessage(int Level, FlowType FlowType, string ItemType, string ItemId, string Currency, long Amount)
    : DwhMessage("/resource-log");

/// <summary>One queued level log: duration in whole seconds.</summary>
public sealed record LevelLogMessage(int Level, int Duration, int Wave, string Difficulty, LevelStatus Status) : DwhMessage("/level-log");

/// <summary>One queued play-session log: highest unlocked level, seconds, mode.</summary>
public sealed record SessionLogMessage(int MaxPassedLevel, long SessionTime, string GameMod) : DwhMessage("/session-log");

/// <summary>One queued ads log: highest passed level, kind, placement.</summary>
public sealed record AdsLogMessage(int MaxPassedLevel, AdType Type, string AdWhere) : DwhMessage("/ads-log");

/// <summary>One queued purchase log.</summary>
public sealed record InAppLogMessage(int MaxPassedLevel, string ProductId, string CurrencyCode, decimal Price, string TransactionId,
                                     string PurchaseToken, string Where) : DwhMessage("/iap-log");

/// <summary>The SDK's typed analytics log. Nothing here throws to the caller; a malformed record is dropped with a log line.</summary>
public interface ILog
{
    /// <summary>Queues a level log; a record that fails its checks is dropped with a warning.</summary>
    void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status);

    /// <summary>Queues a session log (the level scene sends it with "gameplay").</summary>
    void SessionLog(int maxPassedLevel, long sessionTime, string gameMod);

    /// <summary>
    /// Queues a resource-flow message. Refused with an error line when itemType is not 2 to 20 characters,
    /// itemId not 2 to 50, currency not 2 to 20, or amount is not above 0.
    /// </summary>
    void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount);

    /// <summary>Queues an ads log with the placement (which may be empty).</summary>
    void AdsLog(int maxPassedLevel, AdType type, string adWhere);

    /// <summary>Queues a purchase log.</summary>
    void InAppLog(int maxPassedLevel, string productId, string currencyCode, decimal price, string transactionId, string purchaseToken, string where);
}

/// <summary>
/// The entry point of the SDK's analytics log, made on first use. Until the SDK has finished its start-up
/// every use warns and the records wait; afterwards each use starts a flush when none is running.
/// The collector itself is not part of the game yet: without one the records stay queued.
/// </summary>
public static class DWHLog
{
    private static DwhLogQueue? _log;

    // A fresh engine (a new run or a test host) starts with an empty queue.
    static DWHLog() => Roost.Platform.Engine.Created += _ => { _log = null; Collector = null; };

    public static ILog Log
    {
        get
        {
            var log = _log ??= new DwhLogQueue();
            if (!TavrinMain.InitComplete) TavrinLogger.Warning(TavrinLogger.Module.Dwh, "Log used before the SDK finished starting; records wait");
            else log.StartFlush();
            return log;
        }
    }

    /// <summary>
    /// Where flushed records go: answers true when the record was taken. Called on an SDK worker thread.
    /// Null (no collector yet): records stay queued.
    /// </summary>
    public static Func<DwhMessage, bool>? Collector { get; set; }

    /// <summary>Resource messages queued and not yet sent.</summary>
    public static IReadOnlyList<ResourceLogMessage> Pending => _log?.Snapshot().OfType<ResourceLogMessage>().ToList() ?? [];

    /// <summary>Every record queued and not yet sent, oldest first.</summary>
    public static IReadOnlyList<DwhMessage> Queued => _log?.Snapshot() ?? [];
}

internal sealed class DwhLogQueue : ILog
{
    private readonly object _gate = new();
    private readonly List<DwhMessage> _pending = new();
    private int _flushing;

    public IReadOnlyList<DwhMessage> Snapshot()
    {
        lock (_gate) return _pending.ToArray();
    }

    public void LevelLog(int level, int duration, int wave, string difficulty, LevelStatus status)
    {
        var problem = level < 1 ? $"level {level}"
            : duration < 0 ? $"duration {duration}"
            : wave < 0 ? $"wave {wave}"
            : !Fits(difficulty, 1, 20) ? $"difficulty '{difficulty}'"
            : null;
        Queue(problem, "level log", () => new LevelLogMessage(level, duration, wave, difficulty, status));
    }

    public void SessionLog(int maxPassedLevel, long sessionTime, string gameMod)
    {
        var problem = maxPassedLevel < 0 ? $"level {maxPassedLevel}"
            : sessionTime < 0 ? $"session time {sessionTime}"
            : !Fits(gameMod, 2, 20) ? $"mode '{gameMod}'"
            : null;
        Queue(problem, "session log", () => new SessionLogMessage(maxPassedLevel, sessionTime, gameMod));
    }

    public void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount)
    {
        var problem = !Fits(itemType, 2, 20) ? $"item type '{itemType}'"
            : !Fits(itemId, 2, 50) ? $"item id '{itemId}'"
            : !Fits(currency, 2, 20) ? $"currency '{currency}'"
            : amount <= 0 ? $"amount {amount}"
            : null;
        if (problem is not null)
        {
            Roost.Platform.Log.Error($"DWHLog: resource log refused, bad {problem} ({flowType} {amount} {currency})");
            return;
        }
        Add(new ResourceLogMessage(maxPassedLevel, flowType, itemType, itemId, currency, amount));
        Roost.Platform.Log.Info($"DWHLog: resource log level {maxPassedLevel}, {flowType} {amount} {currency}, {itemType}/{itemId}");
    }

    public void AdsLog(int maxPassedLevel, AdType type, string adWhere)
    {
        try { Add(new AdsLogMessage(maxPassedLevel, type, adWhere ?? "")); }
        catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Dwh, "Ads log not built: " + ex.Message); }
    }

    public void InAppLog(int maxPassedLevel, string productId, string currencyCode, decimal price, string transactionId, string purchaseToken, string where)
    {
        var problem = string.IsNullOrEmpty(productId) ? "product id" : price < 0 ? $"price {price}" : null;
        Queue(problem, "purchase log", () => new InAppLogMessage(maxPassedLevel, productId, currencyCode ?? "", price, transactionId ?? "",
            purchaseToken ?? "", where ?? ""));
    }

    /// <summary>Hands the queued records to the collector on an SDK worker; one flush at a time.</summary>
    public void StartFlush()
    {
        if (DWHLog.Collector is null) return;
        lock (_gate) if (_pending.Count == 0) return;
        if (Interlocked.CompareExchange(ref _flushing, 1, 0) != 0) return;
        if (!TavrinMain.Workers.Enqueue(Flush)) Interlocked.Exchange(ref _flushing, 0);
    }

    private void Flush()
    {
        try
        {
            while (DWHLog.Collector is { } collector)
            {
                DwhMessage next;
                lock (_gate)
                {
                    if (_pending.Count == 0) return;
                    next = _pending[0];
                }
                if (!collector(next)) return; // kept for the next flush
                lock (_gate) _pending.Remove(next);
            }
        }
        catch (Exception ex) { TavrinLogger.Error(TavrinLogger.Module.Dwh, "Flush failed: " + ex.Message); }
        finally { Interlocked.Exchange(ref _flushing, 0); }
    }

    private void Queue(string? problem, string what, Func<DwhMessage> make)
    {
        if (problem is not null)
        {
            TavrinLogger.Warning(TavrinLogger.Module.Dwh, $"{what} dropped, bad {problem}");
            return;
        }
        var message = make();
        Add(message);
        TavrinLogger.Info(TavrinLogger.Module.Dwh, $"{what} queued for {message.Path}");
    }

    private void Add(DwhMessage message)
    {
        lock (_gate) _pending.Add(message);
    }

    private static bool Fits(string? text, int min, int max) => text is not null && text.Length >= min && text.Length <= max;
}
