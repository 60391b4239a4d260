using System.Text.Json.Serialization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.MiniGames;

/// <summary>A reward of the ladder: a gift type and its amount.</summary>
public sealed class Reward
{
    public GiftType giftType;
    public int amount;
}

/// <summary>One gift of the reward ladder.</summary>
public sealed class DataGiftMiniGame
{
    public int id;
    /// <summary>Event points needed to claim it.</summary>
    public int point;
    public Reward reward = new();
    /// <summary>Resource path of the gift's background in the claim panel.</summary>
    public string thumnailPath = "";
    /// <summary>Resource path of the gift's background in its strip cell.</summary>
    public string thumnailDecorPath = "";
    /// <summary>What a special prize gives instead when the player owns it: one reward for a branch or theme, two for a bird skin.</summary>
    public List<Reward> rewardExtral = new();

    [JsonIgnore] public Sprite? thumnail => string.IsNullOrEmpty(thumnailPath) ? null : Resources.Load<Sprite>(thumnailPath);
    [JsonIgnore] public Sprite? thumnailDecor => string.IsNullOrEmpty(thumnailDecorPath) ? null : Resources.Load<Sprite>(thumnailDecorPath);
}

/// <summary>
/// A reward ladder: its gifts with ids 0 upward in list order. The views take gifts 7, 8 and 9 to be the branch, theme
/// and bird-skin prizes and gift 9's picture for the completed look.
/// </summary>
public class GiftMiniGame
{
    public List<DataGiftMiniGame> lsDataGiftMiniGame = new();

    /// <summary>The first gift with that id, or none.</summary>
    public DataGiftMiniGame? GetGift(int id)
    {
        foreach (var gift in lsDataGiftMiniGame)
            if (gift.id == id) return gift;
        return null;
    }

    public DataGiftMiniGame? Last => lsDataGiftMiniGame.Count == 0 ? null : lsDataGiftMiniGame[^1];

    private static readonly Dictionary<string, GiftMiniGame> Loaded = new(StringComparer.Ordinal);

    static GiftMiniGame()
    {
        Engine.Created += _ => { lock (Loaded) Loaded.Clear(); };
    }

    /// <summary>
    /// The ladder of a game from its catalog file, read once per run. A ladder whose ids do not run 0, 1, 2, ... in list
    /// order, or that lacks a replacement reward a special prize needs, is refused with a log line and the game shows
    /// an empty ladder.
    /// </summary>
    public static GiftMiniGame Of(EventGameInfo game)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(game.LadderFile, out var ladder)) return ladder;
            ladder = CatalogFile.Load<GiftMiniGame>(game.LadderFile);
            if (Check(ladder, game) is { } fault)
            {
                Log.Error($"Ladder {game.LadderFile} refused: {fault}");
                ladder = new GiftMiniGame();
            }
            Loaded[game.LadderFile] = ladder;
            return ladder;
        }
    }

    /// <summary>What is wrong with a ladder, or null when it is sound.</summary>
    public static string? Check(GiftMiniGame ladder, EventGameInfo game)
    {
        for (int i = 0; i < ladder.lsDataGiftMiniGame.Count; i++)
        {
            var gift = ladder.lsDataGiftMiniGame[i];
            if (gift.id != i) return $"entry {i} has id {gift.id}";
            if (gift.point < 0) return $"gift {i} needs {gift.point} points";
            if (gift.reward.amount < 0) return $"gift {i} gives {gift.reward.amount}";
            int extras = gift.reward.giftType == game.SkinPrize ? 2 : game.IsSpecialPrize(gift.reward.giftType) ? 1 : 0;
            if (gift.rewardExtral.Count < extras) return $"gift {i} ({gift.reward.giftType}) has {gift.rewardExtral.Count} replacement rewards, needs {extras}";
        }
        return null;
    }
}
