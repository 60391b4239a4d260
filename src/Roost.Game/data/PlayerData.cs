namespace Roost.Game.Data;

/// <summary>The main cloud-save snapshot of the player's state.</summary>
public class PlayerData
{
}
