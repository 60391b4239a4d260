/*
 * Drives the star rating prompt through a headless host and checks what Confirm, Close and star
 * taps lead to, and how the campaign reward that comes with the prompt is paid. xUnit builds a new
 * instance for each test, so the constructor and Dispose bracket every case with a started scene,
 * an empty remote config, a sound manager and a two-row reward table. Tests that need the prompt
 * call Open, click buttons by name, step the host clock and then read the profile, the opened
 * addresses and the closing count in _closed. Settings that the prompt depends on have to be made
 * before Open.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Tests.Data;

namespace Roost.Tests.Popups;

public sealed class RatePopupTests : IDisposable
{
    /// <summary>
    /// The clip's name is what the tests count in the host's list of played sounds.
    /// </summary>
    private static readonly AudioClip Click = new("click", null, 1f);
    private readonly HeadlessHost _host;
    private int _closed;

    public RatePopupTests()
    {
        _host = PopupScene.Start();
        // The remote config is static, so it is replaced here and again in Dispose; otherwise a
        // switch set by InAppReview would carry over into the next test.
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        // Confirm is checked by counting clicks, and with sound off there would be none to count.
        UseProfile.OnSound = true;
        var sound = new GameObject("Sound").AddComponent<MusicManager>();
        sound.clickSound = Click;
        sound.Init();
        var root = GameController.Root;
        root.moneyEffectController = root.GameObject.AddComponent<MoneyEffectController>();
        // A table of two levels, the player having just won level 5.
        DataContain.Current.dataPiecesAndCoin = new DataPiecesAndCoin
        {
            lsRewardInCampain =
            {
                new RewardInCampain { level = 5, coin = 10 },
                new RewardInCampain { level = 6, coin = 20, gem = 2 },
            },
        };
        // Row 5 is due at once because the current level has already moved on to 6. Row 6 falls
        // due only when the current level reaches 7.
        UseProfile.ClaimRewardLevel = 5;
        UseProfile.CurrentLevel = 6;
        LoginController.IsConnected = true;
    }

    public void Dispose()
    {
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        _host.Dispose();
    }

    /// <summary>Opens the prompt the way the win routine does: Setup, Show, then the close action.</summary>
    private DialogueRate Open()
    {
        var box = DialogueRate.Setup();
        box.Show();
        box.OnCloseBox = () => _closed++;
        // Lets the opening run for 0.6 seconds before a test clicks anything.
        _host.Step(0.6f);
        return box;
    }

    /// <summary>
    /// Order matters: the service gets its value, is installed, and only then are the keys
    /// reloaded, so the reload reads the new value.
    /// </summary>
    private static void InAppReview(bool on)
    {
        var service = new ScriptedRemoteConfig();
        service.SetActive(new Dictionary<string, string> { [DialogueRate.ReviewInAppKey] = on ? "true" : "false" });
        RemoteConfigController.ResetForTests(service);
        RemoteConfigController.ReloadFirebaseKeys();
    }

    /// <summary>
    /// With no star tapped Confirm does nothing but click. Three or four stars close the prompt
    /// with thanks, and only five reach the store page, and then only when the in-app review is
    /// off. So 4 stars with the switch on still give thanks, open nothing and leave the prompt able
    /// to return.
    /// </summary>
    [Theory]
    // stars, in-app review switch, prompt stays, prompt may come again, store page opens, thanks rise
    [InlineData(0, false, true, true, false, false)]
    [InlineData(3, false, false, true, false, true)]
    [InlineData(4, true, false, true, false, true)]
    [InlineData(5, false, false, false, true, false)]
    [InlineData(5, true, false, false, false, false)] // the in-app review shows nothing and opens nothing
    public void Confirm_follows_the_stars(int stars, bool inApp, bool stays, bool canShowRate, bool store, bool thanks)
    {
        InAppReview(inApp);
        var box = Open();
        if (stars > 0) Assert.True(_host.Click("Star" + stars));
        Assert.True(_host.Click("ConfirmButton"));
        _host.Step(0.3f);

        Assert.Equal(stays, box.GameObject.ActiveSelf);
        Assert.Equal(stays ? 0 : 1, _closed);
        Assert.Equal(canShowRate, UseProfile.CanShowRate);
        // Compares the whole list, so a second opening of the store page would fail as well.
        Assert.Equal(store ? [Config.OPEN_LINK_RATE] : [], _host.OpenedUrls);
        Assert.Equal(thanks, _host.IsTextVisible(Roost.Game.App.Localization.Get(LocalizationKey.THANK_FOR_REVIEW)));
        // Confirm clicks once, and a closing Confirm clicks once more on the way out.
        Assert.Equal(stays ? 1 : 2, _host.Audio.Played.Count(n => n == Click.Name));
    }

    /// <summary>
    /// The pool keeps effects that are no longer in use, so only live, active entries whose text
    /// object is switched on count as notices.
    /// </summary>
    private static List<string> Notices() =>
        GameController.Instance!.moneyEffectController!.poolEffect
            .Where(e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent is { } t && t.GameObject.ActiveSelf)
            .Select(e => e.textContent!.Value).ToList();

    [Fact]
    public void Five_stars_say_so_when_no_browser_takes_the_store_page()
    {
        var box = Open();
        // Makes the host report that no browser took the link. The notice must carry the wording
        // of WebLink.FailureText, not this raw reason.
        _host.LinkFailure = "xdg-open ended with code 3";
        Assert.True(_host.Click("Star5"));
        Assert.True(_host.Click("ConfirmButton"));
        _host.Step(0.3f);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(new[] { WebLink.FailureText(Config.OPEN_LINK_RATE) }, Notices());
    }

    [Fact]
    public void A_notice_whose_button_has_gone_rises_mid_screen()
    {
        var gone = new GameObject("Gone");
        GameObject.Destroy(gone);
        // The step gives the destruction time to take effect, so the notice is asked for with the
        // transform of an object that is gone.
        _host.Step(0.1f);
        RisingNotice.Show("Can't open the link", gone.Transform);
        _host.Step(0.3f);
        var notice = Assert.Single(GameController.Instance!.moneyEffectController!.poolEffect,
            e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent?.Value == "Can't open the link");
        // The notice moves as it rises, so a band from 30 to 80 percent of the design height is
        // checked instead of one point.
        Assert.InRange(notice.Transform.Position.Y, Screen.DesignHeight * 0.3f, Screen.DesignHeight * 0.8f);
    }

    [Fact]
    public void Stars_light_up_to_the_one_tapped_and_the_new_ones_pop()
    {
        var box = Open();
        var unlit = box.lstSprStar[0];
        var lit = box.lstSprStar[1];
        // Draws the row as text, comparing sprites by reference: '*' is lit, '.' is unlit, and '?'
        // would betray a sprite that is neither. Three stars read "***..".
        string Row() => string.Concat(box.lstImgStar.Select(i => ReferenceEquals(i.Sprite, lit) ? '*' : ReferenceEquals(i.Sprite, unlit) ? '.' : '?'));

        Assert.True(_host.Click("Star3"));
        Assert.Equal("***..", Row());
        // Read before any time passes: the newly lit star starts below full size and has grown
        // back to 1 after 0.6 seconds.
        Assert.True(box.lstImgStar[2].Transform.LocalScale.X < 1f);
        _host.Step(0.6f);
        Assert.All(box.lstImgStar, i => Assert.Equal(1f, i.Transform.LocalScale.X, 0.001f));

        Assert.True(_host.Click("Star1"));
        Assert.Equal("*....", Row());
        Assert.Equal(1, box.countStar);
        box.ClickStar(9); // no such star: all five
        Assert.Equal("*****", Row());
    }

    /// <summary>
    /// Picking five stars is not a rating until Confirm is pressed: Close opens no store page and
    /// leaves CanShowRate set.
    /// </summary>
    [Fact]
    public void Close_without_rating_leads_on_and_keeps_the_prompt_for_later()
    {
        var box = Open();
        Assert.True(_host.Click("Star5"));
        Assert.True(_host.Click("CloseButton"));
        _host.Frame();

        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(1, _closed);
        Assert.True(UseProfile.CanShowRate);
        Assert.Empty(_host.OpenedUrls);
    }

    /// <summary>
    /// Online and logged in, opening the prompt pays the 10 coins of row 5 and moves the pointer to
    /// 6. If either is missing, nothing is paid and the pointer stays at 5, so the row is still
    /// owed.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10, 6)]
    [InlineData(false, true, 0, 5)]
    [InlineData(true, false, 0, 5)]
    public void The_level_reward_is_paid_online_and_logged_in_and_otherwise_waits_for_the_next_win(
        bool online, bool loggedIn, int coinsNow, int pointerNow)
    {
        NetworkReachability.ForcedOffline = !online;
        LoginController.IsConnected = loggedIn;
        int coins = UseProfile.Coin, gems = UseProfile.Gem;

        var box = Open();
        Assert.Equal(coins + coinsNow, UseProfile.Coin);
        Assert.Equal(pointerNow, UseProfile.ClaimRewardLevel);
        Assert.Equal(coinsNow == 0, box.Paid is null);

        // The next level (6) is won and its win popup pays what is due: both rows when the prompt paid none.
        UseProfile.CurrentLevel = 7;
        // Both paths end level. After a paid prompt this adds only row 6, 10 + 20 = 30 coins;
        // after an unpaid one it pays rows 5 and 6 together, again 30 coins and 2 gems.
        CampaignReward.PayForWin();
        Assert.Equal(coins + 30, UseProfile.Coin);
        Assert.Equal(gems + 2, UseProfile.Gem);
        Assert.Equal(7, UseProfile.ClaimRewardLevel);
    }
}
