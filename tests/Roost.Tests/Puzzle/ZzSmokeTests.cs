/*
 * Plays a one-move win and writes down when the birds land, when the full branch is cleared and
 * when the state changes. All times after the move are relative to it, and the report is passed to
 * Assert.Fail, so it appears as the test's message.
 */
using Roost.Game.Puzzle;
using Roost.Game.Data;
namespace Roost.Tests.Puzzle;
public sealed class ZzSmokeTests : BoardTestBase
{
    [Fact]
    public void Smoke()
    {
        double t0 = Now;
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        var o = new System.Text.StringBuilder();
        o.AppendLine($"playable after {Now - t0}, level {UseProfile.CurrentLevelPlay}, stands {Board.standsInLevel.Count}, skin {Branch(0).SkinData?.openType}");
        Move(1, 0);
        double tm = Now;
        bool cleared = false; double landed = -1;
        // Stops at the win or after 400 frames, so the report is written either way.
        for (int i = 0; i < 400 && Root.state != StateGame.Win; i++)
        {
            Host.Frame();
            // The four birds count as on the branch before they arrive, so landing also needs none
            // of them flying; -1 marks a landing not yet seen.
            if (landed < 0 && Branch(0).birdsOn.Count == 4 && Branch(0).birdsOn.All(b => !b.isFlying)) { landed = Now; o.AppendLine($"landed {Now - tm}"); }
            if (!cleared && Branch(0).birdsOn.Count == 0) { cleared = true; o.AppendLine($"cleared {Now - tm} lock {Undo.LockCount}"); }
        }
        o.AppendLine($"state {Root.state} at {Now - tm}, level {UseProfile.CurrentLevel}/{UseProfile.CurrentLevelPlay}");
        Assert.Fail(o.ToString());
    }
}
