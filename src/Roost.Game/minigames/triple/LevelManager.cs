using System.Numerics;

namespace Roost.Game.MiniGames.Triple;

/// <summary>A tile's state: a free, hatched bird still on the board, or one that is covered or already tapped.</summary>
public enum TypeTile { CanClick = 0, CanNotClick = 1 }

/// <summary>One bird tile of a triple-match board.</summary>
public sealed class Tile
{
    public int id;
    /// <summary>Grid index in its layer: first along x, second along y.</summary>
    public (int i, int j) pos;
    public int layer;
    /// <summary>Creation order on the board.</summary>
    public int index;
    public List<Tile> parents = new();
    public List<Tile> children = new();
    public bool willDelete;
    public bool hasItem;
    public bool hasOutEgg;
    public bool hasSpawn = true;
    public bool isFlying;
    /// <summary>Landed in the row.</summary>
    public bool isLanded;
    /// <summary>The wait position it holds, or none.</summary>
    public PosWait? posWait;
    /// <summary>Gone from the game: cleared in a triple or removed with the board.</summary>
    public bool destroyed;
    private TypeTile _type = TypeTile.CanNotClick;

    public TypeTile typeTile => _type;

    /// <summary>On the board: not yet tapped.</summary>
    public bool OnBoard => !destroyed && (_type == TypeTile.CanClick || !hasOutEgg);

    /// <summary>Assigns the state; true when the assignment hatched the bird.</summary>
    internal bool SetType(TypeTile type)
    {
        _type = type;
        if (type == TypeTile.CanNotClick)
        {
            hasSpawn = false;
            return false;
        }
        hasSpawn = false;
        bool hatched = !hasOutEgg;
        hasOutEgg = true;
        return hatched;
    }

    public override string ToString() => $"#{index} id{id} L{layer}({pos.i},{pos.j})";
}

/// <summary>What a tap did.</summary>
public enum TapResult { Ignored, ToRow, ToWait, Mismatch, Lost }

/// <summary>One wait position beside the row, where a tapped bird waits while the row is full and a triple is on its way.</summary>
public sealed class PosWait(int index)
{
    /// <summary>Its place among the wait positions (the view's perch of the same index).</summary>
    public int Index { get; } = index;
    /// <summary>A bird waits here.</summary>
    public bool hasBird;
}

/// <summary>One entry of the tile catalog: a bird id and the template of its tile.</summary>
public sealed class DataScripts(int id)
{
    public int ID { get; } = id;
    /// <summary>The tile the entry deals: its own id is the entry's.</summary>
    public Tile Template => new() { id = ID };
}

/// <summary>The tile catalog: one entry per bird id a level may use.</summary>
public sealed class DataSprites
{
    public readonly List<DataScripts> Data = new();

    /// <summary>The catalog of the game's bird kinds, ids 0 to <paramref name="kinds"/> − 1.</summary>
    public static DataSprites Of(int kinds)
    {
        var catalog = new DataSprites();
        for (int id = 0; id < kinds; id++) catalog.Data.Add(new DataScripts(id));
        return catalog;
    }
}

/// <summary>What the board tells the views; every call is optional.</summary>
public interface ITripleBoardView
{
    void Built(LevelManager board) { }
    void Hatched(Tile tile) { }
    void FlyToRow(Tile tile, int slot, bool fromWait) { }
    void FlyToWait(Tile tile, int wait) { }
    /// <summary>The row changed: every row bird but <paramref name="moved"/> (if any) slides to its slot.</summary>
    void SortList(Tile? moved) { }
    void TripleLeaves(IReadOnlyList<Tile> tiles) { }
    void Mismatch(Tile tile) { }
    void Lost() { }
    void Cleared(bool retry) { }
}

/// <summary>
/// The triple-match board: builds the layered tiles of a level with their cover links, takes taps, keeps the slot row
/// of six, the wait positions and the triple rule. Flights take time on screen, so a bird sent to the row is "flying"
/// until the view reports its landing (<see cref="Land"/>); triples count landed birds only.
/// </summary>
public sealed class LevelManager
{
    public const int RowSize = 6;
    public const int WaitPositions = 6;
    /// <summary>Board units of one cell.</summary>
    public const float CellSize = 160f;

    public LevelTripleBird? level;
    public readonly List<List<Tile>> lsGrass = new();
    public List<CountIdTile> countIdTiles = new();
    /// <summary>The slot row, in slot order, including birds still flying there.</summary>
    public readonly List<Tile> lsSort = new();
    /// <summary>Landed birds, in landing order.</summary>
    public readonly List<Tile> lsComplete = new();
    public readonly Queue<Tile> birdWaiting = new();
    /// <summary>The wait positions beside the row.</summary>
    public readonly List<PosWait> lsPosWait = Enumerable.Range(0, WaitPositions).Select(i => new PosWait(i)).ToList();
    /// <summary>The tile catalog the board deals from.</summary>
    public DataSprites dataCells = DataSprites.Of(TripleLevelLibrary.BirdKinds);
    public readonly List<Tile> lsAllBird = new();
    public readonly List<Tile> listComplete = new();
    private readonly Dictionary<int, int> dictCheck = new();
    public int countTileSpawn;
    public bool canClickBird = true;

    /// <summary>Birds left on the board and in flight.</summary>
    public int numBird;
    /// <summary>The row is full with no three of a kind: taps only show the mismatch mark.</summary>
    public bool isLose;

    public ITripleBoardView? view;
    /// <summary>A bird carrying a feather point left in a triple.</summary>
    public event Action<Tile>? PointCollected;
    /// <summary>No bird left: the board is cleared.</summary>
    public event Action? BoardCleared;
    /// <summary>The row filled with no three of a kind.</summary>
    public event Action? BoardLost;
    /// <summary>A bird left the board by a tap or joined the row from a wait position.</summary>
    public event Action? BirdSent;

    // ---------------------------------------------------------------- building

    /// <summary>Builds the board of <paramref name="newLevel"/>; the caller has checked it (<see cref="LevelTripleBird.Problem"/>).</summary>
    public void InitState(LevelTripleBird newLevel)
    {
        level = newLevel;
        // Birds of a cleared board are gone by now; the lists start over with the new board.
        EmptyLists();
        countTileSpawn = 0;
        isLose = false;
        for (int k = 0; k < newLevel.LayerCount; k++) lsGrass.Add(new List<Tile>());
        countIdTiles = newLevel.Counters();
        numBird = newLevel.lsIdLevel.Count;
        SetUp(newLevel);
        SetUpGrass();
        view?.Built(this);
    }

    private void SetUp(LevelTripleBird lv)
    {
        for (int k = 0; k < lv.LayerCount; k++)
        {
            int w = lv.Width(k), h = lv.Height(k);
            for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
            {
                var kind = lv.Cell(k, i, j);
                if (kind == CellKind.Empty) continue;
                var tile = GetTileData(lv).Template;
                tile.pos = (i, j);
                tile.layer = k;
                tile.index = countTileSpawn;
                tile.hasItem = kind == CellKind.Feather;
                countTileSpawn++;
                lsAllBird.Add(tile);
                lsGrass[k].Add(tile);
                if (k == 0) continue;
                foreach (var above in lsGrass[k - 1])
                {
                    var (ai, aj) = above.pos;
                    if ((ai == i && aj == j) || (ai == i && aj == j - 1) || (ai == i - 1 && aj == j - 1) || (ai == i - 1 && aj == j))
                    {
                        tile.parents.Add(above);
                        above.children.Add(tile);
                    }
                }
            }
        }
    }

    /// <summary>The catalog entry of the next tile's bird id (the level was checked: every id has one).</summary>
    private DataScripts GetTileData(LevelTripleBird lv)
    {
        int id = lv.lsIdLevel[countTileSpawn];
        foreach (var entry in dataCells.Data)
            if (entry.ID == id) return entry;
        throw new InvalidOperationException($"bird id {id} has no tile in the catalog");
    }

    private void SetUpGrass()
    {
        foreach (var layer in lsGrass)
            foreach (var tile in layer)
                SetType(tile, tile.parents.Count == 0 ? TypeTile.CanClick : TypeTile.CanNotClick);
    }

    private void SetType(Tile tile, TypeTile type)
    {
        if (tile.SetType(type)) view?.Hatched(tile);
    }

    /// <summary>The board position of a tile's centre, in board units (one cell = 160).</summary>
    public Vector2 TilePosition(Tile tile)
    {
        var off = level is null || tile.layer >= level.lsPos.Count ? new LayerPos() : level.lsPos[tile.layer];
        return new Vector2((off.x + tile.pos.i) * CellSize, (off.y + tile.pos.j) * CellSize);
    }

    // ---------------------------------------------------------------- clearing

    /// <summary>Removes the whole board at once (the round ended).</summary>
    public void ClearMinigameTripleBird() => Clear(false);

    /// <summary>Removes the board with its birds flying away (the player retries).</summary>
    public void ClearAllBirdInScene() => Clear(true);

    private void Clear(bool retry)
    {
        view?.Cleared(retry);
        foreach (var t in lsAllBird) t.destroyed = true;
        EmptyLists();
        numBird = 0;
        isLose = false;
    }

    private void EmptyLists()
    {
        foreach (var w in lsPosWait) w.hasBird = false;
        lsAllBird.Clear();
        lsGrass.Clear();
        lsSort.Clear();
        lsComplete.Clear();
        listComplete.Clear();
        birdWaiting.Clear();
        canClickBird = true;
    }

    /// <summary>
    /// One of the points outside the board that leaving birds fly to, drawn from all but the last (with a single point,
    /// that one); with none, the fallback (above the board) so a leaving bird always has somewhere to go.
    /// </summary>
    public static Vector2 GetOutside(IReadOnlyList<Vector2> points, Random random, Vector2 fallback) =>
        points.Count == 0 ? fallback : points[points.Count == 1 ? 0 : random.Next(points.Count - 1)];

    /// <summary>Drops removed tiles from the layer lists and from their covers' children; empty layers go.</summary>
    public void RemoveList()
    {
        for (int k = lsGrass.Count - 1; k >= 0; k--)
        {
            var layer = lsGrass[k];
            for (int n = layer.Count - 1; n >= 0; n--)
            {
                if (layer[n].destroyed) layer.RemoveAt(n);
                else layer[n].children.RemoveAll(c => c.destroyed);
            }
            if (layer.Count == 0) lsGrass.RemoveAt(k);
        }
    }

    // ---------------------------------------------------------------- taps

    /// <summary>A tap on a tile.</summary>
    public TapResult HandleOnClick(Tile tile)
    {
        if (tile.destroyed || tile.typeTile != TypeTile.CanClick || !canClickBird) return TapResult.Ignored;
        if (isLose)
        {
            view?.Mismatch(tile);
            return TapResult.Mismatch;
        }
        if (lsSort.Count < RowSize && birdWaiting.Count == 0)
        {
            LeaveBoard(tile);
            int slot = SortTitle(tile);
            tile.isFlying = true;
            view?.FlyToRow(tile, slot, false);
            BirdSent?.Invoke();
            // A row filled with no three of a kind is not lost yet: the next tap that finds it full loses it.
            return TapResult.ToRow;
        }
        if (birdWaiting.Count <= WaitPositions - 1 && CheckCanClear())
        {
            var wait = lsPosWait.Find(w => !w.hasBird);
            if (wait is null) return TapResult.Ignored;
            wait.hasBird = true;
            tile.posWait = wait;
            birdWaiting.Enqueue(tile);
            LeaveBoard(tile);
            if (birdWaiting.Count >= WaitPositions) canClickBird = false;
            view?.FlyToWait(tile, wait.Index);
            BirdSent?.Invoke();
            return TapResult.ToWait;
        }
        // The row is full and no triple is on its way: this tap finds the board lost (its bird stays).
        if (!CheckCanClear()) return CheckWinLose() ? TapResult.Lost : TapResult.Ignored;
        return TapResult.Ignored;
    }

    private void LeaveBoard(Tile tile)
    {
        SetType(tile, TypeTile.CanNotClick);
        CheckAround(tile);
    }

    /// <summary>Uncovers the tiles that <paramref name="tile"/> covered; a tile with no cover left hatches at once.</summary>
    public void CheckAround(Tile tile)
    {
        foreach (var c in tile.children)
        {
            c.parents.Remove(tile);
            if (c.parents.Count == 0 && !c.destroyed && c.typeTile == TypeTile.CanNotClick && !c.hasOutEgg) SetType(c, TypeTile.CanClick);
        }
    }

    /// <summary>Inserts a bird right after the last bird of its kind in the row, or at the end; returns its slot.</summary>
    public int SortTitle(Tile tile)
    {
        int slot = -1;
        for (int p = lsSort.Count - 1; p >= 0; p--)
            if (lsSort[p].id == tile.id)
            {
                slot = p + 1;
                break;
            }
        if (slot < 0)
        {
            lsSort.Add(tile);
            slot = lsSort.Count - 1;
        }
        else lsSort.Insert(slot, tile);
        RemoveList();
        view?.SortList(tile);
        return slot;
    }

    /// <summary>True when the row holds three or more birds of one kind (some may still be flying).</summary>
    public bool CheckCanClear()
    {
        bool can = false;
        foreach (var t in lsSort)
        {
            dictCheck.TryGetValue(t.id, out int n);
            dictCheck[t.id] = ++n;
            if (n >= 3) can = true;
        }
        dictCheck.Clear();
        return can;
    }

    public CountIdTile? CountTileId(int id)
    {
        foreach (var c in countIdTiles)
            if (c.id == id) return c;
        return null;
    }

    /// <summary>
    /// The lost check, run after every triple and by a tap that finds the row full: a row of six with no three of a
    /// kind (counting birds still flying there) loses the board. The cleared board is told by the triple itself.
    /// </summary>
    public bool CheckWinLose()
    {
        if (isLose) return true;
        if (lsSort.Count < RowSize || CheckCanClear()) return false;
        isLose = true;
        view?.Lost();
        BoardLost?.Invoke();
        return true;
    }

    // ---------------------------------------------------------------- landings

    /// <summary>A bird has landed in its slot (the view's flight ended). Lands each bird once.</summary>
    public void CheckThatTile(Tile tile)
    {
        if (tile.destroyed || tile.isLanded || !lsSort.Contains(tile)) return;
        tile.isFlying = false;
        tile.isLanded = true;
        RemoveList();
        AddListComplete(tile);
    }

    private void AddListComplete(Tile tile)
    {
        lsComplete.Add(tile);
        var counter = CountTileId(tile.id);
        if (counter is null)
        {
            counter = new CountIdTile(tile.id);
            countIdTiles.Add(counter);
        }
        counter.count++;
        if (counter.count != 3) return;
        listComplete.Clear();
        for (int n = lsComplete.Count - 1; n >= 0 && listComplete.Count < 3; n--)
            if (lsComplete[n].id == tile.id) listComplete.Add(lsComplete[n]);
        var leaving = new List<Tile>(3);
        for (int n = listComplete.Count - 1; n >= 0; n--)
        {
            listComplete[n].willDelete = true;
            leaving.Add(listComplete[n]);
        }
        lsSort.RemoveAll(t => t.willDelete);
        counter.count = 0;
        ThreeBirdsFly(leaving);
    }

    /// <summary>The same as <see cref="ThreeBirdsFly"/>; nothing calls it.</summary>
    public void StartFlyOut(List<Tile> leaving) => ThreeBirdsFly(leaving);

    /// <summary>
    /// The three birds of a triple leave: out of the row and the landed list, their feathers to the counter; then the
    /// row closes up, the board is checked and waiting birds join.
    /// </summary>
    public void ThreeBirdsFly(List<Tile> leaving)
    {
        foreach (var t in leaving)
        {
            lsComplete.Remove(t);
            listComplete.Remove(t);
            numBird--;
            t.destroyed = true;
            t.isLanded = false;
            if (t.hasItem) PointCollected?.Invoke(t);
        }
        view?.TripleLeaves(leaving);
        view?.SortList(null);
        if (numBird <= 0)
        {
            BoardCleared?.Invoke();
            return;
        }
        // Waiting birds join after the check: a row they fill is lost by the next tap.
        CheckWinLose();
        CheckQuere();
    }

    /// <summary>Waiting birds join the row in arrival order while there is room.</summary>
    public void CheckQuere()
    {
        while (birdWaiting.Count > 0 && lsSort.Count < RowSize)
        {
            var t = birdWaiting.Dequeue();
            if (!t.destroyed) MoveToPos(t);
        }
    }

    /// <summary>A waiting bird joins the row: its wait position is free again and taps are taken again.</summary>
    public void MoveToPos(Tile t)
    {
        int slot = SortTitle(t);
        if (t.posWait is { } wait) wait.hasBird = false;
        t.posWait = null;
        canClickBird = true;
        t.isFlying = true;
        view?.FlyToRow(t, slot, true);
        BirdSent?.Invoke();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Tiles on the board that a tap would take now.</summary>
    public IEnumerable<Tile> FreeTiles()
    {
        foreach (var t in lsAllBird)
            if (!t.destroyed && t.typeTile == TypeTile.CanClick) yield return t;
    }

    /// <summary>
    /// The tile the tutorial hand points at: the first tile, in creation order, still on the board (not in the row,
    /// not waiting, not gone); none once every remaining bird has left the board.
    /// </summary>
    public Tile? TutorialTarget()
    {
        foreach (var t in lsAllBird)
            if (t.OnBoard && t.typeTile == TypeTile.CanClick) return t;
        return null;
    }
}
