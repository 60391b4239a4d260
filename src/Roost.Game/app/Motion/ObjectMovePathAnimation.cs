namespace Roost.Game.App;

/// <summary>
/// Moves its object along the path through its points, looping as set, from its first frame: the same
/// motion as <see cref="MovePathObject"/>, under the name the screens use.
/// </summary>
public sealed class ObjectMovePathAnimation : MovePathObject
{
    public const int PATH_RESOLUTION = 10;
}
