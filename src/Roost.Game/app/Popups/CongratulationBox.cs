using Roost.Platform;

namespace Roost.Game.App;

/// <summary>A congratulation panel kept for later: it has no behaviour and nothing opens it yet.</summary>
public sealed class CongratulationBox : Component
{
}
