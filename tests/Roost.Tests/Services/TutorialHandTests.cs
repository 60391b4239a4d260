/*
 * Checks when the tutorial manager puts a pointing hand on a button and what becomes of the hands
 * afterwards. The versus hint depends on the player's level, a completion flag and a count of
 * showings, the last two kept in DeviceStore. Hands are returned through SimplePool2, so the tests
 * look at whether an object is active and not at whether it exists.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Tests.Data;

namespace Roost.Tests.Services;

public class TutorialHandTests : ProfileTestBase
{
    private readonly TutorialManager _tutorial = new GameObject("Root").AddComponent<TutorialManager>();
    private readonly Transform _button = GameObject.CreateUI("FeatureButton").Transform;

    [Fact]
    public void The_versus_hint_shows_on_at_most_three_level_loads()
    {
        UseProfile.CurrentLevel = 10;
        // Two showings are already used up, so the next call is the third and last one allowed.
        DeviceStore.SetInt("key_coutn_show_tut_pvp", 2);
        _tutorial.featureButton = _button;

        _tutorial.ShowHandInButtonFeature();
        Assert.Equal(3, DeviceStore.GetInt("key_coutn_show_tut_pvp", 0));
        var hand = Assert.IsType<GameObject>(_tutorial.currentHand);
        Assert.Same(_button, hand.Transform.Parent);

        SimplePool2.Despawn(hand);
        _tutorial.ShowHandInButtonFeature();
        // The returned hand stays inactive and the count stays at 3: a refused hint is not
        // counted.
        Assert.False(hand.ActiveSelf);
        Assert.Equal(3, DeviceStore.GetInt("key_coutn_show_tut_pvp", 0));
    }

    [Theory]
    [InlineData(1, 9)]  // tutorial complete
    [InlineData(0, 9)]  // below the unlock level (10)
    public void No_versus_hint_when_complete_or_locked(int complete, int level)
    {
        // Adding the flag separates the two reasons: the first case plays at level 10, where only
        // completion blocks the hint, and the second stays at 9, below the unlock level.
        UseProfile.CurrentLevel = level + complete;
        DeviceStore.SetInt("key_tut_pvp", complete);
        _tutorial.featureButton = _button;
        _tutorial.ShowHandInButtonFeature();
        Assert.Null(_tutorial.currentHand);
        Assert.Equal(0, DeviceStore.GetInt("key_coutn_show_tut_pvp", 0));
    }

    [Fact]
    public void A_second_spawned_hand_replaces_the_first_while_owned_hands_add_up()
    {
        _tutorial.SpawnHand(0, 0, _button);
        _tutorial.SpawnHand(10, 10, _button);
        Assert.Single(_button.Children, c => c.GameObject.ActiveSelf);

        _tutorial.SpawnHandMethod(0, 0, _button);
        _tutorial.SpawnHandMethod(0, 0, _button);
        // One hand is left from the two SpawnHand calls, and each SpawnHandMethod call adds its
        // own: 1 + 2 = 3.
        Assert.Equal(3, _button.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_pulsing_hand_back_in_the_pool_stops_pulsing()
    {
        var hand = _tutorial.SpawnHandMethodConfigSize(0, 0, _button, new Vector3(0.6f), new Vector3(0.7f));
        Host.Step(0.15f);
        Assert.NotEqual(Vector3.One, hand.Transform.LocalScale);
        SimplePool2.Despawn(hand);
        // Taken after the return to the pool; a pulse still running would move the scale away from
        // it during the next second.
        var scale = hand.Transform.LocalScale;
        Host.Step(1f);
        Assert.Equal(scale, hand.Transform.LocalScale);
    }
}
