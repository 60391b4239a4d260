using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Tests.Puzzle;

/// <summary>The developer keys of the level scene exist only in debug builds.</summary>
public sealed class DeveloperKeysTests : BoardTestBase
{
#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    [Fact]
    public void Q_locks_every_bird_only_in_a_debug_build()
    {
        Assert.Equal(DebugBuild, GamePlayController.DeveloperKeys);
        Play(B4(-1, 0, 0), B4(1, 1));

        Host.Input.PressKey(Key.Q);
        Host.Frame();

        Assert.All(AllBirds(), b => Assert.Equal(DebugBuild, b.isLockMove));
    }
}
