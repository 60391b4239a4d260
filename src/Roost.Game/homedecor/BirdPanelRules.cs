using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>Which buttons the panel shows for a bird.</summary>
[Flags]
public enum BirdPanelButtons
{
    None = 0,
    Upgrade = 1,
    Evolve = 2,
    MaxLevel = 4,
    BuyIap = 8,
}

/// <summary>The bird panel's rules, apart from the screen.</summary>
public static class BirdPanelRules
{
    public const string Bonus = "<color=#FFFF33>";

    /// <summary>Upgrades inside a star, evolve at its top, the max-level note at the very top; a bird sold for money shows only its buy button.</summary>
    public static BirdPanelButtons ButtonsFor(int level, int levelPerStar, bool isInapp)
    {
        if (isInapp) return BirdPanelButtons.BuyIap;
        if (levelPerStar < Constants.MAX_LEVEL_PER_STAR) return BirdPanelButtons.Upgrade;
        return level >= Constants.MAX_LEVEL_BIRD_HOME_DECOR ? BirdPanelButtons.MaxLevel : BirdPanelButtons.Evolve;
    }

    /// <summary>A Normal bird may be fed once its energy is down to half (integer half) or less.</summary>
    public static bool CanFeedNormal(int currentEnergyUp, int baseEnergyUp) => currentEnergyUp <= baseEnergyUp / 2;

    /// <summary>A value with the next level's bonus in yellow when there is one.</summary>
    public static string WithBonus(int value, int bonus) =>
        bonus > 0 ? $"{value.ToString(CultureInfo.InvariantCulture)} {Bonus}+{bonus.ToString(CultureInfo.InvariantCulture)}</color>" : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bird's name: its gift name without the "Bird" prefix.</summary>
    public static string NameOf(BirdHomeDecorData bird)
    {
        var n = bird.giftName.ToString();
        return n.StartsWith("Bird", StringComparison.Ordinal) ? n[4..] : bird.birdName.ToString();
    }

    /// <summary>The product that sells a care bird for money, or null for a bird with none.</summary>
    public static TypePackIAP? ProductOf(BirdHomeDecorData bird) => bird.giftName switch
    {
        GiftType.BirdCepheus => TypePackIAP.Pack_Bird_Cepheus,
        GiftType.BirdSharos => TypePackIAP.Pack_Bird_Sharos,
        _ => null,
    };

    /// <summary>Two digits for a piece count: "07", "12", "120".</summary>
    public static string FormatPieceNumber(int n) => n is >= 0 and < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stats of the level after this one (what an upgrade or an evolve gives).</summary>
    public static (int energyUp, int energySurvival, int scoreHappy) StatsAfter(BirdHomeDecorData bird)
    {
        int level = bird.CurrentLevel;
        var next = bird.updateData.GetNextBonusStat(level);
        int happyNext = level >= Constants.MAX_LEVEL_BIRD_HOME_DECOR ? bird.BaseScoreHappy : bird.updateData.GetBaseScoreHappy(level + 1);
        return (Counters.Add(bird.BaseEnergyUp, next.bonusEnergyUp), Counters.Add(bird.BaseEnergySurvival, next.bonusEnergySurvival), happyNext);
    }
}
