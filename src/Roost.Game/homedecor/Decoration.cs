using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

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

    public DecorType type { get; set; }
    public ConceptType conceptType { get; set; }
}

/// <summary>One decoration item of the catalog.</summary>
public sealed class DecorData
{
    public DecorType type;
    public ConceptType conceptType;
    public GiftType giftType;
    public int coin;
    public int gem;
    public int scoreHappy;
    public string name = "";
}

/// <summary>The items of one slot.</summary>
public sealed class DecorItemDatabase
{
    public DecorType decorType;
    public List<DecorData> data = new();
}

/// <summary>The decoration catalog, one entry per slot in catalog order, and the player's owned items per slot.</summary>
public sealed class DecorationDatabase
{
    public List<DecorItemDatabase> listDecorItem = new();

    /// <summary>The first entry of the slot, or null.</summary>
    public DecorItemDatabase? GetDecorDatabaseByType(DecorType type) =>
        listDecorItem.FirstOrDefault(d => d.decorType == type);

    /// <summary>The key of a slot's owned list: "OWNED_DECOR_ITEM" + the slot's name.</summary>
    public static string OwnedKey(DecorType type) => StringHelper.OWNED_DECOR_ITEM + type;

    /// <summary>The slot's owned items in the order they were added; empty when none.</summary>
    public static List<DecorIden> GetListOwnedDecorIden(DecorType type)
    {
        var text = CorvelPlayerPrefs.GetString(OwnedKey(type), "");
        if (string.IsNullOrEmpty(text)) return new List<DecorIden>();
        try
        {
            return JsonSerializer.Deserialize<List<DecorIden>>(text) ?? new List<DecorIden>();
        }
        catch (JsonException ex)
        {
            Log.Warning($"DecorationDatabase: the owned {type} items do not read ({ex.Message}); starting from none");
            return new List<DecorIden>();
        }
    }

    /// <summary>Adds the item to its slot's owned list unless it is there already. A slot missing from the catalog gets nothing.</summary>
    public void UpdateOwnedDecor(DecorType decorType, ConceptType conceptType)
    {
        if (GetDecorDatabaseByType(decorType) is null)
        {
            Log.Warning($"DecorationDatabase: no {decorType} slot in the catalog; {conceptType} {decorType} was not added");
            return;
        }
        var owned = GetListOwnedDecorIden(decorType);
        var item = new DecorIden(decorType, conceptType);
        if (owned.Contains(item)) return;
        owned.Add(item);
        CorvelPlayerPrefs.SetString(OwnedKey(decorType), JsonSerializer.Serialize(owned));
        CorvelPlayerPrefs.Save();
    }
}
