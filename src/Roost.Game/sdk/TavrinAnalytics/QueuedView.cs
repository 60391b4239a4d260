namespace Roost.Game.Sdk;

/// <summary>A queued resource message in the game's terms.</summary>
public sealed record ResourceLogMessage(int Level, FlowType FlowType, string ItemType, string ItemId, string Currency, long Amount)
    : DwhMessage(false)
{
    protected override string PathOfKind() => DwhConstants.ResourcePath;
    [System.Text.Json.Serialization.JsonIgnore] public string Path => KindPath;
}

/// <summary>A queued level message in the game's terms: duration in whole seconds.</summary>
public sealed record LevelLogMessage(int Level, int Duration, int Wave, string Difficulty, LevelStatus Status) : DwhMessage(false)
{
    protected override string PathOfKind() => DwhConstants.LevelPath;
    [System.Text.Json.Serialization.JsonIgnore] public string Path => KindPath;
}

/// <summary>A queued session message in the game's terms: highest unlocked level, seconds, mode.</summary>
public sealed record SessionLogMessage(int MaxPassedLevel, long SessionTime, string GameMod) : DwhMessage(false)
{
    protected override string PathOfKind() => DwhConstants.SessionPath;
    [System.Text.Json.Serialization.JsonIgnore] public string Path => KindPath;
}

/// <summary>A queued ads message in the game's terms.</summary>
public sealed record AdsLogMessage(int MaxPassedLevel, AdType Type, string AdWhere) : DwhMessage(false)
{
    protected override string PathOfKind() => DwhConstants.AdPath;
    [System.Text.Json.Serialization.JsonIgnore] public string Path => KindPath;
}

/// <summary>A queued purchase message in the game's terms.</summary>
public sealed record InAppLogMessage(int MaxPassedLevel, string ProductId, string CurrencyCode, decimal Price, string TransactionId,
                                     string PurchaseToken, string Where) : DwhMessage(false)
{
    protected override string PathOfKind() => DwhConstants.InAppPath;
    [System.Text.Json.Serialization.JsonIgnore] public string Path => KindPath;
}

/// <summary>Turns the messages waiting in the analytics queues into the game's own records (for its checks and tools).</summary>
internal static class QueuedView
{
    public static DwhMessage? Of(DwhMessage? message)
    {
        var view = ViewOf(message);
        // The running number the message took travels with its view.
        if (view is not null && message is not null && !ReferenceEquals(view, message)) view.ApiId = message.ApiId;
        return view;
    }

    private static DwhMessage? ViewOf(DwhMessage? message) => message switch
    {
        DwhResourceLog r => new ResourceLogMessage(r.Level, Enum.Parse<FlowType>(r.FlowType), r.ItemType, r.ItemId, r.Currency, r.Amount),
        DwhLevelLog l => new LevelLogMessage(l.Level, l.Duration, l.Wave, l.Difficulty, Enum.Parse<LevelStatus>(l.Status)),
        DwhSessionLog s => new SessionLogMessage(s.Level, s.SessionTime, s.GameMode ?? ""),
        DwhAdsLog a => new AdsLogMessage(a.Level, Enum.Parse<AdType>(a.Type), a.AdWhere),
        DwhInAppLog i => new InAppLogMessage(i.Level, i.ProductId ?? "", i.CurrencyCode ?? "",
            decimal.TryParse(i.Price, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 0m,
            i.TransactionId ?? "", i.PurchaseToken, i.Where),
        null => null,
        _ => message,
    };
}
