using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.Progression;

/// <summary>
/// The daily quests, a part of the app root: up to five quests drawn from the catalog, each counting its
/// trigger events, expiring at a set midnight and replaced when claimed, skipped or expired. The active list
/// is kept under "daily_quest" and rewritten on every <see cref="EventID.QUEST_UPDATE"/>.
/// Nothing in the game starts it yet: <see cref="Init"/> is the start call.
/// </summary>
public sealed class QuestController : Component
{
    /// <summary>How many quests run at once.</summary>
    public const int QuestCount = 5;

    /// <summary>The stored list's layout: public fields, numbers for the kinds.</summary>
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public List<QuestDataRuntime> allActiveQuests = new();
    private List<QuestData> _questDatabase = new();

    private readonly List<ExpiryTimer> _timers = new();
    private Action<object?>? _onQuestUpdate;
    private bool _started;
    private bool _sceneHooked;

    /// <summary>True once <see cref="Init"/> has run.</summary>
    public bool IsStarted => _started;

    /// <summary>
    /// Starts the quests: restores the stored list (each quest armed again: listeners while it is valid and its
    /// expiry timer), saves on every <see cref="EventID.QUEST_UPDATE"/>, then draws up to five quests.
    /// </summary>
    public void Init()
    {
        if (_started)
        {
            Log.Info("Quests are already running");
            return;
        }
        _started = true;
        var registry = DataContain.Current;
        _questDatabase = registry.questDatabase.listQuest;
        allActiveQuests = Restore(UseProfile.DailyQuest, registry.giftDatabase);
        foreach (var quest in allActiveQuests) Arm(quest);

        _onQuestUpdate ??= _ => OnQuestUpdate();
        EventDispatcher.RegisterListener(EventID.QUEST_UPDATE, _onQuestUpdate);
        if (!_sceneHooked)
        {
            _sceneHooked = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        int need = QuestCount - allActiveQuests.Count;
        Log.Info(string.Format("Quest need to spawn {0}", Math.Max(0, need)));
        for (int i = 0; i < need; i++)
            if (TakeQuestRandom(false) is null) break;
        OnQuestUpdate();
    }

    /// <summary>The catalog the quests are drawn from.</summary>
    public IReadOnlyList<QuestData> Catalog => _questDatabase;

    /// <summary>
    /// Draws one catalog quest at random and makes it active. Without duplicates only kinds not active yet take
    /// part; null (with a log line) when there is nothing left to draw.
    /// </summary>
    public QuestDataRuntime? TakeQuestRandom(bool isDuplicate)
    {
        var candidates = isDuplicate
            ? _questDatabase
            : _questDatabase.Where(q => allActiveQuests.All(a => a.questID != q.id)).ToList();
        if (candidates.Count == 0)
        {
            Log.Info("Quest: no catalog quest left to draw");
            return null;
        }
        return TakeQuest(candidates[Random.Shared.Next(candidates.Count)]);
    }

    /// <summary>Makes an active quest from a catalog entry: targets and reward amounts drawn once, expiry set, listeners on.</summary>
    public QuestDataRuntime TakeQuest(QuestData questData)
    {
        var gifts = DataContain.Current.giftDatabase;
        var today = TimeManager.ParseTimeStartDay(GameClock.ResistantNow);
        var quest = new QuestDataRuntime
        {
            questID = questData.id,
            Icon = QuestArt.QuestIcon(questData.id, questData.icon),
            textDescription = questData.textDescription,
            timeExpire = TimeManager.ParseTimeStartDay(today.AddDays(questData.TimeExpire)),
            owner = this,
        };
        foreach (var condition in questData.questConditions)
        {
            int target = condition.Amount;
            quest.questConditions.Add(new QuestConditionRuntime { questConditionId = condition.id, amount = target, startAmount = target });
        }
        foreach (var reward in questData.questRewards)
        {
            quest.questRewards.Add(new QuestRewardRuntime
            {
                giftType = reward.type,
                amount = reward.amount,
                Icon = QuestArt.RewardIcon(reward.type, gifts),
                RewardAnim = gifts.GetAnimItem(reward.type),
            });
        }
        Arm(quest);
        allActiveQuests.Add(quest);
        EventDispatcher.PostEvent(EventID.QUEST_UPDATE);
        return quest;
    }

    /// <summary>Stops the quest's listeners and timer, removes it and, when asked, draws one new quest.</summary>
    public void DeleteQuest(QuestDataRuntime quest, bool isAddNewQuestAfterDelete)
    {
        quest.RemoveListener();
        quest.expireSubscription?.Dispose();
        quest.expireSubscription = null;
        // A quest already gone (a late video answer after it expired) must not bring a sixth quest.
        if (!allActiveQuests.Remove(quest))
        {
            Log.Info($"Quest {quest.questID} is no longer active");
            return;
        }
        if (isAddNewQuestAfterDelete) TakeQuestRandom(false);
        EventDispatcher.PostEvent(EventID.QUEST_UPDATE);
    }

    /// <summary>Deletes every quest without replacement.</summary>
    public void DeleteAllQuest()
    {
        foreach (var quest in allActiveQuests.ToArray()) DeleteQuest(quest, false);
    }

    /// <summary>Deletes every quest, then draws as many new ones.</summary>
    public void ReplaceAllQuest()
    {
        int count = allActiveQuests.Count;
        DeleteAllQuest();
        for (int i = 0; i < count; i++)
            if (TakeQuestRandom(false) is null) break;
    }

    /// <summary>Saves the active list to "daily_quest".</summary>
    public void OnQuestUpdate()
    {
        if (!_started) return;
        UseProfile.DailyQuest = JsonSerializer.Serialize(allActiveQuests, Json);
    }

    // ---------------------------------------------------------------- arming

    private void Arm(QuestDataRuntime quest)
    {
        quest.owner = this;
        StartExpiryTimer(quest);
        if (quest.CheckExpire(false)) quest.RegisterListener();
    }

    /// <summary>Starts the quest's one-shot timer: at its expiry it is deleted and replaced. Real time, not game time.</summary>
    internal void StartExpiryTimer(QuestDataRuntime quest)
    {
        quest.owner = this;
        quest.expireSubscription?.Dispose();
        var timer = new ExpiryTimer(this, quest);
        _timers.Add(timer);
        quest.expireSubscription = timer;
    }

    protected override void Update()
    {
        if (_timers.Count == 0) return;
        var now = GameClock.ResistantNow;
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (i >= _timers.Count) continue;
            var timer = _timers[i];
            if (now <= timer.Quest.timeExpire) continue;
            timer.Dispose();
            if (allActiveQuests.Contains(timer.Quest))
            {
                Log.Info($"Quest {timer.Quest.questID} expired");
                DeleteQuest(timer.Quest, true);
            }
        }
    }

    /// <summary>The bus goes with each scene: listen again in the new one.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (!_started || IsDestroyed) return;
        if (_onQuestUpdate is not null) EventDispatcher.RegisterListener(EventID.QUEST_UPDATE, _onQuestUpdate);
        foreach (var quest in allActiveQuests)
            if (quest.CheckExpire(false)) quest.RegisterListener();
    }

    protected override void OnDestroy()
    {
        if (_sceneHooked) SceneManager.SceneLoaded -= OnSceneLoaded;
        _sceneHooked = false;
        _timers.Clear();
    }

    // ---------------------------------------------------------------- stored list

    /// <summary>
    /// Reads the stored list. A list that does not read gives none; an entry that does not read, or names a
    /// kind or condition that does not exist, is dropped alone. Each log line says what was dropped.
    /// </summary>
    internal List<QuestDataRuntime> Restore(string text, GiftDatabase gifts)
    {
        var list = new List<QuestDataRuntime>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        JsonArray? array;
        try
        {
            array = JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException ex)
        {
            Log.Error($"Quest: the stored quests do not read ({ex.Message}); starting with new quests");
            return list;
        }
        if (array is null)
        {
            Log.Error("Quest: the stored quests are not a list; starting with new quests");
            return list;
        }
        foreach (var node in array)
        {
            QuestDataRuntime quest;
            try
            {
                quest = new QuestDataRuntime(node?.ToJsonString() ?? "null");
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
            {
                Log.Warning($"Quest: a stored quest does not read ({ex.Message}); it is dropped");
                continue;
            }
            if (!Enum.IsDefined(quest.questID) || quest.questConditions is not { Count: > 0 } || quest.questRewards is null ||
                quest.questConditions.Any(c => c is null || !Enum.IsDefined(c.questConditionId) || c.startAmount < 0) ||
                quest.questRewards.Any(r => r is null))
            {
                Log.Warning($"Quest: a stored quest ({quest.questID}) is not a valid quest; it is dropped");
                continue;
            }
            quest.textDescription ??= "";
            var data = _questDatabase.FirstOrDefault(q => q.id == quest.questID);
            quest.Icon = QuestArt.QuestIcon(quest.questID, data?.icon);
            foreach (var reward in quest.questRewards)
            {
                reward.Icon = QuestArt.RewardIcon(reward.giftType, gifts);
                reward.RewardAnim = gifts.GetAnimItem(reward.giftType);
            }
            list.Add(quest);
        }
        return list;
    }

    private sealed class ExpiryTimer(QuestController owner, QuestDataRuntime quest) : IDisposable
    {
        public QuestDataRuntime Quest { get; } = quest;
        public void Dispose() => owner._timers.Remove(this);
    }
}
