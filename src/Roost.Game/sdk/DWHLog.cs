namespace Roost.Game.Sdk;

/// <summary>Which way a resource moved.</summary>
public enum FlowType
{
    Source = 0,
    Sink = 1,
}

/// <summary>One queued resource-flow message.</summary>
public sealed record ResourceLogMessage(int Level, FlowType FlowType, string ItemType, string ItemId, string Currency, long Amount);

/// <summary>The SDK's typed analytics log.</summary>
public interface ILog
{
    /// <summary>
    /// Queues a resource-flow message. Refused with an error line when itemType is not 2 to 20 characters,
    /// itemId not 2 to 50, currency not 2 to 20, or amount is not above 0.
    /// </summary>
    void ResourceLog(int maxPassedLevel, FlowType flowType, string itemType, string itemId, string currency, long amount);
}

/// <summary>The entry point of the SDK's analytics log, made on first use.</summary>
public static class DWHLog
{
    private static DwhLogQueue? _log;

    // A fresh engine (a new run or a test host) starts with an empty queue.
    static DWHLog() => Roost.Platform.Engine.Created += _ => _log = null;

    public static ILog Log => _log ??= new DwhLogQueue();

    /// <summary>Messages queued and not yet sent.</summary>
    public static IReadOnlyList<ResourceLogMessage> Pending => _log?.Pending ?? [];
}

internal sealed class DwhLogQueue : ILog
{
    private readonly List<ResourceLogMessage> _pending = new();

    public IReadOnlyList<ResourceLogMessage> Pending => _pending;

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
        _pending.Add(new ResourceLogMessage(maxPassedLevel, flowType, itemType, itemId, currency, amount));
        Roost.Platform.Log.Info($"DWHLog: resource log level {maxPassedLevel}, {flowType} {amount} {currency}, {itemType}/{itemId}");
    }

    private static bool Fits(string? text, int min, int max) => text is not null && text.Length >= min && text.Length <= max;
}
