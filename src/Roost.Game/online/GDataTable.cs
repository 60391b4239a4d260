namespace Roost.Game.Online;

/// <summary>The two cloud tables the snapshots are stored in.</summary>
public enum GDataTable
{
    /// <summary>The main snapshot, record "DATA_NORMAL_PLAYER".</summary>
    PlayerData = 1,

    /// <summary>The home-decoration snapshot, record "HOME_DECOR_PLAYER_DATA".</summary>
    HomeDecorPlayerData = 2,
}
