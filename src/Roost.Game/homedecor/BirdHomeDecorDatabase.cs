using System.Globalization;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>The care birds' names. A bird's pieces are stored under "quantity_piece_" + its member name.</summary>
public enum BirdName
{
    Special = 0,
    Spix = 1,
    Andes = 2,
    Mono = 3,
    Grecia = 4,
    Grus = 5,
    Loria = 6,
    Ailurus = 7,
    Bengal = 8,
    Felis = 9,
    Xenos = 10,
    Cepheus = 11,
    Sharos = 12,
}

/// <summary>A care bird's rarity; it sets the level a bird starts at.</summary>
public enum BirdHomeDecorType
{
    Normal = 0,
    Rare = 1,
    Epic = 2,
}

/// <summary>The care birds' limits.</summary>
public static class Constants
{
    public const int MAX_STAR_BIRD_HOME_DECOR = 5;
    public const int MAX_LEVEL_PER_STAR = 25;
    public const int MAX_LEVEL_BIRD_HOME_DECOR = 125;
}

/// <summary>The catalog of care birds, in catalog order, with the special pieces that stand in for any bird's own.</summary>
public sealed class BirdHomeDecorDatabase
{
    public BirdPieceData specialPiece = new() { pieceType = BirdName.Special };
    public List<BirdHomeDecorData> listBirdHomeDecor = new();

    /// <summary>The first bird with that catalog id, or null.</summary>
    public BirdHomeDecorData? GetBird(int id) => listBirdHomeDecor.FirstOrDefault(b => b.id == id);

    /// <summary>The first bird of that kind, or null.</summary>
    public BirdHomeDecorData? GetBird(BirdName name) => listBirdHomeDecor.FirstOrDefault(b => b.birdName == name);

    /// <summary>Adds pieces to the first bird whose catalog id matches; nothing when none does. isSync has no effect.</summary>
    public void UpdateBirdPiece(int id, int amount, bool isSync)
    {
        GetBird(id)?.birdPieceData.Claim(amount, isSync);
    }

    /// <summary>Adds to the special pieces.</summary>
    public void ClaimSpecialPiece(int amount)
    {
        specialPiece.Claim(amount, true);
    }

    /// <summary>Takes special pieces (never below none).</summary>
    public void ConsumeSpecialPiece(int amount) => specialPiece.Consume(amount, true);

    /// <summary>The first bird of the catalog, or null.</summary>
    public BirdHomeDecorData? GetFirstBird() => listBirdHomeDecor.FirstOrDefault();
}

/// <summary>A care bird's base stats.</summary>
public sealed class BirdHomeDecorStat
{
    public BirdHomeDecorType birdType;
    public GiftType birdName;
    /// <summary>Energy points of a full stomach before level bonuses.</summary>
    public int energyUp;
    /// <summary>Survival points before level bonuses.</summary>
    public int energySurvival;
    public int scoreHappy;
    /// <summary>Points lost per second.</summary>
    public float decreaseEnergy = 1f / 60f;

    /// <summary>The level a bird of this rarity starts at.</summary>
    [JsonIgnore] public int BaseLevel => birdType switch
    {
        BirdHomeDecorType.Rare => 26,
        BirdHomeDecorType.Epic => 51,
        _ => 1,
    };

    /// <summary>
    /// Seconds one energy or survival point lasts. The stored need moments, the catch-up after a restart and the
    /// live ticks all count with it, so they never drift apart. A rate that is not a positive number counts as
    /// one point a minute.
    /// </summary>
    [JsonIgnore]
    public double SecondsPerPoint => decreaseEnergy > 0 && float.IsFinite(decreaseEnergy) && 1.0 / decreaseEnergy <= 86400.0
        ? Math.Round(1.0 / decreaseEnergy, 3) // a rate of 1/60 stored in single precision is one point per 60 s, not 60.0000024
        : 60.0;
}

/// <summary>Level-up bonuses.</summary>
public sealed class BirdBonusStat : IEquatable<BirdBonusStat>
{
    public int bonusEnergyUp;
    public int bonusEnergySurvival;
    public int bonusScoreHappy;

    public bool Equals(BirdBonusStat? other) =>
        other is not null && other.GetType() == GetType() && bonusEnergyUp == other.bonusEnergyUp
        && bonusEnergySurvival == other.bonusEnergySurvival && bonusScoreHappy == other.bonusScoreHappy;

    public override bool Equals(object? obj) => Equals(obj as BirdBonusStat);
    public override int GetHashCode() => HashCode.Combine(bonusEnergyUp, bonusEnergySurvival, bonusScoreHappy);
}

/// <summary>One row of a bird's level table: the price of reaching <see cref="level"/> and its bonus.</summary>
public sealed class BirdUpdateData
{
    public int level;
    public int coin;
    public int gem;
    public BirdBonusStat bonusStat = new();
}

/// <summary>A bird's level table.</summary>
public sealed class BirdHomeDecorUpdateData
{
    public List<BirdUpdateData> listUpdateData = new();

    private BirdUpdateData? Row(int level) => listUpdateData.LastOrDefault(r => r.level == level);

    /// <summary>Energy bonuses summed over every row up to the level; the happy part of the last such row.</summary>
    public BirdBonusStat GetTotalBonusStat(int level)
    {
        var total = new BirdBonusStat();
        foreach (var row in listUpdateData)
        {
            if (row.level > level) continue;
            total.bonusEnergyUp = Counters.Add(total.bonusEnergyUp, row.bonusStat.bonusEnergyUp);
            total.bonusEnergySurvival = Counters.Add(total.bonusEnergySurvival, row.bonusStat.bonusEnergySurvival);
            total.bonusScoreHappy = row.bonusStat.bonusScoreHappy;
        }
        return total;
    }

    public int GetTotalBonusEnergyUp(int level) => GetTotalBonusStat(level).bonusEnergyUp;
    public int GetTotalBonusEnergySurvival(int level) => GetTotalBonusStat(level).bonusEnergySurvival;

    /// <summary>The bonus of the level below (the row whose level + 1 is the given level); zero for level 0.</summary>
    public BirdBonusStat GetPrevBonusStat(int level) =>
        level == 0 ? new BirdBonusStat() : Row(level - 1)?.bonusStat ?? new BirdBonusStat();

    /// <summary>Appends a level row.</summary>
    public void AddBonusStat(BirdUpdateData row) => listUpdateData.Add(row);

    /// <summary>Empties the level table.</summary>
    public void ClearData() => listUpdateData.Clear();

    /// <summary>The bonus of the next level (zero at the top level or when the table has no row for it).</summary>
    public BirdBonusStat GetNextBonusStat(int level) =>
        level == Constants.MAX_LEVEL_BIRD_HOME_DECOR ? new BirdBonusStat() : Row(level + 1)?.bonusStat ?? new BirdBonusStat();

    public int GetNextBonusEnergyUp(int level) => GetNextBonusStat(level).bonusEnergyUp;
    public int GetNextBonusEnergySurvival(int level) => GetNextBonusStat(level).bonusEnergySurvival;

    public int GetBonusScoreHappy(int level) =>
        GetNextBonusStat(level).bonusScoreHappy - GetNextBonusStat(level - 1).bonusScoreHappy;

    /// <summary>The happy score of exactly that level; 0 when the table has no row for it.</summary>
    public int GetBaseScoreHappy(int level) => Row(level)?.bonusStat.bonusScoreHappy ?? 0;

    public int GetCoinUpdate(int currentLevel) => Row(currentLevel + 1)?.coin ?? 0;
    public int GetGemUpdate(int currentLevel) => Row(currentLevel + 1)?.gem ?? 0;
}

/// <summary>One evolve price: what a bird pays to reach <see cref="star"/>.</summary>
public sealed class BirdEvolveData
{
    public int star;
    public int gem;
    public int piece;
}

public sealed class BirdHomeDecorEvolveData
{
    public List<BirdEvolveData> listEvolveData = new();

    /// <summary>The price of evolving a bird of this star (the row of the next star), or null.</summary>
    public BirdEvolveData? GetBirdEvolveData(int currentStar) => listEvolveData.LastOrDefault(r => r.star == currentStar + 1);

    /// <summary>Empties the evolve table.</summary>
    public void ClearData() => listEvolveData.Clear();
}

/// <summary>One rescue price, by the bird's star.</summary>
public sealed class ResuceBirData
{
    public int star;
    public int coin;
    public int gem;
}

public sealed class BirdHomeDecorResuceatabase
{
    public List<ResuceBirData> lsResuceBirData = new();

    public ResuceBirData? GetResuceBirData(int star) => lsResuceBirData.FirstOrDefault(r => r.star == star);
}

/// <summary>One care bird of the catalog, with its stored level, need moments and pieces.</summary>
public sealed class BirdHomeDecorData : IEquatable<BirdHomeDecorData>
{
    /// <summary>Catalog id; the roster and the owned list refer to birds by it.</summary>
    public int id;

    /// <summary>The bird's grant kind; its member name forms the bird's keys.</summary>
    public GiftType giftName;

    public BirdName birdName;
    public TypeBuy typeBuy = TypeBuy.Free;

    /// <summary>The bird's picture and its animated display, inside the content packs.</summary>
    public AssetBundleContent? icon;
    public AssetBundleContent? animation;

    /// <summary>Campaign level that must be passed before the bird unlocks.</summary>
    public int levelUnlock;

    public BirdHomeDecorStat stat = new();
    public BirdPieceData birdPieceData = new();
    public BirdHomeDecorUpdateData updateData = new();
    public BirdHomeDecorEvolveData evolveData = new();
    public BirdHomeDecorResuceatabase resuceBirData = new();

    private int _currentEnergyUp;
    private int _currentEnergySurvival;

    private string LevelKey => StringHelper.LEVEL_BIRD_ + giftName;
    private string HungryKey => StringHelper.TIME_BIRD_HUNGRY_ + giftName;
    private string SickKey => StringHelper.TIME_BIRD_SICK_ + giftName;

    private static DateTime Now => GameClock.ResistantNow;

    // ---------------------------------------------------------------- level and star

    /// <summary>The bird's level; a bird never levelled reads its rarity's base level (nothing is written).</summary>
    [JsonIgnore]
    public int CurrentLevel
    {
        get => CorvelPlayerPrefs.GetInt(LevelKey, stat.BaseLevel);
        set
        {
            CorvelPlayerPrefs.SetInt(LevelKey, value);
            CorvelPlayerPrefs.Save();
        }
    }

    /// <summary>Whether the level was ever stored.</summary>
    [JsonIgnore] public bool HasStoredLevel => CorvelPlayerPrefs.HasKey(LevelKey);

    [JsonIgnore]
    public int CurrentStar
    {
        get
        {
            int level = CurrentLevel;
            int star = level / Constants.MAX_LEVEL_PER_STAR + (level % Constants.MAX_LEVEL_PER_STAR != 0 ? 1 : 0);
            return Math.Clamp(star, 1, Constants.MAX_STAR_BIRD_HOME_DECOR);
        }
    }

    [JsonIgnore]
    public int CurrentLevelPerStar
    {
        get
        {
            int level = CurrentLevel;
            if (level == 0) return 0;
            return level % Constants.MAX_LEVEL_PER_STAR == 0 ? Constants.MAX_LEVEL_PER_STAR : level % Constants.MAX_LEVEL_PER_STAR;
        }
    }

    // ---------------------------------------------------------------- energies

    [JsonIgnore] public int BaseEnergyUp => Counters.Add(stat.energyUp, updateData.GetTotalBonusStat(CurrentLevel).bonusEnergyUp);
    [JsonIgnore] public int BaseEnergySurvival => Counters.Add(stat.energySurvival, updateData.GetTotalBonusStat(CurrentLevel).bonusEnergySurvival);

    /// <summary>What one feed adds to the happy score.</summary>
    [JsonIgnore]
    public int BaseScoreHappy
    {
        get
        {
            int level = CurrentLevel;
            return level == 0 ? stat.scoreHappy : updateData.GetBaseScoreHappy(level);
        }
    }

    [JsonIgnore] public int CurrentEnergyUp { get => _currentEnergyUp; set => _currentEnergyUp = Math.Max(0, value); }
    [JsonIgnore] public int CurrentEnergySurvival { get => _currentEnergySurvival; set => _currentEnergySurvival = Math.Max(0, value); }

    // ---------------------------------------------------------------- need moments

    /// <summary>The moment energy reaches 0; a missing or unreadable key stores now and reads now.</summary>
    [JsonIgnore] public DateTime TimeBirdHungry { get => ReadMoment(HungryKey); set => WriteMoment(HungryKey, value); }

    /// <summary>The moment survival reaches 0; a missing or unreadable key stores now and reads now.</summary>
    [JsonIgnore] public DateTime TimeBirdSick { get => ReadMoment(SickKey); set => WriteMoment(SickKey, value); }

    /// <summary>The stored text of a moment: the decimal 64-bit binary form of the date.</summary>
    public static string MomentText(DateTime date) => date.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment; false for text that is not a decimal 64-bit date.</summary>
    public static bool TryParseMoment(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text) || !long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary))
            return false;
        try
        {
            date = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private DateTime ReadMoment(string key)
    {
        if (CorvelPlayerPrefs.HasKey(key))
        {
            var text = CorvelPlayerPrefs.GetString(key, "");
            if (TryParseMoment(text, out var date)) return date;
            Log.Warning($"Care bird {birdName}: \"{key}\" holds '{Log.Clip(text)}', not a stored time; it is set to now");
        }
        var now = Now;
        WriteMoment(key, now);
        return now;
    }


    private static void WriteMoment(string key, DateTime value)
    {
        CorvelPlayerPrefs.SetString(key, MomentText(value));
        CorvelPlayerPrefs.Save();
    }

    private DateTime After(DateTime from, double points) => from.AddSeconds(Math.Clamp(points * stat.SecondsPerPoint, -1e9, 1e9));

    /// <summary>Survival time of a full bird, in seconds of the bird's clock.</summary>
    private double SurvivalSeconds => BaseEnergySurvival * stat.SecondsPerPoint;

    [JsonIgnore] public DateTime CaculateTimeWeakness => TimeBirdHungry;
    [JsonIgnore] public DateTime CaculateTimeBeforeSick50 => TimeBirdHungry.AddSeconds(0.5 * SurvivalSeconds);
    [JsonIgnore] public DateTime CaculateTimeBeforeSick10 => TimeBirdHungry.AddSeconds(0.9 * SurvivalSeconds);
    [JsonIgnore] public DateTime CaculateTimeSick => TimeBirdHungry.AddSeconds(SurvivalSeconds);

    /// <summary>Hungry after a full stomach from now.</summary>
    public void CanculateBirdHuggry() => TimeBirdHungry = After(Now, BaseEnergyUp);

    /// <summary>Sick after a full stomach and full survival from now.</summary>
    public void CanculateBirdSick() => TimeBirdSick = After(Now, (double)BaseEnergySurvival + BaseEnergyUp);

    /// <summary>Full stomach and full survival from now on.</summary>
    public void ResetDataBird()
    {
        CurrentEnergySurvival = BaseEnergySurvival;
        CurrentEnergyUp = BaseEnergyUp;
        CanculateBirdHuggry();
        CanculateBirdSick();
    }

    /// <summary>
    /// Derives the two energies from the stored moments at the current time: points left until hungry, and, once
    /// hungry, survival points left until sick. A clock set back before the last feed gives no more than a full bird.
    /// </summary>
    public void CalculateData()
    {
        var now = Now;
        long toHungry = TimeManager.CaculateTime2(now, TimeBirdHungry);
        int e = Points(toHungry);
        _currentEnergyUp = Math.Min(e, Math.Max(0, BaseEnergyUp));
        if (e > 0)
        {
            CurrentEnergySurvival = BaseEnergySurvival;
            return;
        }
        long toSick = TimeManager.CaculateTime2(now, TimeBirdSick);
        CurrentEnergySurvival = Math.Min(Points(toSick), Math.Max(0, BaseEnergySurvival));
    }

    private int Points(long seconds)
    {
        if (seconds <= 0) return 0;
        double points = seconds / stat.SecondsPerPoint;
        return points >= int.MaxValue ? int.MaxValue : (int)points;
    }

    // ---------------------------------------------------------------- prices, level up, evolve

    public int GetCoinUpdate() => updateData.GetCoinUpdate(CurrentLevel);
    public int GetGemUpdate() => updateData.GetGemUpdate(CurrentLevel);

    /// <summary>A base record of the bird's level; the catalog keeps none, so there is never one.</summary>
    public BirdUpdateData? GetCurrentBaseData() => null;

    /// <summary>One level up (the caller has charged the price). A bird not yet hungry keeps the new survival bonus.</summary>
    public void UpdateLevel()
    {
        int level = CurrentLevel;
        if (level >= Constants.MAX_LEVEL_BIRD_HOME_DECOR)
        {
            Log.Warning($"Care bird {birdName} is at the top level {level}; no level up");
            return;
        }
        int bonusSurvival = updateData.GetNextBonusEnergySurvival(level);
        CurrentLevel = level + 1;
        if (CurrentEnergyUp > 0 && bonusSurvival != 0)
            TimeBirdSick = After(TimeBirdSick, bonusSurvival);
    }

    /// <summary>
    /// Pays an evolve with pieces (own ones first, special ones for the rest) and gems and goes one level up.
    /// Without an evolve row for the next star, or without the pieces or gems, nothing changes and
    /// <paramref name="onFail"/> runs. <paramref name="onDone"/> runs after either.
    /// </summary>
    public void Evolve(Action? onSuccess, Action? onFail, Action? onDone)
    {
        try
        {
            var row = evolveData.GetBirdEvolveData(CurrentStar);
            if (row is null)
            {
                Log.Warning($"Care bird {birdName}: no evolve price for star {CurrentStar + 1}; nothing changed");
                onFail?.Invoke();
                return;
            }
            var special = DataContain.Current.birdHomeDecorDatabase.specialPiece;
            int need = Math.Max(0, row.piece), own = birdPieceData.Quantity;
            if ((long)own + special.Quantity < need || UseProfile.Gem < row.gem)
            {
                Log.Info($"Care bird {birdName}: not enough pieces or gems to evolve");
                onFail?.Invoke();
                return;
            }
            if (own < need)
            {
                special.Consume(need - own, true);
                birdPieceData.Consume(own, true);
            }
            else
            {
                birdPieceData.Consume(need, true);
            }
            UseProfile.Gem -= row.gem;
            try
            {
                DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, FlowType.Sink, "evolve", "evolve_bird", "gem", row.gem);
            }
            catch (Exception ex)
            {
                Log.Error("Evolve resource log failed: " + ex.Message);
            }
            UpdateLevel();
            onSuccess?.Invoke();
        }
        finally
        {
            onDone?.Invoke();
        }
    }

    public bool Equals(BirdHomeDecorData? other) => other is not null && other.GetType() == GetType() && other.id == id;
    public override bool Equals(object? obj) => Equals(obj as BirdHomeDecorData);
    public override int GetHashCode() => id;
}

/// <summary>A kind of bird piece and the player's count of it.</summary>
public sealed class BirdPieceData
{
    public BirdName pieceType;
    public AssetBundleContent? icon;

    private string Key => StringHelper.QUANTITY_PIECE_ + pieceType;

    /// <summary>Pieces owned; stored under "quantity_piece_" + the kind's name through the versioned store.</summary>
    [JsonIgnore]
    public int Quantity
    {
        get => CorvelPlayerPrefs.GetInt(Key, 0);
        set
        {
            CorvelPlayerPrefs.SetInt(Key, value);
            CorvelPlayerPrefs.Save();
        }
    }

    /// <summary>Adds pieces. isSync has no effect.</summary>
    public void Claim(int amount, bool isSync)
    {
        _ = isSync;
        Quantity = Counters.Add(Quantity, amount);
    }

    /// <summary>Spends pieces: the count never rises and never goes below 0. isSync has no effect.</summary>
    public void Consume(int amount, bool isSync)
    {
        _ = isSync;
        int count = Quantity;
        Quantity = (int)Math.Clamp((long)count - amount, 0, Math.Max(count, 0));
    }
}
