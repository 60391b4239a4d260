using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.MiniGames;

/// <summary>
/// The event mini-games of the level scene: holds the two registers, starts the one the remote selector
/// "current_id_mini_game" names (2 triple-match, 1 connect-pairs, anything else no event) and forwards the daily
/// reset and the opening of the event popup to the live one.
/// </summary>
public sealed class MiniGameController : Component
{
    /// <summary>The "version_accept" of the event configuration this build accepts.</summary>
    public const int Version_Except = 4;

    public const int TripleMatchId = (int)TypeMiniGame.TripleBird;
    public const int ConnectPairsId = (int)TypeMiniGame.ConnectBird;

    public ConnectBirdMGController? connectBirdMG;
    public TripleBirdMGController? tripleBirdMG;

    /// <summary>The selector's default for the forwarding calls.</summary>
    public int testConfig = TripleMatchId;

    /// <summary>The registers are made with the component, so both always exist in the scene.</summary>
    protected override void Awake() => MakeRegisters();

    /// <summary>Adds the two registers beside this component, once; the scene calls it when it wires their buttons.</summary>
    public void MakeRegisters()
    {
        connectBirdMG ??= GameObject.AddComponent<ConnectBirdMGController>();
        tripleBirdMG ??= GameObject.AddComponent<TripleBirdMGController>();
    }

    /// <summary>The mini-game that the remote configuration runs now.</summary>
    public int CurrentId => RemoteConfigController.GetIntConfig(StringHelper.CURRENT_ID_MINI_GAME, testConfig);

    /// <summary>Starts the live register.</summary>
    public void Init()
    {
        testConfig = TripleMatchId;
        switch (RemoteConfigController.GetIntConfig(StringHelper.CURRENT_ID_MINI_GAME, TripleMatchId))
        {
            case TripleMatchId: tripleBirdMG?.Init(); break;
            case ConnectPairsId: connectBirdMG?.Init(); break;
        }
    }

    /// <summary>
    /// The live register, or none when the selector names neither game. A configuration activated during the
    /// scene can name the register that was not started here; it is started before use, so it has run its version
    /// check and read the stored ladder before anything reads or writes through it.
    /// </summary>
    public EventRegister? GetControllerMG()
    {
        EventRegister? live = CurrentId switch
        {
            TripleMatchId => tripleBirdMG,
            ConnectPairsId => connectBirdMG,
            _ => null,
        };
        live?.EnsureStarted();
        return live;
    }

    /// <summary>The register of one game, started before use.</summary>
    public EventRegister? GetRegister(TypeMiniGame type)
    {
        EventRegister? register = type == TypeMiniGame.ConnectBird ? connectBirdMG : tripleBirdMG;
        register?.EnsureStarted();
        return register;
    }

    /// <summary>The daily reset of the live register.</summary>
    public void ResetDay()
    {
        var live = GetControllerMG();
        if (live is null) return;
        Log.Info($"Mini-game day reset: {live.Info.Type}");
        live.ResetDay();
    }

    /// <summary>Opens the live event's popup (when the event is open now).</summary>
    public void OpenMiniGameBox()
    {
        var live = GetControllerMG();
        if (live is null)
        {
            Log.Info("No event mini-game runs now");
            return;
        }
        live.TryOpenBox();
    }

    /// <summary>Opens the popup of one game without reading the selector.</summary>
    public void OpenMiniGameBox(TypeMiniGame typeMiniGame) => GetRegister(typeMiniGame)?.TryOpenBox();
}
