using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>The achievements, in catalog order. The values are stored in "achievement_progress".</summary>
public enum AchievementId
{
    Pass100LevelCampaign = 0,
    Pass500LevelCampaign = 1,
    Pass1000LevelCampaign = 2,
    BirdBranchTheme5 = 3,
    BirdBranchTheme10 = 4,
    UpdateBirdStar1 = 5,
    UpdateBirdStar2 = 6,
    UpdateBirdStar3 = 7,
    UpdateBirdStar4 = 8,
    UpdateBirdStar5 = 9,
    OwnDecorPack1 = 10,
    OwnDecorPack2 = 11,
    OwnDecorPack3 = 12,
    OwnDecorPack4 = 13,
    OwnDecorPack5 = 14,
    OwnDecorPack6 = 15,
    OwnDecorPack7 = 16,
    OwnDecorPack8 = 17,
    MaxHappyScore100 = 18,
    MaxHappyScore500 = 19,
    MaxHappyScore1000 = 20,
}

/// <summary>The player's totals the achievements are judged on. Stored as JSON under "achievement_tracker".</summary>
public sealed class AchievementTracker
{
    public const int PackCount = 8;

    public int levelPass;
    public int birdSkin;
    public int branchSkin;
    public int themeSkin;
    public int birdMaxStar;

    /// <summary>One flag per decoration style, <see cref="ConceptType.Basic"/> first: every item of it is owned.</summary>
    public bool[] fullDecorPack = new bool[PackCount];

    public int maxHappyPoint;

    /// <summary>Fills the tracker from the current profile: levels passed, the three skin counts and the pack flags; stars and happy score start at zero.</summary>
    public void Init()
    {
        levelPass = CheckLevelPass();
        birdSkin = UseProfile.OwnedBirdSkin?.Count ?? 0;
        branchSkin = UseProfile.OwnedBranchSkin?.Count ?? 0;
        themeSkin = UseProfile.OwnedThemeSkin?.Count ?? 0;
        fullDecorPack = AchievementController.DecorPackOwn(DataContain.Current.decorationDatabase);
        birdMaxStar = 0;
        maxHappyPoint = 0;
    }

    /// <summary>Campaign levels passed: the level to play minus one.</summary>
    public static int CheckLevelPass() => Math.Max(0, UseProfile.CurrentLevel - 1);
}

/// <summary>One achievement's state: claimable once its condition held, claimed once paid.</summary>
public sealed class AchievementDataRuntime
{
    public AchievementId id;
    public bool isClaim;
    public bool isCanClaim;
    public string textDescription = "";
    public List<AchievementRewardRuntime> rewardList = new();

    [JsonIgnore] public Sprite? Icon;
}

/// <summary>One reward of an achievement, its amount drawn when the record was made.</summary>
public sealed class AchievementRewardRuntime
{
    public GiftType giftType;
    public int amount;

    [JsonIgnore] public Sprite? Icon;
    [JsonIgnore] public GameObject? RewardAnim;

    /// <summary>Grants the reward (reason none, not saved here).</summary>
    public void Claim()
    {
        DataContain.Current.giftDatabase.Claim(giftType, amount, Reason.none, false);
        Log.Info($"CLAIM REWARD {giftType} x{amount}");
    }
}

/// <summary>A cell of an achievement list; no list shows achievements yet.</summary>
public sealed class AchievementItem : Component
{
}

/// <summary>
/// The achievements, a part of the app root: a tracker of the player's totals follows seven trigger events
/// and marks the 21 achievements claimable. Tracker and list are kept under "achievement_tracker" and
/// "achievement_progress". Nothing in the game starts it yet: <see cref="Init"/> is the start call.
/// </summary>
public sealed class AchievementController : Component
{
    internal static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public List<AchievementDataRuntime> achievementData = new();
    private AchievementTracker _tracker = new();

    private readonly List<(EventID id, Action<object?> listener)> _listeners = new();
    private bool _started;
    private bool _sceneHooked;

    public AchievementTracker Tracker => _tracker;
    public bool IsStarted => _started;

    /// <summary>Reads tracker and list, adds the catalog's new achievements, listens to the triggers and judges once.</summary>
    public void Init()
    {
        if (_started)
        {
            Log.Info("Achievements are already running");
            return;
        }
        _started = true;
        TrackerInit();
        InitAchievementData();
        RegisterAllListener();
        if (!_sceneHooked)
        {
            _sceneHooked = true;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }
        CheckFinishAchievement();
    }

    /// <summary>Reads the tracker; a missing, empty or unreadable one starts new. Written back at once.</summary>
    public void TrackerInit()
    {
        var text = UseProfile.AchievementTracker;
        _tracker = new AchievementTracker();
        if (!string.IsNullOrWhiteSpace(text))
        {
            try
            {
                var read = JsonSerializer.Deserialize<AchievementTracker>(text, Json);
                if (read is not null) _tracker = read;
            }
            catch (JsonException ex)
            {
                Log.Error($"Achievement: the stored tracker does not read ({ex.Message}); starting a new one");
            }
        }
        // A stored tracker from an older layout may carry fewer (or no) pack flags.
        if (_tracker.fullDecorPack is not { Length: AchievementTracker.PackCount })
        {
            var flags = new bool[AchievementTracker.PackCount];
            if (_tracker.fullDecorPack is { } old) Array.Copy(old, flags, Math.Min(old.Length, flags.Length));
            _tracker.fullDecorPack = flags;
        }
        SaveDataTracker();
    }

    /// <summary>Reads the list and appends a new record (rewards drawn once) for each catalog achievement it lacks.</summary>
    public void InitAchievementData()
    {
        var registry = DataContain.Current;
        achievementData = ReadProgress(UseProfile.AchievementProgress);
        foreach (var data in registry.achievementDatabase.allData)
        {
            var known = achievementData.FirstOrDefault(a => a.id == data.id);
            if (known is not null)
            {
                known.Icon = string.IsNullOrEmpty(data.icon) ? null : Resources.Load<Sprite>(data.icon);
                known.textDescription = data.textDescription;
                foreach (var reward in known.rewardList)
                {
                    reward.Icon = QuestArt.RewardIcon(reward.giftType, registry.giftDatabase);
                    reward.RewardAnim = registry.giftDatabase.GetAnimItem(reward.giftType);
                }
                continue;
            }
            var record = new AchievementDataRuntime
            {
                id = data.id,
                Icon = string.IsNullOrEmpty(data.icon) ? null : Resources.Load<Sprite>(data.icon),
                textDescription = data.textDescription,
            };
            foreach (var reward in data.achievementRewards)
            {
                record.rewardList.Add(new AchievementRewardRuntime
                {
                    giftType = reward.type,
                    amount = reward.amount,
                    Icon = QuestArt.RewardIcon(reward.type, registry.giftDatabase),
                    RewardAnim = registry.giftDatabase.GetAnimItem(reward.type),
                });
            }
            achievementData.Add(record);
            SaveAchievementProgress();
        }
    }

    /// <summary>The seven trigger listeners; each updates the tracker, saves it and judges the achievements.</summary>
    public void RegisterAllListener()
    {
        if (_listeners.Count == 0)
        {
            _listeners.Add((EventID.PASS_LEVEL, _ => Track(t => t.levelPass = AchievementTracker.CheckLevelPass())));
            _listeners.Add((EventID.OWN_BIRD_SKIN, _ => Track(t => t.birdSkin = UseProfile.OwnedBirdSkin?.Count ?? 0)));
            _listeners.Add((EventID.OWN_BRANCH_SKIN, _ => Track(t => t.branchSkin = UseProfile.OwnedBranchSkin?.Count ?? 0)));
            _listeners.Add((EventID.OWN_THEME_SKIN, _ => Track(t => t.themeSkin = UseProfile.OwnedThemeSkin?.Count ?? 0)));
            _listeners.Add((EventID.UPSTAR_BIRD, p => TrackMax(p, EventID.UPSTAR_BIRD, v => _tracker.birdMaxStar = Math.Max(_tracker.birdMaxStar, v))));
            _listeners.Add((EventID.OWN_DECOR, _ => Track(t => t.fullDecorPack = DecorPackOwn(DataContain.Current.decorationDatabase))));
            _listeners.Add((EventID.UPDATE_HAPPY_POINT, p => TrackMax(p, EventID.UPDATE_HAPPY_POINT, v => _tracker.maxHappyPoint = Math.Max(_tracker.maxHappyPoint, v))));
        }
        foreach (var (id, listener) in _listeners) EventDispatcher.RegisterListener(id, listener);
    }

    private void Track(Action<AchievementTracker> update)
    {
        update(_tracker);
        SaveDataTracker();
        CheckFinishAchievement();
    }

    private void TrackMax(object? param, EventID id, Action<int> update)
    {
        if (!QuestConditionRuntime.TryCount(param, out int value))
        {
            Log.Warning($"Achievement: {id} came with '{param}', not a whole number; nothing tracked");
            return;
        }
        Track(_ => update(value));
    }

    /// <summary>Marks every unclaimed achievement whose condition holds as claimable (never unmarks), then saves the list.</summary>
    public void CheckFinishAchievement()
    {
        foreach (var record in achievementData)
        {
            if (record.isClaim) continue;
            if (IsReached(record.id, _tracker)) record.isCanClaim = true;
        }
        SaveAchievementProgress();
    }

    /// <summary>
    /// Whether the tracker's totals meet an achievement's condition. The campaign ones ask for one level more
    /// than their names: 101, 501 and 1001 levels passed.
    /// </summary>
    public static bool IsReached(AchievementId id, AchievementTracker t) => id switch
    {
        AchievementId.Pass100LevelCampaign => t.levelPass >= 101,
        AchievementId.Pass500LevelCampaign => t.levelPass >= 501,
        AchievementId.Pass1000LevelCampaign => t.levelPass >= 1001,
        AchievementId.BirdBranchTheme5 => Math.Min(t.birdSkin, Math.Min(t.branchSkin, t.themeSkin)) >= 5,
        AchievementId.BirdBranchTheme10 => Math.Min(t.birdSkin, Math.Min(t.branchSkin, t.themeSkin)) >= 10,
        >= AchievementId.UpdateBirdStar1 and <= AchievementId.UpdateBirdStar5 => t.birdMaxStar >= id - AchievementId.UpdateBirdStar1 + 1,
        >= AchievementId.OwnDecorPack1 and <= AchievementId.OwnDecorPack8 =>
            t.fullDecorPack is { } flags && id - AchievementId.OwnDecorPack1 < flags.Length && flags[id - AchievementId.OwnDecorPack1],
        AchievementId.MaxHappyScore100 => t.maxHappyPoint >= 100,
        AchievementId.MaxHappyScore500 => t.maxHappyPoint >= 500,
        AchievementId.MaxHappyScore1000 => t.maxHappyPoint >= 1000,
        _ => false,
    };

    public void SaveDataTracker() => UseProfile.AchievementTracker = JsonSerializer.Serialize(_tracker, Json);

    public void SaveAchievementProgress() => UseProfile.AchievementProgress = JsonSerializer.Serialize(achievementData, Json);

    /// <summary>
    /// Per decoration style (Basic to Cyberpunk), whether the player owns every catalog item of it. The owned
    /// items are those of every decoration slot plus the bare owned list; an item owned twice counts once, and a
    /// style without catalog items is not complete.
    /// </summary>
    public static bool[] DecorPackOwn(DecorationDatabase catalog)
    {
        var flags = new bool[AchievementTracker.PackCount];
        var owned = new HashSet<DecorIden>();
        foreach (var type in Enum.GetValues<DecorType>())
            owned.UnionWith(DecorationDatabase.GetListOwnedDecorIden(type));
        owned.UnionWith(ReadBareOwned(UseProfile.OwnedDecorItem));

        var items = catalog.listDecorItem.SelectMany(slot => slot.data.Select(d => new DecorIden(d.type, d.conceptType))).ToHashSet();
        for (int slot = 0; slot < flags.Length; slot++)
        {
            var concept = (ConceptType)(slot + 1);
            var ofConcept = items.Where(i => i.conceptType == concept).ToList();
            flags[slot] = ofConcept.Count > 0 && ofConcept.All(owned.Contains);
        }
        return flags;
    }

    private static List<DecorIden> ReadBareOwned(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new List<DecorIden>();
        try
        {
            return JsonSerializer.Deserialize<List<DecorIden>>(text)?.Where(d => d is not null).ToList() ?? new List<DecorIden>();
        }
        catch (JsonException ex)
        {
            Log.Warning($"Achievement: the owned decoration list does not read ({ex.Message}); counting none");
            return new List<DecorIden>();
        }
    }

    /// <summary>
    /// Reads the stored list. A list that does not read gives a new one; a record that does not read, repeats an
    /// id or names an unknown one is dropped alone, keeping the others.
    /// </summary>
    internal static List<AchievementDataRuntime> ReadProgress(string text)
    {
        var list = new List<AchievementDataRuntime>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        JsonArray? array;
        try
        {
            array = JsonNode.Parse(text) as JsonArray;
        }
        catch (JsonException ex)
        {
            Log.Error($"Achievement: the stored progress does not read ({ex.Message}); starting a new list");
            return list;
        }
        if (array is null)
        {
            Log.Error("Achievement: the stored progress is not a list; starting a new list");
            return list;
        }
        foreach (var node in array)
        {
            AchievementDataRuntime? record;
            try
            {
                record = node?.Deserialize<AchievementDataRuntime>(Json);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
            {
                Log.Warning($"Achievement: a stored record does not read ({ex.Message}); it is dropped");
                continue;
            }
            if (record is null || !Enum.IsDefined(record.id) || list.Any(r => r.id == record.id))
            {
                Log.Warning($"Achievement: a stored record ({record?.id}) is not valid or repeats; it is dropped");
                continue;
            }
            record.rewardList ??= new List<AchievementRewardRuntime>();
            record.rewardList.RemoveAll(r => r is null);
            record.textDescription ??= "";
            list.Add(record);
        }
        return list;
    }

    /// <summary>The bus goes with each scene: listen again in the new one.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (_started && !IsDestroyed) RegisterAllListener();
    }

    protected override void OnDestroy()
    {
        if (_sceneHooked) SceneManager.SceneLoaded -= OnSceneLoaded;
        _sceneHooked = false;
    }
}
