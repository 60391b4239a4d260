using System.Globalization;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The world IQ ranking: the data source of the popup's list view. Rows come 30 at a time from the statistic
/// "IQ_Ranking"; the next page is asked for when the last row held comes on screen, one request at a time.
/// The player's own row is filled apart from the rows around the player and stands aside while the rows held
/// include the player, who then shows in the list, under the profile's name. Opening it uploads the stored IQ score.
/// </summary>
public sealed class IQLeaderboard : Component, IListViewDataSource
{
    public const float RowHeight = 110f;
    public const float LoadDelaySeconds = 0.5f;
    public const string LoadLeaderBoardName = "LoadLeaderBoard";

    /// <summary>Row views of an older layout; nothing fills them.</summary>
    public List<IQTableItem> listPlayers = new();
    /// <summary>The player's own row, pinned apart from the list.</summary>
    public IQTableItem? playerInfo;
    /// <summary>The row view the list copies and recycles.</summary>
    public IQTableItem? itemModel;
    /// <summary>The rows held, in the order received.</summary>
    public List<RankingItemDataIQ> lsSmartList = new();
    public RecyclingListView? scroller;
    /// <summary>The page size.</summary>
    public int MAX_RESULTS_COUNT = 30;
    /// <summary>The statistic the list ranks (the IQ ranking's unless another board reuses the list).</summary>
    public string statisticName = GConnection.IQ_RANKING;
    /// <summary>Where the next page starts.</summary>
    public int _totalStartPosition;
    public GameObject? loadingObj;
    /// <summary>A page request is out.</summary>
    public bool isRequesting;
    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;

    private MainThreadTimer.Handle? _loadTimer;
    // Answers of requests made before the last restart are dropped.
    private int _opening;

    /// <summary>Whether scrolling to the last row asks for another page.</summary>
    public bool IsPaging => scroller is { cellViewVisibilityChanged: not null };

    /// <summary>Wires the list view to this data source.</summary>
    public void Init()
    {
        if (scroller.IsAlive()) scroller.Delegate = this;
        else Log.Warning("IQ ranking: no list view to show the rows in");
    }

    /// <summary>Starts the list again: rows cleared, the stored score uploaded, page 0 and the own row asked for half a second later.</summary>
    public void InitState()
    {
        _opening++;
        isRequesting = false;
        _loadTimer?.Cancel();
        if (scroller.IsAlive())
        {
            scroller.cellViewVisibilityChanged = null;
            scroller.ScrollPosition = 0;
        }
        if (loadingObj.IsAlive()) loadingObj.SetActive(true);
        lsSmartList.Clear();
        if (scroller.IsAlive()) scroller.ReloadData();
        _totalStartPosition = 0;
        if (statisticName == GConnection.IQ_RANKING) GConnection.UpdateIQScore(UseProfile.IQScore);
        _loadTimer = MainThreadTimer.After(LoadDelaySeconds, LoadLeaderBoard);
    }

    /// <summary>Asks for page 0 and fills the own row.</summary>
    public void LoadLeaderBoard()
    {
        if (IsDestroyed) return;
        GetLeaderBroad(0);
        if (playerInfo.IsAlive()) playerInfo.InitStatePlayer(statisticName);
    }

    /// <summary>Asks for one page from <paramref name="start"/>.</summary>
    public void GetLeaderBroad(int start)
    {
        isRequesting = true;
        int opening = _opening;
        GConnection.GetLeaderBoard(statisticName, start, MAX_RESULTS_COUNT,
            rows =>
            {
                if (IsDestroyed || opening != _opening) return;
                OnPage(rows ?? new List<PlayFabLeaderboardMember>());
            },
            error =>
            {
                if (IsDestroyed || opening != _opening) return;
                Log.Info("IQ ranking: a page could not be loaded; scrolling to the last row tries again");
                isRequesting = false;
            });
    }

    private void OnPage(List<PlayFabLeaderboardMember> rows)
    {
        isRequesting = false;
        int noted = scroller.IsAlive() && scroller.NumberOfCells > 0 ? scroller.StartDataIndex : 0;
        foreach (var row in rows)
        {
            if (row is null) continue;
            if (IQTableItem.IsPlayer(row.id))
            {
                lsSmartList.Add(IQTableItem.OwnRow(row));
                continue;
            }
            lsSmartList.Add(new RankingItemDataIQ
            {
                playfabID = row.id ?? "",
                name = row.name ?? "",
                score = ParseScore(row.statistic),
                rank = row.position,
                linkAvatar = row.linkAvatar ?? "",
                contryCode = row.countryCode ?? "",
                linkFlag = FlagLinkOf(row.countryCode),
            });
        }
        if (scroller.IsAlive())
        {
            // The reload shows the last row again; that must not ask for the page just received once more.
            scroller.cellViewVisibilityChanged = null;
            scroller.ReloadData();
            if (rows.Count >= MAX_RESULTS_COUNT)
            {
                _totalStartPosition += rows.Count;
                scroller.JumpToDataIndex(noted);
                scroller.cellViewVisibilityChanged = OnCellVisibility;
            }
            else
            {
                int back = lsSmartList.Count - rows.Count - 1;
                if (back >= 0) scroller.JumpToDataIndex(back);
            }
        }
        if (loadingObj.IsAlive()) loadingObj.SetActive(false);
    }

    /// <summary>Whether the rows held include the player's own.</summary>
    public bool HoldsPlayer => lsSmartList.Exists(r => IQTableItem.IsPlayer(r.playfabID));


    private void OnCellVisibility(RecyclingListView view, int dataIndex, bool visible)
    {
        if (!visible || isRequesting || dataIndex + 1 != lsSmartList.Count) return;
        GetLeaderBroad(_totalStartPosition);
    }

    /// <summary>The flag address of a country code; empty unless the code is two capital letters.</summary>
    public static string FlagLinkOf(string? countryCode) =>
        ImageAddress.IsCountryCode(countryCode) ? IQScoreController.FlagUrl(countryCode!) : "";

    /// <summary>A statistic's decimal text as a score; 0 when it is not a whole number.</summary>
    public static int ParseScore(string? statistic)
    {
        if (int.TryParse(statistic, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Warning($"IQ ranking: the score '{statistic}' is not a whole number; shown as 0");
        return 0;
    }

    // ---- the list view's data source ----

    public int GetNumberOfCells(RecyclingListView view) => lsSmartList.Count;

    public float GetCellViewSize(RecyclingListView view, int dataIndex) => RowHeight;

    public Component GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
    {
        var item = view.GetCellView(itemModel!);
        item.InitState(lsSmartList[dataIndex]);
        return item;
    }

    /// <summary>Nothing to do: the rows come from the service.</summary>
    public void GetData() { }

    protected override void OnDestroy()
    {
        _loadTimer?.Cancel();
        avatarDownload?.Dispose();
        flagDownload?.Dispose();
    }
}
