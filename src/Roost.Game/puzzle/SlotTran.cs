using Roost.Platform;

namespace Roost.Game.Puzzle;

/// <summary>One slot of a branch: where its bird appears at level start, where it goes when the branch is
/// completed, and where it rests.</summary>
public sealed class SlotTran : Component
{
    public Transform posStart = null!;
    public Transform posMiddle = null!;
    public Transform posTrans = null!;
}
