using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>The player's care birds. The roster is the JSON array of catalog ids under "bird_of_player".</summary>
public sealed class BirdHomeDecorController : Component
{
    /// <summary>The catalog ids of the player's care birds, in the order they joined; empty when none.</summary>
    public static List<int> LoadOwnedBirds() =>
        UseProfile.ParseJsonList<int>(UseProfile.BirdOfPlayer, "the care-bird list") ?? new List<int>();

    /// <summary>Adds the bird to the player's care birds and saves the list. A bird already owned is added again.</summary>
    public static void UnlockBirdHomeDecor(int idBird)
    {
        var owned = LoadOwnedBirds();
        owned.Add(idBird);
        UseProfile.BirdOfPlayer = JsonSerializer.Serialize(owned);
    }
}
