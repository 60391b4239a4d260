using Orleans.Concurrency;
using Roost.Server.Hosting;

namespace Roost.Server.Leaderboards;

/// <summary>
/// One statistic's board, keyed by the statistic's name. Rows live in memory in rank order. Scores are stored
/// in batches: a score is answered once the next store of the whole board (at most
/// <see cref="LeaderboardGrain.FlushDelay"/> later) has succeeded, and every score that arrived meanwhile rides
/// on that same write. A value is also in its player's own record before it reaches the board, and a player's
/// record puts its values back when it is next loaded, so even a board that failed to store heals.
/// </summary>
public interface ILeaderboardGrain : IGrainWithStringKey
{
    /// <summary>Puts the player's value on the board; completes when the board holding it is stored.</summary>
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

// Reentrant: a score waits for the store of its batch while further scores join the next one. Every change
// of the rows is made without an await in between, so interleaved calls never see half a change.
[Reentrant]
public sealed class LeaderboardGrain : Grain, ILeaderboardGrain
{
    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(50);

    private static readonly Comparer<StoredRow> RankOrder = Comparer<StoredRow>.Create((a, b) =>
        a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Order.CompareTo(b.Order));

    private readonly IPersistentState<LeaderboardState> _state;
    private readonly ILogger<LeaderboardGrain> _log;
    // The working rows; what is written is a copy, so a store in progress never sees a later change.
    private readonly List<StoredRow> _rows = new();
    private readonly Dictionary<string, StoredRow> _byPlayer = new(StringComparer.Ordinal);
    private long _nextOrder;
    private TaskCompletionSource? _batch;
    private bool _flushing;

    public LeaderboardGrain([PersistentState("board", DurableState.StorageName)] IPersistentState<LeaderboardState> state,
                            ILogger<LeaderboardGrain> log)
    {
        _state = state;
        _log = log;
    }

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _nextOrder = _state.State.NextOrder;
        foreach (var row in _state.State.Rows)
            _rows.Add(new StoredRow { PlayerId = row.PlayerId, Value = row.Value, Order = row.Order });
        _rows.Sort(RankOrder);
        foreach (var row in _rows) _byPlayer[row.PlayerId] = row;
        this.RegisterGrainTimer(_ => Flush(), new GrainTimerCreationOptions(FlushDelay, FlushDelay) { Interleave = true, KeepAlive = false });
        return Task.CompletedTask;
    }

    public override async Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // The last batch is stored before the board goes; should that be impossible, its scores are answered as
        // failed (they are in the players' records and come back when those load).
        while (_flushing && !cancellationToken.IsCancellationRequested) await Task.Delay(5, CancellationToken.None);
        await Flush();
        _batch?.TrySetException(new InvalidOperationException("The board was let go before its scores were stored"));
        _batch = null;
    }

    private async Task Flush()
    {
        if (_flushing || _batch is null) return;
        _flushing = true;
        var batch = _batch;
        _batch = null;
        _state.State = new LeaderboardState
        {
            NextOrder = _nextOrder,
            Rows = _rows.ConvertAll(r => new StoredRow { PlayerId = r.PlayerId, Value = r.Value, Order = r.Order }),
        };
        try
        {
            await _state.WriteStateAsync();
            batch.TrySetResult();
        }
        catch (Exception ex)
        {
            _log.LogWarning(ex, "Storing the board {Board} failed; its scores stay in memory and in the players' records", this.GetPrimaryKeyString());
            // The next score stores the rows again; the etag is refreshed so that write is not refused.
            try { await _state.ReadStateAsync(); }
            catch (Exception) { }
            batch.TrySetException(ex);
        }
        finally { _flushing = false; }
    }

    public Task Submit(string playerId, int value)
    {
        if (_byPlayer.TryGetValue(playerId, out var row))
        {
            if (row.Value == value) return Task.CompletedTask;
            _rows.RemoveAt(IndexOf(row));
        }
        row = new StoredRow { PlayerId = playerId, Value = value, Order = ++_nextOrder };
        int at = _rows.BinarySearch(row, RankOrder);
        _rows.Insert(at < 0 ? ~at : at, row);
        _byPlayer[playerId] = row;
        return (_batch ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
    }

    private int IndexOf(StoredRow row)
    {
        int at = _rows.BinarySearch(row, RankOrder);
        return at >= 0 && ReferenceEquals(_rows[at], row) ? at : _rows.IndexOf(row);
    }

    public Task<List<BoardRow>> GetRange(int start, int max)
    {
        var rows = new List<BoardRow>(Math.Clamp(_rows.Count - start, 0, max));
        for (int i = Math.Max(0, start); i < _rows.Count && rows.Count < max; i++)
            rows.Add(new BoardRow(i, _rows[i].PlayerId, _rows[i].Value));
        return Task.FromResult(rows);
    }

    public Task<List<BoardRow>> GetAround(string playerId, int max)
    {
        int count = _rows.Count;
        int index;
        if (_byPlayer.TryGetValue(playerId, out var row)) index = IndexOf(row);
        else
        {
            index = count;
            count++;
        }
        int take = Math.Min(max, count);
        int start = Math.Clamp(index - max / 2, 0, count - take);
        var rows = new List<BoardRow>(take);
        for (int i = start; i < start + take; i++)
            rows.Add(i < _rows.Count ? new BoardRow(i, _rows[i].PlayerId, _rows[i].Value) : new BoardRow(i, playerId, 0));
        return Task.FromResult(rows);
    }
}
