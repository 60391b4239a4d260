/*
 * Drives the features hub through simulated taps in a headless game and checks what each button
 * opens, refuses or reports. In the first class most tests go through one path: boot a level,
 * apply settings in the beforeOpen callback, open the hub, step past its tap block, tap, then read
 * the open boxes, the rising notices or the waiting overlay. Time moves only when a test steps the
 * host, so delays and time-outs are checked just before and just after they are due. Settings go
 * through static state such as NetworkReachability.Probe, LoginController and UserSegmentConfig,
 * and have to be in place before the tap that reads them. The later classes run the same hub in
 * the whole campaign, and check the button animation and the drag scroll on bare canvases.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Platform.Storage;
using Roost.Platform.UI;
using Roost.Tests.Puzzle;

namespace Roost.Tests.Progression;

/// <summary>The features hub on the real level scene of a booted game.</summary>
public sealed class FeatureBoxTests : BoardTestBase
{
    /// <summary>
    /// Reads the static instance at each use and is valid only once a hub has been opened; tests
    /// that may run without one use FeatureBox.instance itself.
    /// </summary>
    private static FeatureBox Hub => FeatureBox.instance!;

    /// <summary>
    /// False both when no waiting box exists and when one exists but is hidden.
    /// </summary>
    private static bool WaitingShown => WaitingBox.Current is { IsShown: true };

    /// <summary>
    /// Null when the box was never created as well as when it exists but is closed, so
    /// Assert.Null(OpenConfirm) means that no error is on screen.
    /// </summary>
    private static ConfirmBox? OpenConfirm => ConfirmBox.instance?.GetComponent<ConfirmBox>() is { } c && IsOpen(c) ? c : null;

    /// <summary>Boots onto a one-branch level and opens the hub from the level screen's button.</summary>
    private FeatureBox BootAndOpen(Action? beforeOpen = null)
    {
        // The callback has to run between these two steps: the game's singletons exist only after
        // the boot, and the hub takes its level limits and tutorial hands from the state it finds
        // when it opens.
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        beforeOpen?.Invoke();
        return Open();
    }

    /// <summary>
    /// Returns as soon as the hub counts as open, with its tap block still running. Tests that want
    /// a tap to count step past the block first or use OpenTappable.
    /// </summary>
    private FeatureBox Open()
    {
        Root.gameScene!.ShowFeatureBox();
        Assert.True(Host.StepUntil(() => IsOpen(FeatureBox.instance), 3), "the hub never opened");
        return Hub;
    }

    /// <summary>
    /// Clicks the button's place on the screen instead of calling its handler, so the hub's tap
    /// block applies as it does for a player.
    /// </summary>
    private void Tap(Button? button)
    {
        Assert.NotNull(button);
        Host.ClickAt(HeadlessHost.ScreenPointOf(button.GameObject));
    }

    /// <summary>Opens the hub and lets its tap block run out.</summary>
    private FeatureBox OpenTappable(Action? beforeOpen = null)
    {
        var hub = BootAndOpen(beforeOpen);
        // The extra 0.1 s puts the next tap clearly past the end of the block instead of on its
        // edge.
        Host.Step(FeatureBox.TapBlockSeconds + 0.1f);
        Assert.True(hub.AcceptsTaps);
        return hub;
    }

    /// <summary>The texts now rising from buttons.</summary>
    private static List<string> Notices() =>
        GameController.Instance!.moneyEffectController!.poolEffect
            .Where(e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent is { } t && t.GameObject.ActiveSelf)
            .Select(e => e.textContent!.Value).ToList();

    /// <summary>
    /// Tapped at 1.5 s the settings button does nothing; 0.6 s later, at 2.1 s, the same tap opens
    /// the settings. The second half repeats this after a reopening, to show that the block is
    /// counted from each opening and not once for the hub's life.
    /// </summary>
    [Fact]
    public void Taps_are_ignored_for_two_seconds_after_each_opening_and_taken_after()
    {
        var hub = BootAndOpen();
        Host.Step(1.5f);
        Tap(hub.btnSetting);
        Assert.False(IsOpen(SettingBox.instance));
        Assert.True(IsOpen(hub), "a blocked tap must not close or leave the hub");

        Host.Step(0.6f);
        Tap(hub.btnSetting);
        Assert.True(IsOpen(SettingBox.instance));

        // Every opening blocks again.
        SettingBox.instance!.Close();
        // The hub is closed as well, so that the next call is a real reopening and starts a new
        // block.
        hub.Close();
        Open();
        Tap(hub.btnHomeDecor);
        Assert.Empty(Notices());
        Host.Step(FeatureBox.TapBlockSeconds);
        Tap(hub.btnHomeDecor);
        Assert.Equal(new[] { LockedRoomNotice(hub) }, Notices());
    }

    // The home-decoration button only says "coming soon", whatever the level.
    private static string LockedRoomNotice(FeatureBox hub) => Roost.Game.App.Localization.Get(LocalizationKey.COMING_SOON);

    /// <summary>
    /// The offsets put the player one level below the unlock level, exactly on it and 30 above it;
    /// the expected result is the same for the three.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(30)]
    public void The_home_decoration_button_says_coming_soon_at_any_level_and_never_enters_the_room(int levelOffset)
    {
        // With the login in place, a missing connection can't be what keeps the room closed.
        LoginController.IsConnected = true;
        var hub = OpenTappable(() => UseProfile.CurrentLevel = FeatureBox.DefaultLevelUnlockHomeDecor + levelOffset);
        Tap(hub.btnHomeDecor);
        Host.Step(0.5f);
        Assert.Equal(new[] { Roost.Game.App.Localization.Get(LocalizationKey.COMING_SOON) }, Notices());
        Assert.False(GameDecorController.IsEntering);
        Assert.True(IsOpen(hub));
        Assert.NotEqual(SceneName.HOME_SCENE_HOME_DECOR, SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Follows one notice through its life: placed at 0.5 s, still fully opaque at 1.25 s, gone at
    /// 2.25 s.
    /// </summary>
    [Fact]
    public void The_room_notice_sits_on_a_pill_above_its_button_inside_the_screen_and_stays_to_be_read()
    {
        var hub = OpenTappable();
        Tap(hub.btnHomeDecor);
        // Single also fails when one tap raises two notices. The object is kept because the later
        // checks follow this same notice while it moves and fades.
        var notice = GameController.Instance!.moneyEffectController!.poolEffect
            .Single(e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent!.Value == LockedRoomNotice(hub));
        Host.Step(0.5f);

        // World rectangles put the pill and the button in one space although they have different
        // parents. Y grows upwards here, so a pill whose lower edge is at or over the button's
        // YMax lies wholly above it.
        var pill = ((RectTransform)notice.backing!.Transform).WorldRect;
        var button = hub.btnHomeDecor!.GameObject.RectTransform!.WorldRect;
        Assert.True(notice.backing.GameObject.ActiveInHierarchy);
        Assert.True(pill.Y >= button.YMax, $"the notice ({pill.Y}) starts inside its button (top {button.YMax})");
        Assert.True(pill.X >= 0 && pill.XMax <= Screen.DesignWidth && pill.Y >= 0 && pill.YMax <= Screen.DesignHeight);
        Assert.True(pill.Contains(notice.textContent!.RectTransform.WorldRect.Center));

        // 0.5 s and 0.75 s make 1.25 s since the tap: the text must still be there at full alpha,
        // not merely present while fading.
        Host.Step(0.75f);
        Assert.Equal(new[] { LockedRoomNotice(hub) }, Notices());
        Assert.Equal(1f, notice.canvasGroup!.Alpha);
        Host.Step(1f);
        Assert.Empty(Notices());
    }

    /// <summary>
    /// The second row fixes the order of the checks: at level 39 and offline both conditions fail,
    /// and only the level notice may show. At level 40 the network alone decides.
    /// </summary>
    [Theory]
    [InlineData(-1, true, "Pass level 40 to unlock!")]
    [InlineData(-1, false, "Pass level 40 to unlock!")]
    [InlineData(0, false, "Please connect to the internet!")]
    [InlineData(0, true, null)]
    public void The_versus_button_checks_the_unlock_level_then_the_network(int levelOffset, bool online, string? notice)
    {
        // Opened before the hub so that the log line written by the tap is caught.
        using var log = new LogCapture();
        var hub = OpenTappable(() =>
        {
            // Set before the opening because the hub takes its own limit from this value, which
            // the assertion before the tap confirms.
            GameController.Instance!.pvPController!.levelUnlock = 40;
            UseProfile.CurrentLevel = 40 + levelOffset;
            NetworkReachability.Probe = () => online;
        });
        Assert.Equal(40, hub.levelUnlockPvP);

        Tap(hub.btnPvP);

        // Past both checks the versus gate takes over, behind its waiting overlay.
        Assert.Equal(notice is null ? Array.Empty<string>() : new[] { notice }, Notices());
        // The log line stands for having passed both checks, so it must be there in exactly the
        // row that expects no notice.
        Assert.Equal(levelOffset == 0 && online, log.Contains("GoPvP"));
        Assert.Equal(notice is null, WaitingShown);
        Assert.True(IsOpen(hub));
    }

    /// <summary>
    /// Sets no network probe and so relies on the booted test game being offline by default.
    /// </summary>
    [Fact]
    public void IQ_ranking_without_network_only_says_so()
    {
        var hub = OpenTappable();
        Tap(hub.btnIqRanking);
        Assert.Equal(new[] { "Please connect to the internet!" }, Notices());
        Assert.False(WaitingShown);
        Assert.False(IsOpen(LeaderBoardIQBox.instance));
    }

    /// <summary>
    /// The counterpart of the waiting tests below: with network, login and configuration all
    /// present nothing has to be asked for, so the ranking replaces the hub without any time
    /// stepped by the test.
    /// </summary>
    [Fact]
    public void IQ_ranking_with_login_and_configuration_in_place_opens_at_once_without_a_waiting_overlay()
    {
        var hub = OpenTappable(() =>
        {
            NetworkReachability.Probe = () => true;
            LoginController.IsConnected = true;
            UserSegmentConfig.isLoadedConfig = true;
        });
        Host.PointerDown(HeadlessHost.ScreenPointOf(hub.btnIqRanking!.GameObject));
        Host.PointerUp();
        Assert.False(WaitingShown);
        Assert.True(IsOpen(LeaderBoardIQBox.instance));
        Assert.False(IsOpen(hub));
    }

    /// <summary>
    /// Logged in while the backend configuration is asked for: an answer within 5 s opens the ranking; without
    /// one the overlay closes and the error box shows at 5 s, and an answer after that opens nothing.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    [InlineData(-1f, false)]
    public void IQ_ranking_waits_five_seconds_for_the_configuration(float answerAfter, bool opens)
    {
        // Holds the success callback of the configuration request, so the test decides when the
        // backend answers, or that it never does.
        Action<IReadOnlyList<string>>? answer = null;
        var hub = OpenTappable(() =>
        {
            NetworkReachability.Probe = () => true;
            LoginController.IsConnected = true;
            UserSegmentConfig.isLoadedConfig = false;
            // Replaces the store request and keeps only its success callback; the error callback
            // is dropped, so the hub's own time-out is the only thing that can end an unanswered
            // wait. The hook is static and is cleared in the finally block, or later tests would
            // get no answers either.
            RemoteConfigController.StoreItemsReader = (_, _, onItems, _) => answer = onItems;
        });
        try
        {
            Tap(hub.btnIqRanking);
            Assert.NotNull(answer);
            Assert.True(WaitingShown);

            float t = 0;
            // Takes a time counted from the tap and steps only the difference. With an answer at 3
            // s, StepTo(3) steps 3 s and StepTo(4.9) a further 1.9 s. Calls have to come in rising
            // order.
            void StepTo(float seconds)
            {
                Host.Step(seconds - t);
                t = seconds;
            }

            // Only the 3 s row enters here. The 6 s row answers after the time-out further down,
            // and -1 stands for no answer at all.
            if (answerAfter > 0 && answerAfter < FeatureBox.LoginTimeoutSeconds)
            {
                StepTo(answerAfter);
                answer!(new[] { "{}" });
                // One frame lets the game act on the answer before the clock moves on.
                Host.Frame();
            }
            // At 4.9 s an unanswered request must still be waiting with no error shown, while an
            // answered one has already dropped the overlay.
            StepTo(FeatureBox.LoginTimeoutSeconds - 0.1f);
            Assert.Equal(!opens, WaitingShown);
            Assert.Null(OpenConfirm);

            // At 5.1 s the wait is over in all the rows: either the ranking was opened by the
            // answer or the error box has replaced the overlay.
            StepTo(FeatureBox.LoginTimeoutSeconds + 0.1f);
            Assert.False(WaitingShown);
            Assert.Equal(opens, OpenConfirm is null);
            if (!opens) Assert.Equal("Can't connect to the server.", OpenConfirm!.messegerText!.Value);

            // The late answer still marks the configuration as loaded, so it did arrive; the
            // checks at 7 s then show that it no longer opens the ranking over the hub.
            if (answerAfter >= FeatureBox.LoginTimeoutSeconds)
            {
                StepTo(answerAfter);
                answer!(new[] { "{}" });
                Host.Frame();
                Assert.True(UserSegmentConfig.isLoadedConfig);
            }
            // 7 s lies past the latest answer, at 6 s, so one pair of final checks serves the
            // three rows.
            StepTo(7f);
            Assert.Equal(opens, IsOpen(LeaderBoardIQBox.instance));
            Assert.Equal(!opens, IsOpen(hub));
        }
        finally
        {
            RemoteConfigController.StoreItemsReader = null;
        }
    }

    /// <summary>
    /// Unlike the tests above, the player starts disconnected, so the tap has to log in through the
    /// data service before the ranking can open. The row decides whether that login is refused.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IQ_ranking_logs_in_again_first_and_a_failed_login_shows_the_error_box_once(bool loginFails)
    {
        var service = new LocalPlayerDataService(Host.DataFolder) { LatencySeconds = 0 };
        // Faults the login alone; for other operations the hook returns null and the service
        // answers normally.
        if (loginFails) service.FaultHook = op => op == PlayerDataOperation.Login ? PlayerDataFault.Error(PlayerDataErrorCode.ServiceUnavailable) : null;
        var hub = OpenTappable(() =>
        {
            NetworkReachability.Probe = () => true;
            LoginController.IsConnected = false;
            PlayerDataServices.Current = service;
        });

        Tap(hub.btnIqRanking);
        // The overlay going away ends the attempt in both rows, so success and failure share this
        // wait.
        Assert.True(StepUntilSettled(() => !WaitingShown, 120));

        // One row opens the ranking and the other the error box; neither may show both.
        Assert.Equal(!loginFails, IsOpen(LeaderBoardIQBox.instance));
        Assert.Equal(loginFails, OpenConfirm is not null);
        if (!loginFails) return;
        Host.Step(0.6f);
        Tap(OpenConfirm!.yesBtn);
        Assert.Null(OpenConfirm);
        // The time-out has nothing left to report.
        Host.Step(FeatureBox.LoginTimeoutSeconds + 1);
        Assert.Null(OpenConfirm);
        Assert.True(IsOpen(hub));
    }

    /// <summary>
    /// The connection has to end at the tap itself, while the hub's closing depends on the
    /// advertisement: without one it closes at once, with one it stays until the interstitial is
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Close_ends_the_realtime_connection_and_closes_through_the_interstitial(bool adReady)
    {
        var hub = OpenTappable(() =>
        {
            ((LocalAdService)AdServices.Current).InterstitialFill = adReady;
            UseProfile.PlayFabId = "ABCD1234";
            PUNController.Match.ConnectToServer(true);
        });
        // Connecting takes time. Without this wait the later check for a closed connection could
        // pass though none was ever open.
        Assert.True(Host.StepUntil(() => PUNController.IsConnected, 2), "the realtime connection never opened");

        Tap(hub.btnClose);

        // Checked before the interstitial is dealt with, so the disconnection can't be a result of
        // the advertisement closing.
        Assert.False(PUNController.IsConnected);
        Assert.Equal(adReady, IsOpen(hub));
        if (!adReady) return;
        // Tries the click again while stepping, for up to 8 s, until the close button is there to
        // take it.
        Assert.True(Host.StepUntil(() => Host.Click(AdOverlay.CLOSE_BUTTON_NAME), 8), "the interstitial never closed");
        Host.StepUntil(() => !IsOpen(hub), 2);
        Assert.False(IsOpen(hub));
        // Passes whether the close button was destroyed, which makes Find's result null, or only
        // hidden.
        Assert.False(Host.Find(AdOverlay.CLOSE_BUTTON_NAME)?.ActiveInHierarchy ?? false);
    }

    [Fact]
    public void A_social_login_completing_while_the_hub_is_open_hides_its_login_button()
    {
        var hub = BootAndOpen();
        // The buttons sit inside tiles, and it is the tile that is hidden and moved, so the checks
        // look at the parents.
        var loginTile = hub.btnLogin!.Transform.Parent!.GameObject;
        var settingsTile = hub.btnSetting!.Transform.Parent!.RectTransform!;
        Assert.True(loginTile.ActiveSelf);
        // A guard: if the settings tile already stood in the middle, the check after the login
        // would prove nothing.
        Assert.NotEqual(0, settingsTile.AnchoredPosition.X);

        EventDispatcher.PostEvent(EventID.ON_LOGIN_GG_OR_FB_COMPLETE);

        Assert.False(loginTile.ActiveSelf);
        // Settings is left alone in the last row and moves to its middle.
        Assert.Equal(0, settingsTile.AnchoredPosition.X);
        hub.Close();
        // The hub must remove its listener when it closes, or a login completing later would still
        // call into a closed hub.
        Assert.Equal(0, EventDispatcher.ListenerCount(EventID.ON_LOGIN_GG_OR_FB_COMPLETE));

        // A player logged in with a social account never sees it.
        UseProfile.IsLoggedIn = true;
        // The tile reference from the first opening is still the right one, since the hub is
        // reused. This time the stored login flag hides it, with no event posted.
        Open();
        Assert.False(loginTile.ActiveSelf);
    }

    /// <summary>
    /// Level 12 is one short of the unlock, level 13 reaches it, and the last row shows that a
    /// finished tutorial outweighs the level.
    /// </summary>
    [Theory]
    [InlineData(12, false, false)]
    [InlineData(13, false, true)]
    [InlineData(13, true, false)]
    public void The_home_decoration_hand_shows_from_level_13_until_its_tutorial_is_complete(int level, bool tutorialDone, bool shown)
    {
        var hub = BootAndOpen(() =>
        {
            UseProfile.CurrentLevel = level;
            DeviceStore.SetInt(TutorialHomeDecorController.KEY_TUT_OPEN_HOME_DECOR, tutorialDone ? 1 : 0);
        });
        Assert.Equal(FeatureBox.DefaultLevelUnlockHomeDecor, hub.levelUnlockHomeDecor);
        // The IsAlive check comes first because the hand may never have been spawned, which counts
        // as not shown.
        Assert.Equal(shown, hub.handHomeDecor.IsAlive() && hub.handHomeDecor.ActiveInHierarchy);
    }

    [Fact]
    public void The_versus_hand_stays_through_reopenings_and_goes_once_its_tutorial_is_complete()
    {
        var hub = BootAndOpen(() =>
        {
            GameController.Instance!.pvPController!.levelUnlock = 10;
            // No home-decoration hand, which would take the pooled hand back.
            DeviceStore.SetInt(TutorialHomeDecorController.KEY_TUT_OPEN_HOME_DECOR, 1);
        });
        var hand = hub.handPvP;
        Assert.True(hand.IsAlive() && hand.ActiveInHierarchy);
        // Spawned while the hub scales in, it still points at its spot once the hub is up.
        Host.Step(1);
        // Compares world positions within one unit, after a second in which the opening animation
        // could have carried the hand away from its spot.
        Assert.True(Vector3.Distance(hand.Transform.Position, hub.postTutPvP!.Position) < 1,
            $"hand at {hand.Transform.Position}, spot at {hub.postTutPvP.Position}");

        hub.Close();
        Open();
        // The same object has to come back; a second hand spawned on reopening would fail here.
        Assert.Same(hand, hub.handPvP);

        hub.Close();
        // Set while the hub is closed, so the next opening is what reads it and puts the hand
        // away.
        GameController.Instance!.tutorialManager!.tutorialPvPController!.CompleteTutPvP = true;
        Open();
        Assert.Null(hub.handPvP);
        // Dropping the hub's reference is not enough: the hand object itself has to be switched
        // off, or it would stay on screen with no owner.
        Assert.False(hand!.ActiveSelf);
    }

    [Fact]
    public void The_community_button_says_when_no_browser_takes_the_group_page()
    {
        var hub = OpenTappable();
        // Makes the host report a failed link. The address is still noted in OpenedUrls, so the
        // attempt and its notice can both be checked.
        Host.LinkFailure = "xdg-open ended with code 3";
        Tap(hub.btnClan);
        Host.Step(FeatureBox.GroupPageDelay + 0.1f);
        Assert.Equal(new[] { Config.FanpageLinkWeb }, Host.OpenedUrls);
        Assert.Equal(new[] { WebLink.FailureText(Config.FanpageLinkWeb) }, Notices());
        // The line before compares the notice with the method that builds it, so this one pins
        // down the wording itself.
        Assert.Contains("Can't open the link", WebLink.FailureText(Config.FanpageLinkWeb));
    }

    [Fact]
    public void The_community_button_opens_the_group_page_a_second_later_while_no_app_took_the_focus()
    {
        var hub = OpenTappable();
        Tap(hub.btnClan);
        // Stops 0.2 s short of the delay, when nothing may be open yet; the next 0.3 s ends 0.1 s
        // past it.
        Host.Step(FeatureBox.GroupPageDelay - 0.2f);
        Assert.Empty(Host.OpenedUrls);
        Host.Step(0.3f);
        Assert.Equal(new[] { Config.FanpageLinkWeb }, Host.OpenedUrls);
    }

    /// <summary>
    /// The request is a flag on GameController, which outlives the scene change; the newly loaded
    /// level reads it and resets it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_scene_opens_the_hub_on_its_load_only_when_asked_and_clears_the_request(bool asked)
    {
        Play(B4(-1, 0, 0, 0), B4(1, 0));
        // Kept to tell the new level's controller from the old one, because Instance is already
        // set before the reload.
        var first = Root;
        GameController.Instance!.openFeatureBox = asked;
        SceneManager.LoadScene(SceneName.GAME_PLAY);
        Assert.True(Host.StepUntil(() => !ReferenceEquals(GamePlayController.Instance, first) && GamePlayController.Instance is not null, 10));
        // The result is left unasserted on purpose of the false row, where this runs the full 3 s
        // and gives an unwanted hub time to appear.
        Host.StepUntil(() => IsOpen(FeatureBox.instance), 3);

        Assert.Equal(asked, IsOpen(FeatureBox.instance));
        Assert.False(GameController.Instance.openFeatureBox);
    }
}

/// <summary>The hub reached as a player reaches it, in the whole booted game.</summary>
public sealed class FeatureBoxCampaignTests : CampaignTestBase
{
    /// <summary>
    /// Nothing here presets the login or the configuration, so the tap has to go through the real
    /// login before the ranking opens. That explains the much longer wait than in the tests above
    /// and the check for a connection at the end.
    /// </summary>
    [Fact]
    public void The_features_button_opens_the_hub_and_its_IQ_ranking_button_opens_the_ranking()
    {
        Boot(1);
        var root = WaitForLevel(1);
        NetworkReachability.Probe = () => true;

        Host.ClickAt(HeadlessHost.ScreenPointOf(root.gameScene!.featureBoxBtn!.GameObject));
        Assert.True(Host.StepUntil(() => IsOpen(FeatureBox.instance), 3), "the hub never opened");
        var hub = FeatureBox.instance!;
        Host.Step(FeatureBox.TapBlockSeconds + 0.1f);

        Host.ClickAt(HeadlessHost.ScreenPointOf(hub.btnIqRanking!.GameObject));
        Assert.True(StepUntilSettled(() => IsOpen(LeaderBoardIQBox.instance), 300), "the ranking never opened");
        Assert.False(IsOpen(hub));
        Assert.True(LoginController.IsConnected);
    }
}

/// <summary>The bob and the outline of the hub's buttons, on a bare canvas.</summary>
public sealed class FeatureButtonDressTests
{
    /// <summary>
    /// Builds a hub-like button: a tile with the animation component, a face that takes the
    /// pointer, and a picture that bobs. Returns the parts that the tests read.
    /// </summary>
    private static (AnimButtonFeatureBox dress, RectTransform move, GameObject face) Button(Canvas canvas)
    {
        var tile = GameObject.CreateUI("Tile", canvas.Transform);
        // Kept inactive until the fields are filled in, so that the components first become active
        // with their picture, sprites and outline already set.
        tile.SetActive(false);
        tile.RectTransform!.Place(Vector2.Zero, new Vector2(400, 300));
        var face = GameObject.CreateUI("Face", tile.Transform);
        face.RectTransform!.Stretch();
        var image = face.AddComponent<Image>();
        var move = GameObject.CreateUI("Move", face.Transform).RectTransform!;
        // The resting height of 40 is the base for the bob test, which expects 50 at the top.
        move.Place(new Vector2(0, 40), new Vector2(100, 100));
        var glow = GameObject.CreateUI("Glow", tile.Transform).AddComponent<Image>();
        var dress = tile.AddComponent<AnimButtonFeatureBox>();
        dress.anim = image;
        dress.normalMat = GameArt.Button(Roost.Game.App.Art.ButtonStyle.Green);
        dress.outlineMat = GameArt.Button(Roost.Game.App.Art.ButtonStyle.Blue);
        dress.ogMove = move;
        dress.outLineBtn = glow;
        dress.OffOutLine();
        // This component sits on the face, where the pointer lands, and passes enter, leave, press
        // and release on to the tile's animation.
        face.AddComponent<OnOffOutLineButton>().animButton = dress;
        tile.SetActive(true);
        return (dress, move, face);
    }

    [Fact]
    public void The_picture_bobs_ten_units_up_and_back_and_a_bob_cut_short_does_not_shift_it()
    {
        using var host = new HeadlessHost();
        var (dress, move, _) = Button(Canvas.Create("Screen"));
        host.Frame();
        host.Step(AnimButtonFeatureBox.BobHalfPeriod);
        // Half a period after the start the picture is at its peak, 40 + 10 = 50; the second half
        // brings it back to 40.
        Assert.Equal(50, move.AnchoredPosition.Y, 0.5f);
        host.Step(AnimButtonFeatureBox.BobHalfPeriod);
        Assert.Equal(40, move.AnchoredPosition.Y, 0.5f);

        // Hidden half-way up, shown again: the bob starts over from the resting height.
        host.Step(0.25f);
        dress.GameObject.SetActive(false);
        float cut = move.AnchoredPosition.Y;
        host.Step(0.3f);
        // The height is unchanged after 0.3 s hidden, so the bob stops with its object instead of
        // running on.
        Assert.Equal(cut, move.AnchoredPosition.Y);
        dress.GameObject.SetActive(true);
        host.Frame();
        // One full period after the restart must end at 40. Had the bob taken the cut height as
        // its new rest, the picture would end higher and climb a little with each interruption.
        host.Step(AnimButtonFeatureBox.BobHalfPeriod * 2);
        Assert.Equal(40, move.AnchoredPosition.Y, 0.5f);
    }

    [Fact]
    public void The_outline_is_on_while_the_pointer_is_on_the_button_and_off_when_it_leaves_or_lets_go()
    {
        using var host = new HeadlessHost();
        var (dress, _, face) = Button(Canvas.Create("Screen"));
        host.Frame();
        var on = HeadlessHost.ScreenPointOf(face);

        host.PointerMove(on);
        Assert.True(dress.IsOutlined);
        Assert.Same(dress.outlineMat, dress.anim!.Sprite);
        // Far enough sideways to leave the 400-wide tile.
        host.PointerMove(on + new Vector2(600, 0));
        Assert.False(dress.IsOutlined);
        Assert.Same(dress.normalMat, dress.anim.Sprite);

        // The pointer was last outside, so the press alone has to switch the outline on; the
        // release then switches it off although the pointer is still over the face.
        host.PointerDown(on);
        Assert.True(dress.IsOutlined);
        host.PointerUp();
        Assert.False(dress.IsOutlined);
    }
}

/// <summary>The drag-scroll with inertia a panel may carry.</summary>
public sealed class ScrollTests
{
    [Fact]
    public void A_drag_moves_the_panel_with_the_pointer_then_it_glides_to_a_stop_and_stays_inside_its_limits()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Screen");
        var panel = GameObject.CreateUI("Panel", canvas.Transform).RectTransform!;
        panel.Place(Vector2.Zero, new Vector2(400, 2000));
        var scroll = GameObject.CreateUI("Scroller", canvas.Transform).AddComponent<Scroll>();
        // Stops the component's own updates, so that the calls to Step below are the only ones and
        // their time steps are exact.
        scroll.Enabled = false;
        scroll.scrollMain = panel;
        // The limits apply to the panel's anchored height: limitTopp is the lower bound and
        // limitBott the upper one.
        scroll.limitTopp = -500;
        scroll.limitBott = 500;
        float scale = Scroll.sTouchScale;
        // The width cancels out, which leaves 2 * CameraZoom / DesignHeight: the distance the
        // panel moves for one pixel of drag.
        Assert.Equal(2 * Scroll.CameraZoom * Screen.DesignWidth / Screen.DesignHeight / Screen.DesignWidth, scale, 1e-6f);

        float y0 = panel.Position.Y;
        const float dt = 0.01f;
        scroll.Step(dt, true, 1500, 1);   // the first frame of a hold only remembers the height
        Assert.Equal(y0, panel.Position.Y);
        scroll.Step(dt, true, 500, 1);    // the pointer went 1000 px down: the panel follows it
        float moved = 1000 * scale;
        Assert.Equal(y0 - moved, panel.Position.Y, 1e-3f);
        // The drag also sets the glide speed, as distance over time. It is positive for a downward
        // movement, which is why the panel's height falls while the speed is above zero.
        Assert.Equal(moved / dt, scroll._cameraSpeed, 1e-2f);

        // Two fingers never scroll.
        scroll.Step(dt, true, 0, 2);
        Assert.Equal(y0 - moved, panel.Position.Y, 1e-3f);

        // Let go: the panel glides on, slowing by 100 units per second every second, until it stops.
        float speed = scroll._cameraSpeed;
        // Friction comes off first and the panel then moves with the reduced speed, so the
        // expected position uses the speed read after the step.
        scroll.Step(0.1f, false, 0, 1);
        Assert.Equal(speed - Scroll.Friction * 0.1f, scroll._cameraSpeed, 1e-2f);
        Assert.Equal(y0 - moved - scroll._cameraSpeed * 0.1f, panel.Position.Y, 1e-2f);
        // Ten seconds of gliding. The speed has to end at exactly zero and not swing to the other
        // side.
        for (int i = 0; i < 100; i++) scroll.Step(0.1f, false, 0, 1);
        Assert.Equal(0, scroll._cameraSpeed);

        // A step without a touch still pulls a panel at 900 back to the limit of 500.
        panel.AnchoredPosition = new Vector2(0, 900);
        scroll.Step(dt, false, 0, 1);
        Assert.Equal(500, panel.AnchoredPosition.Y);
        panel.AnchoredPosition = new Vector2(0, -900);
        // A blocked scroller does nothing at all: even the pull back to -500 is left out, and the
        // panel stays at -900.
        scroll.block = true;
        scroll.Step(dt, false, 0, 1);
        Assert.Equal(-900, panel.AnchoredPosition.Y);
    }
}
