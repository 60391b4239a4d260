using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The persistent app root and service locator: it holds the controllers and the two cloud-save snapshots.
/// The boot order that fills it comes with the start-up work; until then the parts that exist are reachable here.
/// </summary>
public sealed partial class GameController : Singleton<GameController>
{
    /// <summary>The catalog registry.</summary>
    public DataContain? dataContain;

    /// <summary>The player profile (its properties are static; the component marks it as the root's).</summary>
    public UseProfile? useProfile;

    /// <summary>The main snapshot, uploaded as "DATA_NORMAL_PLAYER".</summary>
    public PlayerData playerData = new();

    /// <summary>The home-decoration snapshot, uploaded as "HOME_DECOR_PLAYER_DATA".</summary>
    public HomeDecorPlayerData homeDecorPlayerData = new();

    /// <summary>Gives the root its profile and catalog components (the boot order grows around this).</summary>
    public void EnsureParts()
    {
        useProfile ??= GameObject.GetComponent<UseProfile>() ?? GameObject.AddComponent<UseProfile>();
        dataContain ??= GameObject.GetComponent<DataContain>() ?? GameObject.AddComponent<DataContain>();
    }

    /// <summary>The app root, or a new one when none exists yet (tests and tools that skip the boot).</summary>
    public static GameController Root
    {
        get
        {
            if (Instance.IsAlive()) return Instance;
            var go = new GameObject(nameof(GameController));
            return go.AddComponent<GameController>();
        }
    }
}
