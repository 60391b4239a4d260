/*
 * Tests the level screen's room button and its red dot. The entry's links are replaced by stubs
 * whose connection check counts calls and answers offline, so a click is noticed without going any
 * further. Links is static, so Dispose restores the defaults. The current level has to be set
 * before Hud builds the screen.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The level screen's home-decoration button: shown from the room's unlock level, it opens the room's entry.</summary>
public sealed class LevelScreenRoomButtonTests : ProfileTestBase
{
    private int _entries;

    public LevelScreenRoomButtonTests()
    {
        GameDecorController.Links = new RoomEntryLinks
        {
            IsConnected = () => { _entries++; return false; },
            ReLogin = (_, _, _) => { },
            Notice = (_, _) => { },
        };
    }

    public override void Dispose()
    {
        GameDecorController.Links = RoomEntryLinks.Default;
        base.Dispose();
    }

    private GameScene Hud()
    {
        SceneManager.Register("Start", _ => { });
        Host.Start("Start");
        return GameScene.Build(Canvas.Create("HUD", "UI", 0));
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(400, true)]
    public void The_button_shows_from_the_unlock_level_and_opens_the_rooms_entry(int level, bool shown)
    {
        UseProfile.CurrentLevel = level;
        var hud = Hud();

        Assert.Equal(shown, hud.homeDecorBtn!.GameObject.ActiveSelf);
        // The handler is called directly, even when the button is hidden, so it must itself refuse
        // below level 13.
        hud.OnClickHomeDecor();
        Assert.Equal(shown ? 1 : 0, _entries);
    }

    [Fact]
    public void A_care_bird_turning_weak_during_the_level_lights_the_buttons_dot_at_once()
    {
        UseProfile.CurrentLevel = 20;
        var hud = Hud();
        // The roster is added after the screen is built, and no frame is stepped after a state
        // change, so the dot has to react to the change itself.
        var roster = GameController.Root.GameObject.AddComponent<BirdHomeDecorController>();
        roster.Init();
        roster.UnlockBird(0);
        Assert.False(hud.notiHomeDecorBtn!.IsWarning);

        roster.DataBirdHomeDecor(0)!.fSMController.ChangeState(StateType.Weakness, false);
        Assert.True(hud.notiHomeDecorBtn.IsWarning);

        roster.DataBirdHomeDecor(0)!.fSMController.ChangeState(StateType.Normal, false);
        Assert.False(hud.notiHomeDecorBtn.IsWarning);
    }
}
