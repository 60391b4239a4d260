using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// One active quest: its conditions still to do, its rewards (amounts drawn once) and its expiry.
/// Stored as part of the JSON list under "daily_quest"; pictures are looked up again after loading.
/// </summary>
public sealed class QuestDataRuntime
{
    public QuestID questID;
    public string textDescription = "";
    public DateTime timeExpire;
    public List<QuestConditionRuntime> questConditions = new();
    public List<QuestRewardRuntime> questRewards = new();

    [JsonIgnore] public Sprite? Icon;

    /// <summary>The one-shot expiry timer; disposed when the quest goes.</summary>
    [JsonIgnore] internal IDisposable? expireSubscription;

    [JsonIgnore] internal QuestController? owner;

    public QuestDataRuntime() { }

    /// <summary>A quest read back from its stored JSON text; while it is valid its expiry timer runs.</summary>
    public QuestDataRuntime(string json, QuestController? controller = null)
    {
        var read = JsonSerializer.Deserialize<QuestDataRuntime>(json, QuestController.Json)
                   ?? throw new JsonException("the stored quest is empty");
        questID = read.questID;
        textDescription = read.textDescription;
        timeExpire = read.timeExpire;
        questConditions = read.questConditions;
        questRewards = read.questRewards;
        if (controller is not null && CheckExpire(false)) controller.StartExpiryTimer(this);
    }

    /// <summary>True when every condition has nothing left to do.</summary>
    public bool CheckFinishQuest() => questConditions.All(c => c.amount <= 0);

    /// <summary>Sum of the targets of every condition.</summary>
    [JsonIgnore] public int TotalTarget => questConditions.Sum(c => c.startAmount);

    /// <summary>How much of <see cref="TotalTarget"/> is done.</summary>
    [JsonIgnore] public int TotalDone => TotalTarget - questConditions.Sum(c => Math.Max(0, c.amount));

    /// <summary>
    /// Whether the quest is still valid (now is not after its expiry). An expired quest with
    /// <paramref name="isOnlyCheck"/> true is also deleted and replaced.
    /// </summary>
    public bool CheckExpire(bool isOnlyCheck)
    {
        bool valid = GameClock.ResistantNow <= timeExpire;
        if (!valid && isOnlyCheck) owner?.DeleteQuest(this, true);
        return valid;
    }

    /// <summary>Every condition listens to its trigger event.</summary>
    public void RegisterListener()
    {
        foreach (var condition in questConditions) condition.Listen();
    }

    /// <summary>Every condition stops listening.</summary>
    public void RemoveListener()
    {
        foreach (var condition in questConditions) condition.StopListening();
    }

    /// <summary>Grants the rewards of a finished quest, replaces it with a new one and uploads the main record.</summary>
    public bool ClaimQuest()
    {
        // A quest claimed once (or replaced) is no longer in the active list: it pays only once.
        if (owner is not null && !owner.allActiveQuests.Contains(this))
        {
            Log.Info($"Quest {questID} is no longer active; nothing to claim");
            return false;
        }
        if (!CheckFinishQuest())
        {
            Log.Info($"Quest {questID} is not finished; nothing to claim");
            return false;
        }
        foreach (var reward in questRewards) reward.Claim();
        owner?.DeleteQuest(this, true);
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData,
            _ => Log.Info("Sync PlayerData Success"),
            error => Log.Warning(error.GenerateErrorReport()),
            timeout: 5f);
        return true;
    }
}

/// <summary>One counted condition of an active quest: <see cref="amount"/> still to do out of <see cref="startAmount"/>.</summary>
public sealed class QuestConditionRuntime
{
    public QuestConditionId questConditionId;
    public int amount;
    public int startAmount;

    [JsonIgnore] private Action<object?>? _listener;
    [JsonIgnore] private bool _listening;

    /// <summary>The trigger event of the condition: 1001 + its id, or <see cref="EventID.NONE"/> for an unknown id.</summary>
    public EventID GetEventID()
    {
        int id = (int)questConditionId;
        return id is >= 0 and <= 10 ? (EventID)(1001 + id) : EventID.NONE;
    }

    /// <summary>Counts <paramref name="value"/> done: never below zero, and a negative count changes nothing.</summary>
    public void DoQuest(int value)
    {
        if (value > 0) amount = Math.Max(0, amount - value);
        EventDispatcher.PostEvent(EventID.QUEST_UPDATE);
    }

    internal void Listen()
    {
        var id = GetEventID();
        if (id == EventID.NONE) return;
        _listener ??= OnTrigger;
        EventDispatcher.RegisterListener(id, _listener);
        _listening = true;
    }

    internal void StopListening()
    {
        if (!_listening || _listener is null) return;
        _listening = false;
        EventDispatcher.RemoveListener(GetEventID(), _listener);
    }

    private void OnTrigger(object? param)
    {
        if (TryCount(param, out int count)) DoQuest(count);
        else Log.Warning($"Quest condition {questConditionId}: the count '{param}' is not a whole number; nothing counted");
    }

    /// <summary>The count a trigger event carries: a whole number (or its text).</summary>
    internal static bool TryCount(object? param, out int count)
    {
        switch (param)
        {
            case int i: count = i; return true;
            case long l: count = (int)Math.Clamp(l, int.MinValue, int.MaxValue); return true;
            case short s: count = s; return true;
            case byte b: count = b; return true;
            case string text: return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
            default: count = 0; return false;
        }
    }
}

/// <summary>One reward of an active quest, its amount drawn when the quest was made.</summary>
public sealed class QuestRewardRuntime
{
    public GiftType giftType;
    public int amount;

    [JsonIgnore] public Sprite? Icon;
    [JsonIgnore] public GameObject? RewardAnim;

    /// <summary>Grants the reward (reason none, not saved here: the claim uploads afterwards).</summary>
    public void Claim()
    {
        var gifts = DataContain.Current.giftDatabase;
        gifts.Claim(giftType, amount, Reason.none, false);
        Log.Info($"CLAIM REWARD {giftType} x{amount}");
    }
}
