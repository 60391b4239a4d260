using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.MiniGames;

/// <summary>The connect-pairs event's register.</summary>
public class ConnectBirdMGController : Component
{
    /// <summary>Bought turns; written straight to the store without a flush.</summary>
    public static int ConnectBirdTurnBuy
    {
        get => DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_BUY, 0);
        set => DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_BUY, value);
    }
}

/// <summary>The triple-match event's register. It keeps its turns under the same keys as connect-pairs.</summary>
public class TripleBirdMGController : Component
{
    public const string TRIPLE_BIRD_TURN_BUY = "connect_bird_turn_buy";

    /// <summary>Bought turns; written straight to the store without a flush.</summary>
    public static int TripleBirdTurnBuy
    {
        get => DeviceStore.GetInt(TRIPLE_BIRD_TURN_BUY, 0);
        set => DeviceStore.SetInt(TRIPLE_BIRD_TURN_BUY, value);
    }
}
