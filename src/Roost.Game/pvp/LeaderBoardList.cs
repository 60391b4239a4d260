using System.Numerics;
using Roost.Game.App;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The versus leaderboard list: the top <see cref="MAX_RESULTS_COUNT"/> of a statistic in one request, shown
/// through the recycling list view. A failed request is tried again after a pause that doubles each time (from
/// <see cref="FirstRetrySeconds"/> up to <see cref="MaxRetrySeconds"/>), at most <see cref="MaxRetries"/> times;
/// then the list gives up and keeps its loading mark. The list never asks for a second page.
/// </summary>
public class LaybelLeaderBoard : Component, IListViewDataSource
{
    public const int MAX_RESULTS_COUNT = 100;
    public const float RowHeight = 110f;
    public const int MaxRetries = 10;
    public const float FirstRetrySeconds = 0.5f;
    public const float MaxRetrySeconds = 8f;

    /// <summary>The statistic the list ranks.</summary>
    public string statisticName = GConnection.PVP_SCORE;
    /// <summary>The row view the list copies and recycles.</summary>
    public LaybelInfoPlayer? prefapsLaybelInfo;
    public RecyclingListView? scroller;
    public GameObject? loadingObj;
    /// <summary>Rows received in full pages so far.</summary>
    public int _totalStartPosition;
    /// <summary>A load of this list is running (its retries included).</summary>
    public bool isRequesting;
    /// <summary>The rows shown.</summary>
    public List<RankingItemData> lsSmartList = new();

    /// <summary>Runs when a load ends, with rows or given up.</summary>
    public event Action? Settled;

    /// <summary>The last load brought rows (possibly none); false while loading and after giving up.</summary>
    public bool HasRows { get; private set; }

    /// <summary>The last load gave up after its retries.</summary>
    public bool GaveUp { get; private set; }

    // Answers and retries of loads started before the last refresh are dropped.
    private int _load;
    private MainThreadTimer.Handle? _retry;

    /// <summary>The pause before retry <paramref name="tryCount"/> (1 for the first retry): doubling, capped.</summary>
    public static float RetryDelay(int tryCount) =>
        tryCount <= 1 ? FirstRetrySeconds : MathF.Min(MaxRetrySeconds, FirstRetrySeconds * MathF.Pow(2, tryCount - 1));

    /// <summary>Becomes the list view's data source and starts with no rows.</summary>
    public void Init()
    {
        if (scroller.IsAlive()) scroller.Delegate = this;
        else Log.Warning("Leaderboard: no list view to show the rows in");
        lsSmartList = new List<RankingItemData>();
    }

    /// <summary>Starts the list again: back to the top, the loading mark, no rows, and the first request.</summary>
    public void InitState()
    {
        _retry?.Cancel();
        _load++;
        HasRows = false;
        GaveUp = false;
        if (scroller.IsAlive())
        {
            scroller.cellViewVisibilityChanged = null;
            scroller.ScrollPosition = 0;
        }
        if (loadingObj.IsAlive()) loadingObj.SetActive(true);
        lsSmartList.Clear();
        if (scroller.IsAlive()) scroller.ReloadData();
        _totalStartPosition = 0;
        GetLeaderBroad(0);
    }

    /// <summary>Request <paramref name="tryCount"/> of the current load (0 the first); past the last retry it gives up.</summary>
    public void GetLeaderBroad(int tryCount)
    {
        int load = _load;
        if (tryCount > MaxRetries)
        {
            Log.Warning($"Can't Get Leaderboard after {MaxRetries} times try, abort...");
            isRequesting = false;
            GaveUp = true;
            RaiseSettled();
            return;
        }
        isRequesting = true;
        GConnection.GetLeaderBoard(statisticName, 0, MAX_RESULTS_COUNT,
            rows =>
            {
                if (IsDestroyed || load != _load) return;
                GetLeaderBroadSuccess(rows ?? new List<PlayFabLeaderboardMember>());
            },
            error =>
            {
                if (IsDestroyed || load != _load) return;
                int next = tryCount + 1;
                if (next > MaxRetries)
                {
                    GetLeaderBroad(next);
                    return;
                }
                float wait = RetryDelay(next);
                Log.Info($"Retry Get Leaderboard ({tryCount}) in {wait:0.#} s: {error?.ErrorMessage}");
                _retry = MainThreadTimer.After(wait, () =>
                {
                    if (!IsDestroyed && load == _load) GetLeaderBroad(next);
                });
            });
    }

    /// <summary>Rows received: appended in the service's order, the view reloaded at the same place.</summary>
    public void GetLeaderBroadSuccess(List<PlayFabLeaderboardMember> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        int noted = scroller.IsAlive() && scroller.NumberOfCells > 0 ? scroller.StartDataIndex : 0;
        int before = lsSmartList.Count;
        foreach (var row in rows)
            if (row is not null) lsSmartList.Add(RowOf(row));
        isRequesting = false;
        HasRows = true;
        if (scroller.IsAlive())
        {
            scroller.ReloadData();
            if (rows.Count >= MAX_RESULTS_COUNT)
            {
                _totalStartPosition += rows.Count;
                scroller.JumpToDataIndex(noted);
                scroller.cellViewVisibilityChanged = ScrollerCellViewVisibilityChanged;
            }
            else
            {
                scroller.cellViewVisibilityChanged = null;
                scroller.JumpToDataIndex(Math.Max(0, before - 1));
            }
        }
        if (loadingObj.IsAlive()) loadingObj.SetActive(false);
        RaiseSettled();
    }

    private void RaiseSettled()
    {
        try { Settled?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Leaderboard: a row waiting for the list failed"); }
    }

    /// <summary>The list's row of one service row.</summary>
    protected virtual RankingItemData RowOf(PlayFabLeaderboardMember row) => RankingItemData.Of(row);

    /// <summary>Nothing to do: the list never asks for more rows.</summary>
    public void ScrollerCellViewVisibilityChanged(RecyclingListView view, int dataIndex, bool visible) { }

    /// <summary>Nothing to do: the rows come from the service.</summary>
    public void GetData() { }

    // ---- the list view's data source ----

    public int GetNumberOfCells(RecyclingListView view) => lsSmartList.Count;

    public float GetCellViewSize(RecyclingListView view, int dataIndex) => RowHeight;

    public Component GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        var row = view.GetCellView(prefapsLaybelInfo!);
        row.box ??= prefapsLaybelInfo!.box;
        row.InitState(lsSmartList[dataIndex]);
        return row;
    }

    protected override void OnDestroy()
    {
        _retry?.Cancel();
        Settled = null;
    }

    /// <summary>
    /// A list of this kind in the inset <paramref name="inset"/>: the list view, its spinner, and a hidden row
    /// model of <typeparamref name="TRow"/> under <paramref name="modelParent"/> sized for the inset.
    /// </summary>
    public static TList Build<TList, TRow>(GameObject holder, RectTransform inset, Transform modelParent, float rowWidth, LeaderBoardPvPBox? box)
        where TList : LaybelLeaderBoard, new() where TRow : LaybelInfoPlayer, new()
    {
        var view = RecyclingListView.Create("Scroller", inset.Transform);
        view.RectTransform.Stretch(8, 10, 8, 10);
        var list = holder.AddComponent<TList>();
        list.scroller = view;
        var model = LaybelInfoPlayer.Create<TRow>("RowModel", modelParent, new Vector2(rowWidth, RowHeight), TypeLableInfoPlayer.OtherPlayer);
        model.box = box;
        model.GameObject.SetActive(false);
        list.prefapsLaybelInfo = model;
        var spinner = UiFactory.Image("Loading", inset.Transform, LeaderboardArt.Spinner(), Color.Hex("#8A5A2B"));
        spinner.RaycastTarget = false;
        spinner.RectTransform.Place(Vector2.Zero, new Vector2(110, 110));
        LeaderBoardIQBox.Spin(spinner.Transform);
        list.loadingObj = spinner.GameObject;
        return list;
    }
}

/// <summary>
/// The happy-score twin of the versus leaderboard list: the top of the statistic "HappyScore", with rows of
/// its own kind; everything else as the versus list. The happy-score ranking popup of the decoration room hosts it.
/// </summary>
public sealed class LaybelLeaderBoardHappyScore : LaybelLeaderBoard
{
    public LaybelLeaderBoardHappyScore() => statisticName = GConnection.HAPPY_SCORE;

    protected override RankingItemData RowOf(PlayFabLeaderboardMember row) => RankingItemDataHappyScore.Of(row);
}
