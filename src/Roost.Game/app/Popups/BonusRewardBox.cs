namespace Roost.Game.App;

/// <summary>A reward popup kept for later: it has no behaviour of its own and nothing opens it yet.</summary>
public sealed class BonusRewardBox : BaseBox
{
}
