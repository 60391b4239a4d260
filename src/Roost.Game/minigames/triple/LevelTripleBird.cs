using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Platform;

namespace Roost.Game.MiniGames.Triple;

/// <summary>What one painted cell of a layer grid holds.</summary>
public enum CellKind { Empty, Plain, Feather }

/// <summary>How many tiles of one bird id a level holds.</summary>
public sealed class QualityOfID
{
    public int id { get; set; }
    public int numb { get; set; }
}

/// <summary>A landing counter per bird id: how many birds of that id have landed in the row since the last triple.</summary>
public sealed class CountIdTile
{
    public int id { get; set; }
    public int count { get; set; }

    public CountIdTile() { }
    public CountIdTile(int id) => this.id = id;
    public CountIdTile(CountIdTile other) : this(other.id) => count = other.count;
}

/// <summary>A layer's offset in cells.</summary>
public sealed class LayerPos
{
    public float x { get; set; }
    public float y { get; set; }
}

/// <summary>
/// A triple-match level: one grid per layer (element 0 on top, each later one a layer deeper), the offset of each layer
/// in cells, and the bird id of every tile in the order the tiles are created (layer by layer, first index outer).
/// In the file a grid is a list of strings, string i holding cells (i, 0), (i, 1), ...: '.' no tile, 'o' a tile, 'f' a
/// tile carrying a feather point.
/// </summary>
public sealed class LevelTripleBird
{
    /// <summary>
    /// The level editor's painting palette (black, white and yellow by default). Not read in play, and not kept in
    /// the level files, which hold each cell as its character.
    /// </summary>
    [JsonIgnore] public List<Roost.Platform.Color> KeyColor { get; } = [Roost.Platform.Color.Black, Roost.Platform.Color.White, Roost.Platform.Color.Yellow];

    public string name { get; set; } = "";
    public List<List<string>> lsArray { get; set; } = new();
    public List<CountIdTile> countIdTiles { get; set; } = new();
    public List<LayerPos> lsPos { get; set; } = new();
    public List<QualityOfID> lsQualityId { get; set; } = new();
    public List<int> lsIdLevel { get; set; } = new();
    public float ScaleObjtect { get; set; } = 1f;

    [JsonIgnore] public int LayerCount => lsArray.Count;

    public int Width(int layer) => lsArray[layer].Count;
    public int Height(int layer) => lsArray[layer].Count == 0 ? 0 : lsArray[layer].Max(s => s.Length);

    public CellKind Cell(int layer, int i, int j)
    {
        var grid = lsArray[layer];
        if (i < 0 || i >= grid.Count || j < 0 || j >= grid[i].Length) return CellKind.Empty;
        return grid[i][j] switch
        {
            '.' or ' ' => CellKind.Empty,
            'o' => CellKind.Plain,
            _ => CellKind.Feather,
        };
    }

    public int PaintedCells()
    {
        int n = 0;
        foreach (var grid in lsArray)
            foreach (var row in grid)
                foreach (var ch in row)
                    if (ch != '.' && ch != ' ') n++;
        return n;
    }

    /// <summary>
    /// Fills the id sequence from <see cref="lsQualityId"/> (numb copies of each id) and shuffles it with as many swaps
    /// of two random places as it has elements. Used by the level generator; the stored order is what is played.
    /// </summary>
    public void LoadData(Random random)
    {
        lsIdLevel.Clear();
        countIdTiles.Clear();
        foreach (var q in lsQualityId)
        {
            countIdTiles.Add(new CountIdTile(q.id));
            for (int n = 0; n < q.numb; n++) lsIdLevel.Add(q.id);
        }
        for (int n = 0; n < lsIdLevel.Count; n++)
        {
            int a = random.Next(lsIdLevel.Count), b = random.Next(lsIdLevel.Count);
            (lsIdLevel[a], lsIdLevel[b]) = (lsIdLevel[b], lsIdLevel[a]);
        }
    }

    /// <summary>Appends an empty grid of the last grid's size; nothing when there is none.</summary>
    public void SpawnArray()
    {
        if (lsArray.Count == 0) return;
        var last = lsArray[^1];
        int h = last.Count == 0 ? 0 : last.Max(s => s.Length);
        lsArray.Add(Enumerable.Range(0, last.Count).Select(_ => new string('.', h)).ToList());
    }

    /// <summary>
    /// Why the level cannot be played, or null when it can: every layer needs an offset, the id sequence must name every
    /// painted cell, each id a known bird and each a multiple of three times (else the board can never be cleared).
    /// </summary>
    public string? Problem(int birdKinds)
    {
        if (lsArray.Count == 0) return "no layers";
        if (lsPos.Count < lsArray.Count) return $"{lsArray.Count} layers but {lsPos.Count} offsets";
        int cells = PaintedCells();
        if (cells == 0) return "no tiles";
        if (lsIdLevel.Count != cells) return $"{cells} tiles but {lsIdLevel.Count} ids";
        foreach (var group in lsIdLevel.GroupBy(i => i))
        {
            if (group.Key < 0 || group.Key >= birdKinds) return $"bird id {group.Key} is not a known bird";
            if (group.Count() % 3 != 0) return $"bird id {group.Key} occurs {group.Count()} times, not a multiple of three";
        }
        if (!float.IsFinite(ScaleObjtect) || ScaleObjtect <= 0) return "scale is not a positive number";
        return null;
    }

    /// <summary>
    /// The landing counters for the level's ids: the stored ones, plus one for every id of the sequence that has none,
    /// so a landing always finds its counter.
    /// </summary>
    public List<CountIdTile> Counters()
    {
        var list = countIdTiles.Select(c => new CountIdTile(c)).ToList();
        foreach (var id in lsIdLevel.Distinct())
            if (!list.Exists(c => c.id == id)) list.Add(new CountIdTile(id));
        return list;
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = false };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>A level from its file text, or null with a log line when it is not a playable level.</summary>
    public static LevelTripleBird? TryParse(string text, string name, int birdKinds)
    {
        LevelTripleBird? level;
        try
        {
            level = JsonSerializer.Deserialize<LevelTripleBird>(text);
        }
        catch (JsonException ex)
        {
            Log.Warning($"Triple level {name} is not readable: {ex.Message}");
            return null;
        }
        if (level is null)
        {
            Log.Warning($"Triple level {name} is empty");
            return null;
        }
        level.lsArray ??= new();
        level.lsPos ??= new();
        level.lsIdLevel ??= new();
        level.countIdTiles ??= new();
        level.lsQualityId ??= new();
        foreach (var grid in level.lsArray)
            if (grid is null || grid.Exists(s => s is null))
            {
                Log.Warning($"Triple level {name} has a broken layer");
                return null;
            }
        var problem = level.Problem(birdKinds);
        if (problem is not null)
        {
            Log.Warning($"Triple level {name} refused: {problem}");
            return null;
        }
        if (string.IsNullOrEmpty(level.name)) level.name = name;
        return level;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{name} ({lsIdLevel.Count} birds, {LayerCount} layers)");
}
