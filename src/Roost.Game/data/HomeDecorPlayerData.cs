namespace Roost.Game.Data;

/// <summary>The home-decoration cloud-save snapshot.</summary>
public class HomeDecorPlayerData
{
}
