using Roost.Platform;

namespace Roost.Game.Data;

/// <summary>The registry of the game's catalogs, a component of the app root.</summary>
public sealed class DataContain : Component
{
    public void Init() { }
}
