using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.MiniGames;

/// <summary>
/// The event mini-games of the level scene: the remote choice of which one runs (triple-match 2, connect-pairs 1)
/// and their two turn registers. The boards and their boxes come with the events.
/// </summary>
public sealed class MiniGameController : Component
{
    public const int TripleMatchId = 2;
    public const int ConnectPairsId = 1;

    public int testDefault = TripleMatchId;
    public ConnectBirdMGController? connectBirdMG;
    public TripleBirdMGController? tripleBirdMG;

    /// <summary>The mini-game that the remote configuration runs now.</summary>
    public int CurrentId => RemoteConfigController.GetIntConfig(StringHelper.CURRENT_ID_MINI_GAME, testDefault);

    public void Init()
    {
        testDefault = TripleMatchId;
        switch (RemoteConfigController.GetIntConfig(StringHelper.CURRENT_ID_MINI_GAME, TripleMatchId))
        {
            case TripleMatchId: tripleBirdMG ??= GameObject.AddComponent<TripleBirdMGController>(); break;
            case ConnectPairsId: connectBirdMG ??= GameObject.AddComponent<ConnectBirdMGController>(); break;
        }
    }

    /// <summary>The daily reset of the mini-game that runs now.</summary>
    public void ResetDay()
    {
        int id = CurrentId;
        if (id == TripleMatchId) Log.Info("Mini-game day reset: triple-match");
        else if (id == ConnectPairsId) Log.Info("Mini-game day reset: connect-pairs");
    }

    /// <summary>Opens the box of the mini-game that runs now; the boxes come with the events.</summary>
    public void OpenMiniGameBox()
    {
        int id = RemoteConfigController.GetIntConfig(StringHelper.CURRENT_ID_MINI_GAME, TripleMatchId);
        if (id is TripleMatchId or ConnectPairsId) Log.Info($"Mini-game {id}: its box comes with the events");
    }
}
