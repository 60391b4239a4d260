using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Puzzle;
using Roost.Platform.Hosting;
using Roost.Tests.Puzzle;

namespace Roost.Tests.HomeDecor;

/// <summary>
/// The level screen's red dot on the features hub button follows the care birds while the level is played: a bird
/// whose needs run out lights it at once, and it goes off when no bird needs care any more.
/// </summary>
public sealed class LevelScreenCareDotTests : CampaignTestBase
{
    private static BirdHomeDecor Bird(int id) => BirdHomeDecorController.Current!.DataBirdHomeDecor(id)!;

    [Theory]
    [InlineData(StateType.Weakness)]
    [InlineData(StateType.Sick)]
    public void A_bird_that_needs_care_during_the_level_lights_the_dot_and_the_last_one_cared_for_puts_it_out(StateType need)
    {
        BirdHomeDecorController.UnlockBirdHomeDecor(0);
        BirdHomeDecorController.UnlockBirdHomeDecor(1);
        Boot(20);
        var hud = WaitForLevel(20).gameScene!;
        var dot = hud.notiFeatureBtn!;
        Assert.Equal(StateType.Normal, Bird(0).State);
        Host.Frame();
        Assert.False(dot.IsWarning);

        // Bird 0's needs run down while the level screen is up (one point a tick, a minute a tick here).
        float step = Host.FixedStep;
        Host.FixedStep = 30f;
        for (int frames = 0; frames < 400 && Bird(0).State == StateType.Normal; frames++) Host.Frame();
        Host.FixedStep = step;
        Assert.Equal(StateType.Weakness, Bird(0).State);
        Assert.True(dot.IsWarning, "a bird turned weak during the level and the dot stayed off");

        // A second bird needing care too; curing the first leaves the dot on, curing both puts it out.
        Bird(1).fSMController.ChangeState(need, false);
        Bird(0).fSMController.ChangeState(StateType.Normal, false);
        Host.Frame();
        Assert.True(dot.IsWarning);
        Bird(1).fSMController.ChangeState(StateType.Normal, false);
        Host.Frame();
        Assert.False(dot.IsWarning, "no bird needs care and the dot stayed on");
    }
}
