using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using System.Numerics;
using System.Text.Json.Serialization;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The decoration room's slots. The values are stored.</summary>
public enum DecorType
{
    Wall = 0,
    Ceil = 1,
    Floor = 2,
    Shelf = 3,
    Bough = 4,
    Swing = 5,
    Plants = 6,
    SmallTreeHouse = 7,
    BigTreeHouse = 8,
    SmallRug = 9,
    Window = 10,
    Door = 11,
    BigRug = 12,
    Lamp = 13,
    Sofa = 14,
    Cabinet = 15,
    Ornament = 16,
    Table = 17,
    Flowers = 18,
}

/// <summary>The decoration styles. The values are stored; None means no item.</summary>
public enum ConceptType
{
    None = 0,
    Basic = 1,
    Forest = 2,
    Sweet = 3,
    Spring = 4,
    Summer = 5,
    Autumn = 6,
    Winter = 7,
    Cyberpunk = 8,
}

/// <summary>The identity of one decoration item. Stored as {"type": int, "conceptType": int}.</summary>
public sealed record DecorIden
{
    public DecorIden() { }

    public DecorIden(DecorType type, ConceptType conceptType)
    {
        this.type = type;
        this.conceptType = conceptType;
    }

    public DecorIden(DecorData row) : this(row.type, row.conceptType) { }

    public DecorType type { get; set; }
    public ConceptType conceptType { get; set; }
}

/// <summary>One decoration item of the catalog.</summary>
public sealed class DecorData : IEquatable<DecorData>
{
    public DecorType type;
    public ConceptType conceptType;
    public GiftType giftType;
    public TypeBuy typeBuy = TypeBuy.Coin;
    public TypePackIAP typePack;
    /// <summary>The item's art inside a content pack; none means no art to load.</summary>
    public AssetBundleContent? assetBundleContent;
    public string previewIcon = "";
    public int coin;
    public int gem;
    public int scoreHappy;
    public string name = "";
    public Vector2 position;
    public Vector2 offset;
    public Vector2 scaleInReward = Vector2.One;
    public Vector2 scale = Vector2.One;

    [JsonIgnore] public DecorIden Iden => new(type, conceptType);

    public void GetIcon(Action? onSuccess, Action? onFail) { }

    public bool Equals(DecorData? other) => other is not null && other.GetType() == GetType() && other.type == type && other.conceptType == conceptType;
    public override bool Equals(object? obj) => Equals(obj as DecorData);
    public override int GetHashCode() => HashCode.Combine(type, conceptType);
}

/// <summary>The items of one slot, with the slot's stored owned list and item in use.</summary>
public sealed class DecorItemDatabase
{
    public DecorType decorType;
    public List<DecorData> data = new();

    private string OwnedKey => StringHelper.OWNED_DECOR_ITEM + decorType;
    private string UsedKey => StringHelper.USED_DECOR_ + decorType;

    /// <summary>Wall, ceiling and floor always show an item: the basic one unless another is in use.</summary>
    public static bool AlwaysShown(DecorType type) => type is DecorType.Wall or DecorType.Ceil or DecorType.Floor;

    /// <summary>The concept in use (0 = empty slot).</summary>
    [JsonIgnore]
    public int UsedDecor
    {
        get
        {
            int v = CorvelPlayerPrefs.GetInt(UsedKey, AlwaysShown(decorType) ? (int)ConceptType.Basic : 0);
            if (!Enum.IsDefined(typeof(ConceptType), v)) v = 0;
            return v == 0 && AlwaysShown(decorType) ? (int)ConceptType.Basic : v;
        }
        set
        {
            CorvelPlayerPrefs.SetInt(UsedKey, value);
            CorvelPlayerPrefs.Save();
        }
    }

    /// <summary>The owned list's JSON text (empty = none).</summary>
    [JsonIgnore]
    public string OwnedDecor
    {
        get => CorvelPlayerPrefs.GetString(OwnedKey, "");
        set
        {
            CorvelPlayerPrefs.SetString(OwnedKey, value);
            CorvelPlayerPrefs.Save();
        }
    }

    public List<DecorIden> GetListOwned() => DecorationDatabase.ParseOwned(OwnedDecor, decorType);

    public void ClearOwnedDecor() => OwnedDecor = "";

    public void ClearOwnedDecorAndUsedDecor()
    {
        OwnedDecor = "";
        UsedDecor = 0;
    }

    public DecorIden GetUsedDecorIden() => new(decorType, (ConceptType)UsedDecor);
    public DecorData? GetUsedDecorData() => UsedDecor == 0 ? null : GetDecorData((ConceptType)UsedDecor);
    public bool HasUsed(ConceptType conceptType) => UsedDecor == (int)conceptType;
    public bool HasShopDecor() => GetListShopDecorIden().Count > 0;

    public List<DecorIden> GetListShopDecorIden()
    {
        var owned = GetListOwned();
        return data.Select(r => r.Iden).Where(i => !owned.Contains(i)).ToList();
    }

    public List<DecorData> GetAllData() => data;
    public DecorData? GetDecorData(ConceptType conceptType) => data.LastOrDefault(r => r.conceptType == conceptType);
    public DecorData? GetDecorData(DecorIden iden) => data.LastOrDefault(r => r.type == iden.type && r.conceptType == iden.conceptType);
    public DecorData? GetDecorData(DecorType type, int id, ConceptType conceptType)
    {
        _ = id;
        return data.LastOrDefault(r => r.type == type && r.conceptType == conceptType);
    }

    public List<DecorData> GetAllDecorsWithType(DecorType type) => data.Where(r => r.type == type).ToList();
    public List<DecorIden> GetAllDecorIdensWithType(DecorType type) => data.Where(r => r.type == type).Select(r => r.Iden).ToList();
    public void AddDecorData(DecorData row) => data.Add(row);
    public void LoadData() { }

    /// <summary>Adds an identity to the owned list unless an equal one is there; false when it was there.</summary>
    public bool AddOwned(DecorIden iden)
    {
        var owned = GetListOwned();
        if (owned.Contains(iden)) return false;
        owned.Add(iden);
        OwnedDecor = JsonSerializer.Serialize(owned);
        return true;
    }

    /// <summary>The per-slot reset: owned list back to the free items, the last free item in use.</summary>
    public void Init()
    {
        ClearOwnedDecor();
        GrantFree(keepOwned: false);
    }

    /// <summary>Every free row becomes owned (owned items stay); the last one is used unless an owned item already is.</summary>
    internal void GrantFree(bool keepOwned)
    {
        DecorData? lastFree = null;
        foreach (var row in data)
        {
            if (row.typeBuy != TypeBuy.Free) continue;
            AddOwned(row.Iden);
            lastFree = row;
        }
        if (lastFree is null) return;
        if (keepOwned)
        {
            // A used item the player already owns stays in place.
            int used = CorvelPlayerPrefs.GetInt(UsedKey, 0);
            if (used != 0 && GetListOwned().Contains(new DecorIden(decorType, (ConceptType)used))) return;
        }
        UsedDecor = (int)lastFree.conceptType;
    }
}

/// <summary>The decoration catalog, one entry per slot in catalog order, and the player's owned items per slot.</summary>
public sealed class DecorationDatabase
{
    public List<DecorItemDatabase> listDecorItem = new();

    /// <summary>The first entry of the slot, or null.</summary>
    public DecorItemDatabase? GetDecorDatabaseByType(DecorType type) =>
        listDecorItem.FirstOrDefault(d => d.decorType == type);

    public DecorItemDatabase? GetDecorDatabaseByID(DecorType id) => GetDecorDatabaseByType(id);

    /// <summary>The key of a slot's owned list: "OWNED_DECOR_ITEM" + the slot's name.</summary>
    public static string OwnedKey(DecorType type) => StringHelper.OWNED_DECOR_ITEM + type;

    /// <summary>The slot's owned items in the order they were added; empty when none.</summary>
    public static List<DecorIden> GetListOwnedDecorIden(DecorType type) =>
        ParseOwned(CorvelPlayerPrefs.GetString(OwnedKey(type), ""), type);

    internal static List<DecorIden> ParseOwned(string text, DecorType type)
    {
        if (string.IsNullOrEmpty(text)) return new List<DecorIden>();
        try
        {
            var list = JsonSerializer.Deserialize<List<DecorIden>?>(text) ?? new List<DecorIden>();
            return list.Where(i => i is not null).ToList();
        }
        catch (JsonException ex)
        {
            Log.Warning($"DecorationDatabase: the owned {type} items do not read ({ex.Message}); starting from none");
            return new List<DecorIden>();
        }
    }

    public DecorData? GetDecorData(DecorIden iden) => GetDecorDatabaseByType(iden.type)?.GetDecorData(iden.conceptType);
    public DecorData? GetDecorData(DecorType type, ConceptType conceptType) => GetDecorDatabaseByType(type)?.GetDecorData(conceptType);
    public List<DecorData> GetListDecorData(DecorType type) => GetDecorDatabaseByType(type)?.data ?? new List<DecorData>();
    public List<DecorData> GetAllDecorData() => listDecorItem.SelectMany(s => s.data).ToList();
    public List<DecorIden> GetListDecorIden() => GetAllDecorData().Select(r => r.Iden).ToList();
    public List<DecorIden> GetListOwnedDecorIden() => listDecorItem.SelectMany(s => s.GetListOwned()).ToList();

    /// <summary>For each owned identity of the slot, its row (null for an owned identity without a row).</summary>
    public List<DecorData?> GetListOwnedDecorData(DecorType type) =>
        GetDecorDatabaseByType(type) is { } slot ? slot.GetListOwned().Select(i => slot.GetDecorData(i.conceptType)).ToList() : new();

    public List<DecorData?> GetListOwnedDecorData() => listDecorItem.SelectMany(s => GetListOwnedDecorData(s.decorType)).ToList();

    public List<DecorData> GetListShopDecorData(DecorType type)
    {
        if (GetDecorDatabaseByType(type) is not { } slot) return new();
        var owned = slot.GetListOwned();
        return slot.data.Where(r => !owned.Contains(r.Iden)).ToList();
    }

    public List<DecorIden> GetListShopDecorIden() => listDecorItem.SelectMany(s => s.GetListShopDecorIden()).ToList();
    public bool HasShopDecor(DecorType type) => GetDecorDatabaseByType(type)?.HasShopDecor() ?? false;

    public DecorType GetPrioryType(DecorType type)
    {
        if (HasShopDecor(type)) return type;
        return listDecorItem.FirstOrDefault(s => s.HasShopDecor())?.decorType ?? type;
    }

    public DecorIden GetUsedDecorByType(DecorType type) =>
        new(type, GetDecorDatabaseByType(type) is { } slot ? (ConceptType)slot.UsedDecor : ConceptType.None);

    public List<DecorIden> GetListUsedDecorIden() => listDecorItem.Select(s => s.GetUsedDecorIden()).ToList();
    public List<DecorData?> GetListUsedDecorData() => listDecorItem.Select(s => s.GetUsedDecorData()).ToList();
    public bool HasUsed(DecorData row) => GetDecorDatabaseByType(row.type)?.HasUsed(row.conceptType) ?? false;
    public bool HasUsed(DecorIden iden) => GetDecorDatabaseByType(iden.type)?.HasUsed(iden.conceptType) ?? false;

    public void UpdateOwnedDecor(DecorIden iden) => UpdateOwnedDecor(iden.type, iden.conceptType);

    /// <summary>Adds the item to its slot's owned list unless it is there already. A slot missing from the catalog gets nothing.</summary>
    public void UpdateOwnedDecor(DecorType decorType, ConceptType conceptType)
    {
        if (GetDecorDatabaseByType(decorType) is not { } slot)
        {
            Log.Warning($"DecorationDatabase: no {decorType} slot in the catalog; {conceptType} {decorType} was not added");
            return;
        }
        if (!Enum.IsDefined(conceptType) || conceptType == ConceptType.None)
        {
            Log.Warning($"DecorationDatabase: {(int)conceptType} is not a decor style; nothing added to {decorType}");
            return;
        }
        slot.AddOwned(new DecorIden(decorType, conceptType));
    }

    public void UpdateUsedDecor(DecorIden iden) => UpdateUsedDecorByType(iden.type, iden.conceptType);

    public void UpdateUsedDecorByType(DecorType type, ConceptType conceptType)
    {
        if (GetDecorDatabaseByType(type) is not { } slot) return;
        if (!Enum.IsDefined(conceptType)) return;
        slot.UsedDecor = (int)conceptType;
    }

    /// <summary>
    /// The one-time grant of the free items on this device. Items owned before it (from a cloud record or a
    /// reward) stay owned, and a used item the player owns stays in use.
    /// </summary>
    public void Init()
    {
        if (UseProfile.DecorationInited) return;
        foreach (var slot in listDecorItem) slot.GrantFree(keepOwned: true);
        UseProfile.DecorationInited = true;
    }

    /// <summary>Applies a cloud record's owned list: every slot back to its free items, then each identity added.</summary>
    public void LoadOwnedData(IEnumerable<DecorIden>? owned)
    {
        Clear();
        foreach (var iden in owned ?? [])
            if (iden is not null && GetDecorDatabaseByType(iden.type) is not null) UpdateOwnedDecor(iden);
    }

    public void LoadUsedData(IEnumerable<DecorIden>? used)
    {
        foreach (var iden in used ?? [])
            if (iden is not null) UpdateUsedDecor(iden);
    }

    public void Clear()
    {
        foreach (var slot in listDecorItem) slot.Init();
    }

    public void ClearTutorial()
    {
        foreach (var slot in listDecorItem) slot.ClearOwnedDecorAndUsedDecor();
    }

    public void ClearAllData()
    {
        foreach (var slot in listDecorItem) slot.data = new List<DecorData>();
    }
}

/// <summary>The rooms a player could choose between; data only.</summary>
public enum DecorRoomType
{
    Living = 0,
    Bedroom = 1,
    Entertainment = 2,
    Garden = 3,
}

/// <summary>One room of the room choice; data only.</summary>
public sealed class DecorRoomData
{
    public ConceptType conceptType;
    public DecorRoomType type;
    public string background = "";
    public int price;
    public bool isOwned;
    public bool isSelected;
}

/// <summary>One room of the room choice on screen; a room choice is not part of this version, so it does nothing.</summary>
public sealed class DecorRoomItem : Component
{
    public DecorRoomData data = new();
    public Image? background;

    public void Init(DecorRoomData room) => _ = room;
    public void Buy() { }
}

/// <summary>The rooms of the room choice; empty in this version.</summary>
public sealed class DecorRoomDatabase : Component
{
}

/// <summary>A list of decor items on screen, of a layer the shop does not use.</summary>
public sealed class DecorItemController : Component
{
    public DecorItemScene? decorItemScene;
    public GameObject? decorItemPrefab;
    public List<DecorData> listDecors = new();
}

/// <summary>The decor items' stand of that layer: one empty object per row under <see cref="shop"/>.</summary>
public sealed class DecorItemScene : Component
{
    public Transform? shop;

    public void Init(IReadOnlyList<DecorData> rows)
    {
        if (shop is null) return;
        foreach (var row in rows) GameObject.CreateUI("Decor_" + row.type + "_" + row.conceptType, shop);
    }
}
