/*
 * Defines the analytics events the game reports and turns each into JSON for the collector. At
 * start-up TavrinMessageInit fills the shared header in Static, and the base constructor copies it
 * into each new message. The constructor of the kind then checks its arguments and sets the body.
 * Wrap comes last: it takes a running number and serializes the message into the envelope that
 * DWHLog queues. Several constructors also write to TavrinData or AnalyticData, so building a
 * message has lasting effects even if it is never sent. DwhException stands apart and posts
 * itself.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Roost.Game.Sdk;

/// <summary>Which way a resource moved.</summary>
public enum FlowType
{
    /// <summary>
    /// The member name, not the number, goes into the resource message through ToString, so
    /// renaming a member changes what the collector receives.
    /// </summary>
    Source = 0,
    Sink = 1,
}

/// <summary>How a level ended.</summary>
public enum LevelStatus
{
    /// <summary>
    /// Sent by name in the level message. Pass has a second effect: it closes the level to further
    /// logs, while Fail leaves it open.
    /// </summary>
    Fail = 0,
    Pass = 1,
}

/// <summary>The kind of ad of an ads log.</summary>
public enum AdType
{
    /// <summary>
    /// Sent by name in the ads message, and it decides which ad counter goes up.
    /// </summary>
    Interstitial = 0,
    Reward = 1,
}

/// <summary>How an ad ended (no message carries it).</summary>
public enum AdStatus
{
    Error = 0,
    Cancel = 1,
    Success = 2,
}

/// <summary>A broken analytics rule: the message is not built.</summary>
public sealed class DwhMessageException(string message) : Exception(message);

/// <summary>The collector's base address and the address of each message kind.</summary>
public static class DwhConstants
{
    /// <summary>The setting naming the collector's base address (https, or http on this machine only).</summary>
    public const string CollectorSetting = "analytics_collector";

    /// <summary>
    /// Queued envelopes are stored with an address that ends in one of these texts, and PathOf
    /// recognizes them by it. After a change to a path, envelopes stored under the old text are
    /// dropped on load.
    /// </summary>
    public const string ActionPath = "/action-log";
    public const string AdPath = "/ads-log";
    public const string FunnelPath = "/funnel-log";
    public const string InAppPath = "/iap-log";
    public const string LevelPath = "/level-log";
    /// <summary>
    /// The spelling is part of the address that is posted to, so it has to match the collector's
    /// endpoint letter for letter.
    /// </summary>
    public const string PropertyPath = "/proprety-log";
    public const string ResourcePath = "/resource-log";
    public const string RetentionPath = "/retention-log";
    public const string SessionPath = "/session-log";
    public const string ExceptionPath = "/exception-log";

    /// <summary>The ten collector paths.</summary>
    public static readonly IReadOnlyList<string> Paths =
        [ActionPath, AdPath, FunnelPath, InAppPath, LevelPath, PropertyPath, ResourcePath, RetentionPath, SessionPath, ExceptionPath];

    /// <summary>
    /// The collector's base address as the settings give it now: the collector setting, else the game's
    /// backend ("server", ROOST_SERVER) followed by "/analytics"; "" when neither is set.
    /// </summary>
    public static string Domain =>
        SdkAddress.FromSetting(CollectorSetting) ?? (SdkAddress.FromSetting(SdkAddress.ServerSetting) is { } server ? server + "/analytics" : "");

    /// <summary>
    /// These addresses are put together on each read, so a changed setting takes effect at once.
    /// With no collector set, Domain is "" and only the path remains.
    /// </summary>
    public static string ActionApi => Domain + ActionPath;
    public static string AdApi => Domain + AdPath;
    public static string FunnelApi => Domain + FunnelPath;
    public static string InAppApi => Domain + InAppPath;
    public static string LevelApi => Domain + LevelPath;
    public static string PropertyApi => Domain + PropertyPath;
    public static string ResourceApi => Domain + ResourcePath;
    public static string RetentionApi => Domain + RetentionPath;
    public static string SessionApi => Domain + SessionPath;
    public static string ExceptionApi => Domain + ExceptionPath;

    /// <summary>The collector path an address ends in, or null when it names none of the ten.</summary>
    public static string? PathOf(string? url)
    {
        // Null and empty addresses count as unknown. LoadRequests then drops the stored envelope,
        // and CurrentAddress gives "".
        if (string.IsNullOrEmpty(url)) return null;
        // Only the ending counts, so any host followed by "/analytics/ads-log" gives "/ads-log",
        // and so does the bare path. Each path has a single slash, at its start, so none is the
        // ending of another and the order of the list doesn't matter. The match is case-sensitive,
        // and a trailing slash or query makes it fail.
        foreach (var path in Paths)
            if (url.EndsWith(path, StringComparison.Ordinal)) return path;
        return null;
    }
}

/// <summary>
/// One analytics event: the common header followed by the body of its kind, one flat JSON object.
/// A constructor checks its arguments and throws <see cref="DwhMessageException"/> on the first broken
/// rule, before any of its side effects.
/// </summary>
public abstract record DwhMessage
{
    public const string ErrorPrefix = "Tavrin Log detect error : ";
    public const string SdkVersionText = "2.0.4";

    /// <summary>
    /// Null properties are written as null instead of being left out, so messages of one kind have
    /// the same set of fields whatever was filled.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never };

    /// <summary>
    /// The header properties hold the values from the moment of construction. A later change in
    /// Static doesn't reach messages that are already built or queued.
    /// </summary>
    [JsonPropertyName("gameId")] public string? GameId { get; init; }
    [JsonPropertyName("gameName")] public string? GameName { get; init; }
    [JsonPropertyName("platform")] public string? Platform { get; init; }
    [JsonPropertyName("appVersion")] public string? AppVersion { get; init; }
    [JsonPropertyName("deviceId")] public string? DeviceId { get; init; }
    [JsonPropertyName("abTestingVariable")] public string? AbTestingVariable { get; init; }
    [JsonPropertyName("abTestingValue")] public string? AbTestingValue { get; init; }
    [JsonPropertyName("accountId")] public string? AccountId { get; init; }
    [JsonPropertyName("retentionDay")] public int RetentionDay { get; init; }
    [JsonPropertyName("sdkVersion")] public string? SDKVersion { get; init; }
    [JsonPropertyName("installDay")] public string? InstallDay { get; init; }
    /// <summary>
    /// Settable, unlike the other header fields, because the number is taken only in Wrap, after
    /// the constructor has accepted the arguments. A rejected event therefore uses up no number.
    /// </summary>
    [JsonPropertyName("apiId")] public int ApiId { get; set; }

    /// <summary>Copies the process-wide header values into this message.</summary>
    protected DwhMessage(bool withHeader = true)
    {
        // The kinds here call this constructor implicitly with the default true, so the header is
        // copied before their own argument checks run.
        if (!withHeader) return;
        GameId = Static.GameId;
        GameName = Static.GameName;
        Platform = Static.Platform;
        AppVersion = Static.AppVersion;
        DeviceId = Static.DeviceId;
        AbTestingVariable = Static.AbTestingVariable;
        AbTestingValue = Static.AbTestingValue;
        AccountId = Static.AccountId;
        RetentionDay = Static.RetentionDay;
        SDKVersion = Static.SDKVersion;
        InstallDay = Static.InstallDay;
    }

    /// <summary>The full address of this kind's collector endpoint.</summary>
    public virtual string GetAPI() => DwhConstants.Domain + KindPath;

    /// <summary>The collector path of this kind.</summary>
    [JsonIgnore] public string KindPath => PathOfKind();

    /// <summary>
    /// Must return one of DwhConstants.Paths. With any other text PathOf gives null, so the
    /// envelope can't be sent and isn't taken back from the store.
    /// </summary>
    protected abstract string PathOfKind();

    /// <summary>This message's JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, GetType(), Json);

    /// <summary>Stamps the kind's next running number and makes the send envelope.</summary>
    public DataWrapper Wrap()
    {
        // Each kind counts on its own under its type name, for example "DwhAdsLogapp_id". Renaming
        // a record starts its numbers at 0 again.
        string key = GetType().Name + "app_id";
        var store = TavrinData.Instance;
        // The store holds the next free number: the first message of a kind gets 0 and leaves 1
        // behind, the second gets 1 and leaves 2. DWHLog.Queue calls MarkChanged after this, so
        // the envelope's Stamp covers the number too.
        ApiId = store.GetOrSet(key, 0);
        store.Save(key, ApiId + 1);
        // The envelope's constructor serializes the message at once, so ApiId must be set before
        // this line. Later changes to the message don't reach Data.
        var wrapper = new DataWrapper(this, GetAPI());
        TavrinLogUtils.Info("Message created : " + Redacted(wrapper.Data), TavrinLogUtils.AnalyticsColor);
        return wrapper;
    }

    /// <summary>The message text with the device and account ids and the purchase token masked, for the log.</summary>
    internal static string Redacted(string json)
    {
        try
        {
            // The text "null" parses without an error but gives no object, so it is caught here
            // and not by the catch below.
            if (JsonNode.Parse(json) is not JsonObject node) return "(unreadable message)";
            // These are JSON names and must match the JsonPropertyName texts. A field is replaced
            // only where the kind has it, and only in this parsed copy; the envelope's Data keeps
            // the real values.
            foreach (var secret in new[] { "deviceId", "accountId", "purchaseToken", "transactionId" })
                if (node.ContainsKey(secret)) node[secret] = "(not logged)";
            return node.ToJsonString();
        }
        catch (JsonException)
        {
            return "(unreadable message)";
        }
    }

    /// <summary>
    /// Both bounds are inclusive and null fails, which is why callers can use the text as non-null
    /// after the check.
    /// </summary>
    protected static bool LengthIn(string? text, int min, int max) => text is not null && text.Length >= min && text.Length <= max;

    /// <summary>
    /// Clamps where a plain cast could wrap: 5,000,000,000 becomes 2,147,483,647, not 705,032,704.
    /// The sign is kept, so a negative long still fails the checks for negative values.
    /// </summary>
    protected static int Narrow(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>The header values, held once for the process; null texts and 0 until filled at start-up.</summary>
    public static class Static
    {
        public static string? GameId;
        public static string? GameName;
        public static string? Platform;
        public static string? AppVersion;
        public static string? DeviceId;
        public static string? AbTestingVariable;
        public static string? AbTestingValue;
        public static string? AccountId;
        public static int RetentionDay;
        public static string? SDKVersion;
        public static string? InstallDay;

        static Static()
        {
            // The handler is attached on first use of Static, so before any value can be filled. A
            // new engine then starts with an empty header instead of the previous run's values.
            Roost.Platform.Engine.Created += _ => Clear();
        }

        internal static void Clear()
        {
            GameId = GameName = Platform = AppVersion = DeviceId = AbTestingVariable = AbTestingValue = AccountId = SDKVersion = InstallDay = null;
            RetentionDay = 0;
        }
    }

    /// <summary>The start-up module that fills <see cref="Static"/> (after device information, A/B test and counters).</summary>
    public sealed class TavrinMessageInit : ITavrinInit
    {
        public void Init()
        {
            // The values are read from their sources once. Those sources must be ready before this
            // runs, and messages built earlier carry nulls and 0.
            Static.SDKVersion = SdkVersionText;
            Static.GameId = TavrinInfoUtils.GameId;
            Static.GameName = TavrinInfoUtils.GameName;
            Static.Platform = TavrinInfoUtils.Platform;
            Static.AppVersion = TavrinInfoUtils.AppVersion;
            Static.DeviceId = TavrinInfoUtils.DeviceId;
            Static.AccountId = TavrinInfoUtils.AccountID;
            Static.RetentionDay = RetentionCounter.Retention;
            Static.InstallDay = TavrinTimeUtils.DateToString(RetentionCounter.FirstLoginDate);
            // With no running test the header carries "" here, which differs from the null it has
            // before start-up.
            Static.AbTestingVariable = TavrinConfig.RunningAbTesting ?? "";
            Static.AbTestingValue = TestedValues(TavrinConfig.TestingConfigs);
        }

        public int GetPriority() => 99;
        public bool InitInMainThread() => false;

        /// <summary>"name:value" joined by "_": (color, red) and (speed, 2) give color:red_speed:2.</summary>
        public static string TestedValues(IReadOnlyList<ConfigObject> tested)
        {
            var text = new StringBuilder();
            foreach (var item in tested)
            {
                // After the first item the text holds at least its ":", so the separator goes
                // between items only. An empty list gives "".
                if (text.Length > 0) text.Append('_');
                text.Append(item.Name).Append(':').Append(item.ValueText());
            }
            return text.ToString();
        }
    }
}

/// <summary>
/// Priority is the only value checked. From and To may be null, and Time is passed on as given.
/// </summary>
public sealed record DwhActionLog : DwhMessage
{
    [JsonPropertyName("aFrom")] public string? From { get; init; }
    [JsonPropertyName("aTo")] public string? To { get; init; }
    [JsonPropertyName("aTime")] public int Time { get; init; }
    [JsonPropertyName("aPriority")] public int Priority { get; init; }

    public DwhActionLog(string? from, string? to, int time, int priority)
    {
        if (priority < 0) throw new DwhMessageException(ErrorPrefix + "Action priority must not be negative");
        From = from;
        To = to;
        Time = time;
        Priority = priority;
    }

    public DwhActionLog(string? from, string? to, long time, long priority) : this(from, to, Narrow(time), Narrow(priority)) { }

    protected override string PathOfKind() => DwhConstants.ActionPath;
}

/// <summary>
/// Records an ad and counts it in AnalyticData. The count goes up when the message is built, not
/// when it is sent, so building one for the same ad twice counts it twice.
/// </summary>
public sealed record DwhAdsLog : DwhMessage
{
    [JsonPropertyName("type")] public string Type { get; init; }
    [JsonPropertyName("adWhere")] public string AdWhere { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }

    public DwhAdsLog(int maxPassedLevel, AdType type, string? adWhere)
    {
        // Stands before the counters so that a rejected ad is not counted.
        if (!LengthIn(adWhere, 2, 50)) throw new DwhMessageException(ErrorPrefix + "Ad Log where length must be between 2 and 50");
        if (type == AdType.Interstitial) AnalyticData.InterstitialAdCount += 1;
        else AnalyticData.RewardAdCount += 1;
        Type = type.ToString();
        AdWhere = adWhere!;
        Level = maxPassedLevel;
    }

    public DwhAdsLog(long maxPassedLevel, AdType type, string? adWhere) : this(Narrow(maxPassedLevel), type, adWhere) { }

    protected override string PathOfKind() => DwhConstants.AdPath;
}

/// <summary>
/// One step of a funnel. The steps joined so far are kept in TavrinData under the funnel's name
/// plus the step number, so the order and once-only rules hold across runs.
/// </summary>
public sealed record DwhFunnelLog : DwhMessage
{
    [JsonPropertyName("action")] public string Action { get; init; }
    [JsonPropertyName("funnelName")] public string FunnelName { get; init; }
    [JsonPropertyName("priority")] public int Priority { get; init; }
    [JsonPropertyName("funnelDay")] public string FunnelDay { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }

    public DwhFunnelLog(string? funnelName, string? action, int priority, int level)
    {
        if (!LengthIn(funnelName, 2, 200)) throw new DwhMessageException(ErrorPrefix + "Funnel Log funnelName length must be between 2 and 200");
        if (!LengthIn(action, 2, 200)) throw new DwhMessageException(ErrorPrefix + "Funnel Log action length must be between 2 and 200");
        if (priority < 0) throw new DwhMessageException(ErrorPrefix + "Funnel priority must not be negative");
        var store = TavrinData.Instance;
        // Step 2 of a funnel "shop" needs the key "shop1" and is refused without it. Step 0 has no
        // predecessor and opens the funnel.
        if (priority > 0 && !store.HasKey(funnelName + (priority - 1).ToString(CultureInfo.InvariantCulture)))
            throw new DwhMessageException(ErrorPrefix + "Funnel not created in order in this device instance");
        string key = funnelName + priority.ToString(CultureInfo.InvariantCulture);
        // Each step is accepted once per store; a repeat is refused and nothing is written.
        if (store.HasKey(key)) throw new DwhMessageException(ErrorPrefix + "This device already joined the funnel");
        // Saved only after all the checks have passed. The mark stays whether or not the message
        // is ever delivered, and it is what lets the next step through.
        store.Save(key, DateTime.UtcNow);
        // For step 0 the key was saved just above, so this gives the present time. Later steps get
        // the time of step 0, so all steps of a funnel report the day it began, turned into local
        // time below.
        var first = store.GetOrSet(funnelName + "0", DateTime.UtcNow);
        FunnelName = funnelName!;
        Action = action!;
        Priority = priority;
        FunnelDay = TavrinTimeUtils.DateToString(first.ToLocalTime());
        Level = level;
    }

    public DwhFunnelLog(string? funnelName, string? action, long priority, long level) : this(funnelName, action, Narrow(priority), Narrow(level)) { }

    protected override string PathOfKind() => DwhConstants.FunnelPath;
}

/// <summary>
/// Only Where has a rule. A null product, currency, price or transaction id is written as null,
/// while a null purchase token becomes "".
/// </summary>
public sealed record DwhInAppLog : DwhMessage
{
    [JsonPropertyName("productId")] public string? ProductId { get; init; }
    [JsonPropertyName("currencyCode")] public string? CurrencyCode { get; init; }
    /// <summary>
    /// Sent as the caller's text, unparsed. The decimal overload in ILog formats its number with
    /// the invariant culture first.
    /// </summary>
    [JsonPropertyName("price")] public string? Price { get; init; }
    [JsonPropertyName("transactionId")] public string? TransactionId { get; init; }
    [JsonPropertyName("purchaseToken")] public string PurchaseToken { get; init; }
    [JsonPropertyName("where")] public string Where { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }

    public DwhInAppLog(int maxPassedLevel, string? productId, string? currencyCode, string? price, string? transactionId, string? purchaseToken, string? where)
    {
        if (!LengthIn(where, 2, 200)) throw new DwhMessageException(ErrorPrefix + "InApp Log where length must be between 2 and 200");
        ProductId = productId;
        CurrencyCode = currencyCode;
        Price = price;
        TransactionId = transactionId;
        PurchaseToken = purchaseToken ?? "";
        Where = where!;
        Level = maxPassedLevel;
    }

    public DwhInAppLog(long maxPassedLevel, string? productId, string? currencyCode, string? price, string? transactionId, string? purchaseToken, string? where)
        : this(Narrow(maxPassedLevel), productId, currencyCode, price, transactionId, purchaseToken, where) { }

    protected override string PathOfKind() => DwhConstants.InAppPath;
}

/// <summary>
/// The result of one level attempt. It also keeps two facts beyond the message: which levels were
/// passed, in TavrinData, and the highest level, in AnalyticData.
/// </summary>
public sealed record DwhLevelLog : DwhMessage
{
    public const string PassedKey = "HasPassedLevel";

    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("duration")] public int Duration { get; init; }
    [JsonPropertyName("wave")] public int Wave { get; init; }
    [JsonPropertyName("difficulty")] public string Difficulty { get; init; }
    [JsonPropertyName("status")] public string Status { get; init; }

    public DwhLevelLog(int level, int duration, int wave, string? difficulty, LevelStatus status)
    {
        if (!LengthIn(difficulty, 2, 20)) throw new DwhMessageException(ErrorPrefix + "Level difficulty length must be between 2 and 20");
        var store = TavrinData.Instance;
        string key = PassedKey + level.ToString(CultureInfo.InvariantCulture);
        // Refuses Fail as well as Pass once the level was passed. Fail, Fail, Pass for level 7 are
        // all accepted; whatever follows for level 7 is dropped.
        if (store.HasKey(key)) throw new DwhMessageException(ErrorPrefix + "Already passed the level before");
        // A Fail saves nothing, so the level can be logged again.
        if (status == LevelStatus.Pass) store.Save(key, TavrinTimeUtils.CurrentTimeSec());
        // Moves up only, so a log for a lower level leaves the maximum as it is.
        if (level > AnalyticData.MaxLevel) AnalyticData.MaxLevel = level;
        Level = level;
        Duration = duration;
        Wave = wave;
        Difficulty = difficulty!;
        Status = status.ToString();
    }

    public DwhLevelLog(long level, long duration, long wave, string? difficulty, LevelStatus status)
        : this(Narrow(level), Narrow(duration), Narrow(wave), difficulty, status) { }

    protected override string PathOfKind() => DwhConstants.LevelPath;
}

public sealed record DwhPropertyLog : DwhMessage
{
    [JsonPropertyName("p_name")] public string? Name { get; init; }
    /// <summary>
    /// The property is called Type, but the collector gets it as "p_value".
    /// </summary>
    [JsonPropertyName("p_value")] public string? Type { get; init; }
    [JsonPropertyName("p_priority")] public int Priority { get; init; }

    public DwhPropertyLog(string? name, string? type, int priority)
    {
        if (priority < 0) throw new DwhMessageException(ErrorPrefix + "Property priority must not be negative");
        Name = name;
        Type = type;
        Priority = priority;
    }

    protected override string PathOfKind() => DwhConstants.PropertyPath;
}

/// <summary>
/// One movement of a resource. DWHLog puts these into the fire-and-forget queue, so each gets a
/// single send attempt and isn't saved at a game stop.
/// </summary>
public sealed record DwhResourceLog : DwhMessage
{
    [JsonPropertyName("flowType")] public string FlowType { get; init; }
    [JsonPropertyName("itemType")] public string ItemType { get; init; }
    [JsonPropertyName("itemId")] public string ItemId { get; init; }
    [JsonPropertyName("currency")] public string Currency { get; init; }
    /// <summary>
    /// Stays 64-bit in the message; the long overload narrows only the level.
    /// </summary>
    [JsonPropertyName("amount")] public long Amount { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }

    public DwhResourceLog(int maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount)
    {
        if (!LengthIn(itemType, 2, 20)) throw new DwhMessageException(ErrorPrefix + "Resource Log itemType length must be between 2 and 20");
        if (!LengthIn(itemId, 2, 20)) throw new DwhMessageException(ErrorPrefix + "Resource Log itemId length must be between 2 and 20");
        if (!LengthIn(currency, 2, 20)) throw new DwhMessageException(ErrorPrefix + "Resource Log currency length must be between 2 and 20");
        // The direction is in FlowType, so spending 50 is Sink with 50, not -50. Zero is accepted.
        if (amount < 0) throw new DwhMessageException(ErrorPrefix + "Amount must not be negative");
        FlowType = flowType.ToString();
        ItemType = itemType!;
        ItemId = itemId!;
        Currency = currency!;
        Amount = amount;
        Level = maxPassedLevel;
    }

    public DwhResourceLog(long maxPassedLevel, FlowType flowType, string? itemType, string? itemId, string? currency, long amount)
        : this(Narrow(maxPassedLevel), flowType, itemType, itemId, currency, amount) { }

    protected override string PathOfKind() => DwhConstants.ResourcePath;
}

/// <summary>
/// Has no argument rules, so it is never dropped for a broken one. While it stays in memory,
/// DataWrapper.IsLegal keeps it in the queue however often sending fails.
/// </summary>
public sealed record DwhRetentionLog : DwhMessage
{
    [JsonPropertyName("day")] public int Day { get; init; }
    [JsonPropertyName("localDate")] public string LocalDate { get; init; }

    public DwhRetentionLog(int day, DateTime localDate)
    {
        Day = day;
        LocalDate = TavrinTimeUtils.DateToString(localDate);
    }

    public DwhRetentionLog(long day, DateTime localDate) : this(Narrow(day), localDate) { }

    protected override string PathOfKind() => DwhConstants.RetentionPath;
}

/// <summary>
/// Play time of a session. All session messages of one run share a SessionId, which comes from a
/// counter in TavrinData.
/// </summary>
public sealed record DwhSessionLog : DwhMessage
{
    public const string SessionCountKey = "Session_Count";
    /// <summary>
    /// 48 hours in seconds (48 * 3600). The limit itself is still accepted.
    /// </summary>
    public const int MaxSessionSeconds = 172800;

    /// <summary>
    /// -1 means this run has taken no session number yet. Numbers taken from a fresh counter start
    /// at 1.
    /// </summary>
    private static int _sessionId = -1;

    static DwhSessionLog()
    {
        // A new engine counts as a new run, so its first accepted session message takes the next
        // number.
        Roost.Platform.Engine.Created += _ => Volatile.Write(ref _sessionId, -1);
    }

    [JsonPropertyName("sessionTime")] public int SessionTime { get; init; }
    [JsonPropertyName("gameMode")] public string? GameMode { get; init; }
    [JsonPropertyName("level")] public int Level { get; init; }
    [JsonPropertyName("sessionId")] public int SessionId { get; init; }

    /// <summary>Session times from 5 seconds on are accepted; the game sends none shorter.</summary>
    public DwhSessionLog(int maxPassedLevel, int sessionTime, string? gameMode)
    {
        if (sessionTime < 5) throw new DwhMessageException(ErrorPrefix + "Session time must be greater than 5");
        if (sessionTime > MaxSessionSeconds) throw new DwhMessageException(ErrorPrefix + "Session time too large");
        // Comes after the time checks, so a rejected message uses up no number. With 4 in the
        // store, the first accepted message saves 5 and all further ones in this run carry 5; the
        // next run gets 6.
        if (Volatile.Read(ref _sessionId) == -1)
        {
            int next = TavrinData.Instance.GetOrSet(SessionCountKey, 0) + 1;
            TavrinData.Instance.Save(SessionCountKey, next);
            Volatile.Write(ref _sessionId, next);
        }
        SessionTime = sessionTime;
        GameMode = gameMode;
        Level = maxPassedLevel;
        SessionId = Volatile.Read(ref _sessionId);
    }

    /// <summary>
    /// A time beyond the int range is clamped to an end of it, which is still outside the accepted
    /// times, so it is rejected and not wrapped into a valid one.
    /// </summary>
    public DwhSessionLog(long maxPassedLevel, long sessionTime, string? gameMode)
        : this(Narrow(maxPassedLevel), Narrow(sessionTime), gameMode) { }

    protected override string PathOfKind() => DwhConstants.SessionPath;
}

/// <summary>A failure report, posted on its own to the exception path: not wrapped, queued or retried.</summary>
public sealed class DwhException
{
    [JsonPropertyName("message")] public string Message { get; }

    /// <summary>
    /// Null becomes "". Numbers and dates are written in the invariant culture, so 1.5 reads the
    /// same on every device.
    /// </summary>
    public DwhException(object? data) => Message = Convert.ToString(data, CultureInfo.InvariantCulture) ?? "";

    public void Send()
    {
        var address = DwhConstants.ExceptionApi;
        // With no collector set the report is dropped. There is no store behind it to send it
        // later.
        if (DwhConstants.Domain.Length == 0) return;
        // Serialized on the caller's thread, so the worker needs only the finished text and the
        // address. The post runs on the worker, and its reply is ignored.
        var body = JsonSerializer.Serialize(this);
        TavrinThreadUtils.Execute(() => TavrinNetUtils.DoRequest(HttpMethod.Post, address, body, 5));
    }
}
