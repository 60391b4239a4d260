/*
 * Tests the shop where a player gets more triple-match turns, by video or by buying a pack. Open
 * builds a store fixture with a chosen answer, then the triple popup, then the shop on top of that
 * popup's logic, and each test disposes the fixture at its end. Turns and remaining videos live in
 * static EventRegister values, which the tests set before InitState redraws the shop from them.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.MiniGames;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services.Store;
using Roost.Tests.Shop;

namespace Roost.Tests.MiniGames;

/// <summary>The turn shop: the day's videos, the video reward, the two packs bought and failed, and the popup's turn text.</summary>
public sealed class TurnShopTests
{
    private static (StoreFixture f, TripleBirdMGBox box, MiniGameShopBox shop) Open(StoreAnswer answer = StoreAnswer.Buy)
    {
        var f = new StoreFixture(answer: answer, shippedCatalogs: true);
        var register = new GameObject("Events").AddComponent<TripleBirdMGController>();
        // Allows three videos a day, the number after the slash in the shop's "3/3" text. The
        // config has to be in place before the popups are shown.
        register.config = new MiniGameConfig { is_active = true, num_turn_free = 3, num_watch_video_buy_egg = 3, version_accept = MiniGameController.Version_Except };
        var box = TripleBirdMGBox.Setup();
        box.register = register;
        box.Show();
        var shop = TripleBirdMiniGameShopBox.Setup(box.miniGameLogic!);
        shop.Show();
        return (f, box, shop);
    }

    [Fact]
    public void A_video_adds_a_turn_uses_one_of_the_days_videos_and_shows_the_turn()
    {
        var (f, box, shop) = Open();
        using var _ = f;
        EventRegister.CurrentNumWatchVideoInDay = 3;
        EventRegister.TurnBuy = 0;
        // Open has already shown the shop, so its text, picture and button are brought up to date
        // with the counters just set.
        shop.InitState();
        Assert.Equal("3/3", shop.tvTurn!.Value);
        Assert.Same(box.yellowThumnails, shop.videoImage!.Sprite);
        // Exactly one listener, although the shop was shown before this refresh; a second one
        // would handle each tap twice.
        Assert.Equal(1, shop.buttnRewardVideo!.OnClick.ListenerCount);

        // Calls the reward step directly, without playing a video: turns go from 0 to 1 and the
        // day's videos from 3 to 2.
        shop.OnVideoReward(1);
        Assert.Equal(1, EventRegister.TurnBuy);
        Assert.Equal(2, EventRegister.CurrentNumWatchVideoInDay);
        Assert.Equal("2/3", shop.tvTurn.Value);
        Assert.True(RewardIAPBox.Instance.IsAlive() && RewardIAPBox.Instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_days_videos_used_the_button_is_silver_takes_no_tap_and_counts_down_to_midnight()
    {
        var (f, box, shop) = Open();
        using var _ = f;
        EventRegister.CurrentNumWatchVideoInDay = 0;
        shop.InitState();
        Assert.Equal("0/3", shop.tvTurn!.Value);
        Assert.Same(box.sliverThumnails, shop.videoImage!.Sprite);
        Assert.Equal(0, shop.buttnRewardVideo!.OnClick.ListenerCount);
        Assert.True(shop.controTime);
        // The countdown text is written during a frame. Its value depends on the time of day, so
        // only its shape is checked, such as 5:07 or 12:34:56.
        f.Host.Frame();
        Assert.Matches(@"^\d{1,2}:\d{2}(:\d{2})?$", shop.textBtnVideo!.Value);
    }

    [Fact]
    public void No_video_to_show_changes_nothing()
    {
        var (f, _, shop) = Open();
        using var __ = f;
        EventRegister.CurrentNumWatchVideoInDay = 2;
        EventRegister.TurnBuy = 4;
        shop.InitState();
        shop.RewardVideo(1);                 // this scene has no ads: the notice rises and nothing is granted
        f.Host.Frame();
        Assert.Equal((4, 2), (EventRegister.TurnBuy, EventRegister.CurrentNumWatchVideoInDay));
    }

    [Theory]
    [InlineData(StoreAnswer.Buy, 0, 5)]
    [InlineData(StoreAnswer.Buy, 1, 15)]
    [InlineData(StoreAnswer.Cancel, 0, 0)]
    public void A_turn_pack_adds_its_eggs_through_the_store_and_the_open_triple_popup_shows_them(StoreAnswer answer, int pack, int added)
    {
        var (f, box, shop) = Open(answer);
        using var _ = f;
        EventRegister.TurnBuy = 1;
        int told = 0;
        Action<object?> heard = _ => told++;
        EventDispatcher.RegisterListener(EventID.MINI_GAME_TRIPLE_BIRD_EGG, heard);
        (pack == 0 ? shop.buttonPack1 : shop.buttonPack2)!.OnClick.Invoke();
        // The purchase finishes over several frames, so the test waits for either outcome before
        // it reads the turns.
        f.Pump(() => f.Success.Count > 0 || f.Failures.Count > 0);
        f.Settle();
        // The pack adds to the turn already held: 1 + 15 = 16 for the second pack, and still 1
        // after a cancel.
        Assert.Equal(1 + added, EventRegister.TurnBuy);
        // The packs grant connect-pairs eggs; the triple popup hears of it too, since both games share the turns.
        Assert.Equal(added > 0 ? 1 : 0, told);
        // The dispatcher is static and would otherwise keep calling this listener in later tests.
        EventDispatcher.RemoveListener(EventID.MINI_GAME_TRIPLE_BIRD_EGG, heard);
        if (added == 0) Assert.NotEmpty(f.Failures);
        else Assert.Empty(f.Failures);
    }

    [Fact]
    public void A_second_close_of_one_showing_is_ignored()
    {
        var (f, _, shop) = Open();
        using var __ = f;
        shop.HandleClose();
        Assert.False(shop.GameObject.ActiveSelf);
        shop.Show();
        shop.HandleClose();
        Assert.True(shop.GameObject.ActiveSelf);
    }
}
