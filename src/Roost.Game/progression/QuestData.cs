using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>The kinds of daily quest. The values are stored in "daily_quest".</summary>
public enum QuestID
{
    Feeding = 0,
    Shower = 1,
    Grooming = 2,
    PlayMusic = 3,
    Update = 4,
    UpStar = 5,
    Unlock = 6,
    Awake = 7,
    Defuse = 8,
    PassLevel = 9,
    OpenChest = 10,
}

/// <summary>What a quest condition counts; same members and values as <see cref="QuestID"/>.</summary>
public enum QuestConditionId
{
    Feeding = 0,
    Shower = 1,
    Grooming = 2,
    PlayMusic = 3,
    Update = 4,
    UpStar = 5,
    Unlock = 6,
    Awake = 7,
    Defuse = 8,
    PassLevel = 9,
    OpenChest = 10,
}

/// <summary>How long a quest runs once drawn.</summary>
public enum QuestTimeExpire
{
    OneDay = 0,
    ThreeDay = 1,
    FiveDay = 2,
    OneWeek = 3,
    OneMonth = 4,
    OneYear = 5,
    /// <summary>The quest's own <see cref="QuestData.days"/>.</summary>
    Any = 1000,
}

/// <summary>The daily quest catalog, read from "quest_database.json".</summary>
public sealed class QuestDatabase
{
    /// <summary>Not read: rewards take their pictures from the registry's gift catalog.</summary>
    [JsonIgnore] public GiftDatabase? giftDatabase;

    public List<QuestData> listQuest = new();

    /// <summary>Fills every catalog reward's icon and animation from the gift catalog.</summary>
    public void InitRewardIcon(GiftDatabase gifts)
    {
        foreach (var quest in listQuest)
        foreach (var reward in quest.questRewards)
        {
            reward.icon = QuestArt.RewardIcon(reward.type, gifts);
            reward.rewardAnim = gifts.GetAnimItem(reward.type);
        }
    }
}

/// <summary>One quest of the catalog.</summary>
public sealed class QuestData
{
    public QuestID id;

    /// <summary>Art path of the quest's picture; empty for the picture of its kind.</summary>
    public string icon = "";

    /// <summary>A localisation key (or a plain text) with "{0}" for the total target.</summary>
    public string textDescription = "";

    public QuestTimeExpire questTimeExpire;

    /// <summary>The length in days when <see cref="questTimeExpire"/> is <see cref="QuestTimeExpire.Any"/>.</summary>
    public float days;

    public List<QuestCondition> questConditions = new();
    public List<GiftRewardShow> questRewards = new();

    /// <summary>The quest's length in days: fixed per kind, the quest's own days for Any, 0 for an unknown kind.</summary>
    [JsonIgnore]
    public float TimeExpire => questTimeExpire switch
    {
        QuestTimeExpire.OneDay => 1,
        QuestTimeExpire.ThreeDay => 3,
        QuestTimeExpire.FiveDay => 5,
        QuestTimeExpire.OneWeek => 7,
        QuestTimeExpire.OneMonth => 30,
        QuestTimeExpire.OneYear => 365,
        QuestTimeExpire.Any => days,
        _ => 0,
    };
}

/// <summary>One counted condition of a catalog quest.</summary>
public sealed class QuestCondition
{
    public QuestConditionId id;
    public bool isRange;

    /// <summary>The range of a ranged target; <see cref="maxAmount"/> is excluded.</summary>
    public int minAmount;
    public int maxAmount;
    public int amount;

    /// <summary>The target: a random whole number in [minAmount, maxAmount) when ranged (minAmount for an empty range), else amount.</summary>
    [JsonIgnore]
    public int Amount => !isRange ? amount : maxAmount > minAmount ? Random.Shared.Next(minAmount, maxAmount) : minAmount;
}

/// <summary>Pictures of the quests and their rewards, drawn by the game's art helpers.</summary>
public static class QuestArt
{
    /// <summary>The picture of a quest: its art path when it resolves, else the picture of its kind.</summary>
    public static Sprite? QuestIcon(QuestID id, string? path)
    {
        if (!string.IsNullOrEmpty(path))
        {
            var sprite = Resources.Load<Sprite>(path);
            if (sprite is not null) return sprite;
        }
        return id switch
        {
            QuestID.Feeding => GameArt.Bird(3),
            QuestID.Shower => GameArt.Bird(1),
            QuestID.Grooming => GameArt.Bird(4),
            QuestID.PlayMusic => GameArt.Bird(5),
            QuestID.Update => GameArt.Icon(ArtIcon.Sparkle),
            QuestID.UpStar => GameArt.Icon(ArtIcon.Star),
            QuestID.Unlock => GameArt.Icon(ArtIcon.Key),
            QuestID.Awake => GameArt.Bird(0, BirdFrame.Blink),
            QuestID.Defuse => GameArt.Icon(ArtIcon.Bomb),
            QuestID.PassLevel => GameArt.Icon(ArtIcon.Replay),
            QuestID.OpenChest => GameArt.Icon(ArtIcon.Coin),
            _ => GameArt.Icon(ArtIcon.Star),
        };
    }

    /// <summary>The picture of a reward: the gift catalog's, else the game's own icon of the kind.</summary>
    public static Sprite? RewardIcon(GiftType type, GiftDatabase? gifts)
    {
        var sprite = gifts?.GetIconItem(type);
        if (sprite is not null) return sprite;
        return type switch
        {
            GiftType.Coin => GameArt.Coin(),
            GiftType.Gem => GameArt.Gem(),
            GiftType.AddBranch => GameArt.Icon(ArtIcon.AddBranch),
            GiftType.Return => GameArt.Icon(ArtIcon.Undo),
            GiftType.RemoveBomb => GameArt.Icon(ArtIcon.Bomb),
            _ => GameArt.Icon(ArtIcon.Star),
        };
    }
}
