using Roost.Server.Hosting;

namespace Roost.Server.Leaderboards;

/// <summary>
/// One statistic's board, keyed by the statistic's name. Rows live in memory in rank order; the board is
/// stored at most once a second (<see cref="LeaderboardGrain.FlushInterval"/>) and when it is let go, not once
/// per score. A value is durable in its player's record before it reaches the board, and a player's record
/// puts its values back when it is next loaded, so a board that lost its last second heals.
/// </summary>
public interface ILeaderboardGrain : IGrainWithStringKey
{
    Task Submit(string playerId, int value);

    /// <summary>Up to <paramref name="max"/> rows from <paramref name="start"/> (0 is first place).</summary>
    Task<List<BoardRow>> GetRange(int start, int max);

    /// <summary>Up to <paramref name="max"/> rows around a player; a player not on the board is listed last with 0.</summary>
    Task<List<BoardRow>> GetAround(string playerId, int max);
}

[GenerateSerializer, Immutable]
public sealed record BoardRow([property: Id(0)] int Position, [property: Id(1)] string PlayerId, [property: Id(2)] int Value);

public sealed class LeaderboardState
{
    public long NextOrder { get; set; }
    /// <summary>Rows in rank order.</summary>
    public List<StoredRow> Rows { get; set; } = new();
}

public sealed class StoredRow
{
    public string PlayerId { get; set; } = "";
    public int Value { get; set; }
    /// <summary>When the value was reached: of equal values the earlier ranks higher.</summary>
    public long Order { get; set; }
}

public sealed class LeaderboardGrain : Grain, ILeaderboardGrain
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private static readonly Comparer<StoredRow> RankOrder = Comparer<StoredRow>.Create((a, b) =>
        a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Order.CompareTo(b.Order));

    private readonly IPersistentState<LeaderboardState> _state;
    private readonly ILogger<LeaderboardGrain> _log;
    private readonly Dictionary<string, StoredRow> _byPlayer = new(StringComparer.Ordinal);
    private bool _dirty;

    public LeaderboardGrain([PersistentState("board", DurableState.StorageName)] IPersistentState<LeaderboardState> state,
                            ILogger<LeaderboardGrain> log)
    {
        _state = state;
        _log = log;
    }

    private List<StoredRow> Rows => _state.State.Rows;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        Rows.Sort(RankOrder);
        foreach (var row in Rows) _byPlayer[row.PlayerId] = row;
        this.RegisterGrainTimer(Flush, new GrainTimerCreationOptions(FlushInterval, FlushInterval) { Interleave = false, KeepAlive = false });
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        await Flush(cancellationToken);
    }

    private async Task Flush(CancellationToken cancellationToken)
    {
        if (!_dirty) return;
        _dirty = false;
        try { await _state.WriteStateAsync(cancellationToken); }
        catch (Exception ex)
        {
            // The rows stay in memory and are tried again at the next tick.
            _dirty = true;
            _log.LogWarning(ex, "Storing the board {Board} failed; trying again", this.GetPrimaryKeyString());
        }
    }

    public Task Submit(string playerId, int value)
    {
        if (_byPlayer.TryGetValue(playerId, out var row))
        {
            if (row.Value == value) return Task.CompletedTask;
            Rows.RemoveAt(IndexOf(row));
        }
        row = new StoredRow { PlayerId = playerId, Value = value, Order = ++_state.State.NextOrder };
        int at = Rows.BinarySearch(row, RankOrder);
        Rows.Insert(at < 0 ? ~at : at, row);
        _byPlayer[playerId] = row;
        _dirty = true;
        return Task.CompletedTask;
    }

    private int IndexOf(StoredRow row)
    {
        int at = Rows.BinarySearch(row, RankOrder);
        return at >= 0 && ReferenceEquals(Rows[at], row) ? at : Rows.IndexOf(row);
    }

    public Task<List<BoardRow>> GetRange(int start, int max)
    {
        var rows = new List<BoardRow>(Math.Clamp(Rows.Count - start, 0, max));
        for (int i = Math.Max(0, start); i < Rows.Count && rows.Count < max; i++)
            rows.Add(new BoardRow(i, Rows[i].PlayerId, Rows[i].Value));
        return Task.FromResult(rows);
    }

    public Task<List<BoardRow>> GetAround(string playerId, int max)
    {
        int count = Rows.Count;
        int index;
        bool absent = !_byPlayer.TryGetValue(playerId, out var row);
        if (absent)
        {
            index = count;
            count++;
        }
        else index = IndexOf(row!);
        int take = Math.Min(max, count);
        int start = Math.Clamp(index - max / 2, 0, count - take);
        var rows = new List<BoardRow>(take);
        for (int i = start; i < start + take; i++)
            rows.Add(i < Rows.Count ? new BoardRow(i, Rows[i].PlayerId, Rows[i].Value) : new BoardRow(i, playerId, 0));
        return Task.FromResult(rows);
    }
}
