using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;

namespace Roost.Game.HomeDecor;

/// <summary>The player's care birds. The roster is the JSON array of catalog ids under "bird_of_player".</summary>
public sealed class BirdHomeDecorController : Component
{
    private static BirdHomeDecorController? _current;

    private readonly Dictionary<int, int> _birdStates = new();

    static BirdHomeDecorController()
    {
        Engine.Created += _ => _current = null;
    }

    /// <summary>The owned care birds and the state of each one's needs cycle (0 = normal).</summary>
    public IReadOnlyDictionary<int, int> BirdStates => _birdStates;

    /// <summary>Something about the care birds waits to be noticed: an owned bird is not in its normal state.</summary>
    public static bool isNotificationUI => _current.IsAlive() && _current._birdStates.Values.Any(s => s != 0);

    /// <summary>Loads the care birds from the store. The needs cycle comes with the home decoration; until then every bird is in state 0.</summary>
    public void Init()
    {
        _current = this;
        _birdStates.Clear();
        foreach (var id in LoadOwnedBirds()) _birdStates[id] = 0;
    }

    /// <summary>The catalog ids of the player's care birds, in the order they joined; empty when none.</summary>
    public static List<int> LoadOwnedBirds() =>
        UseProfile.ParseJsonList<int>(UseProfile.BirdOfPlayer, "the care-bird list") ?? new List<int>();

    /// <summary>Adds the bird to the player's care birds and saves the list. A bird already owned is added again.</summary>
    public static void UnlockBirdHomeDecor(int idBird)
    {
        var owned = LoadOwnedBirds();
        owned.Add(idBird);
        UseProfile.BirdOfPlayer = JsonSerializer.Serialize(owned);
        if (_current.IsAlive()) _current._birdStates.TryAdd(idBird, 0);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
