/*
 * Exercises the settings box: the sound, music and vibration switches with the interstitials in
 * front of them, the link buttons, the id and version lines and the privacy button. The
 * constructor hangs the sound, notice and ad components on GameController.Root, backs the ads with
 * a local service and makes the network probe report no connection. Much of this is static state,
 * so Dispose puts the probe, the remote config and the language back. Tests usually call Open,
 * click a button by name, step the host clock and then read the profile, the opened addresses or
 * the notices.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Services.Ads;
using Roost.Platform.UI;
using Roost.Tests.Data;
using Roost.Tests.Localization;

namespace Roost.Tests.Popups;

public sealed class SettingBoxTests : IDisposable
{
    private static readonly AudioClip Click = new("click", null, 1f);
    private readonly LocalizationScope _scope = new("en-US");
    private readonly HeadlessHost _host;
    /// <summary>
    /// Half-second ads, so the close button appears well within the five seconds that the switch
    /// test is ready to wait.
    /// </summary>
    private readonly LocalAdService _ads = new() { AdSeconds = 0.5f };
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier probe before
    /// it is replaced, and Dispose can restore it.
    /// </summary>
    private readonly Func<bool> _probe = NetworkReachability.Probe;

    public SettingBoxTests()
    {
        _host = PopupScene.Start();
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        LocalizeService.Instance.Init();
        // The local service is in place before the ad component's Init further down, so no real ad
        // service is involved.
        AdServices.Current = _ads;
        var root = GameController.Root;
        var sound = root.GameObject.AddComponent<MusicManager>();
        sound.clickSound = Click;
        sound.Init();
        root.musicManager = sound;
        root.moneyEffectController = root.GameObject.AddComponent<MoneyEffectController>();
        root.admobAds = root.GameObject.AddComponent<AdmobAds>();
        root.admobAds.Init();
        UseProfile.CurrentLevel = 10;
        // Gives the same answer on any machine, connected or not; the privacy options test relies
        // on it.
        NetworkReachability.Probe = () => false;
        _host.Frame();
    }

    public void Dispose()
    {
        NetworkReachability.Probe = _probe;
        RemoteConfigController.ResetForTests(new ScriptedRemoteConfig());
        _host.Dispose();
        _scope.Dispose();
    }

    private SettingBox Open()
    {
        var box = SettingBox.Setup();
        box.Show();
        _host.Step(0.6f);
        return box;
    }

    public enum Switch { Sound, Music, Vibration }

    /// <summary>
    /// Vibration is the default arm, here and in Picture, so a new Switch member would silently be
    /// read as vibration until both get an arm for it.
    /// </summary>
    private static bool Value(Switch s) => s switch
    {
        Switch.Sound => UseProfile.OnSound,
        Switch.Music => UseProfile.OnMusic,
        _ => UseProfile.OnVibration,
    };

    private static (Image? img, Roost.Platform.Rendering.Sprite? on, Roost.Platform.Rendering.Sprite? off) Picture(SettingBox box, Switch s) => s switch
    {
        Switch.Sound => (box.soundImg, box.soundSprt_On, box.soundSprt_Off),
        Switch.Music => (box.musicImg, box.musicSprt_On, box.musicSprt_Off),
        _ => (box.vibrationImg, box.vibrationSprt_On, box.vibrationSprt_Off),
    };

    /// <summary>
    /// The click only brings up the interstitial, and the value must still be the old one while the
    /// ad is open. It flips after the ad is closed. The extra second would reveal a second flip,
    /// since two flips lead back to the starting value.
    /// </summary>
    [Theory]
    [InlineData(Switch.Sound, "Video_ClickSound")]
    [InlineData(Switch.Music, "Video_ClickMusic")]
    [InlineData(Switch.Vibration, "Video_ClickVibration")]
    public void A_switch_flips_only_when_its_interstitial_has_closed_and_only_once(Switch which, string placement)
    {
        var box = Open();
        bool before = Value(which);
        using var log = new LogCapture();
        // Button names are the enum name plus "Button", as in "SoundButton", so renaming a member
        // breaks the lookup.
        Assert.True(_host.Click(which + "Button"));

        Assert.True(_host.StepUntil(() => _host.Find(AdOverlay.CLOSE_BUTTON_NAME) is { ActiveInHierarchy: true }, 5), "no interstitial came up");
        Assert.Equal(before, Value(which));
        Assert.Equal(1, _ads.FullScreenShown);
        // The log line names the placement, which shows that each switch asked for its own.
        Assert.Contains(log.Lines, l => l.text.Contains($"\"{placement}\" shown", StringComparison.Ordinal));

        Assert.True(_host.Click(AdOverlay.CLOSE_BUTTON_NAME));
        _host.Step(1f);

        Assert.Equal(!before, Value(which));
        var (img, on, off) = Picture(box, which);
        // A switch that was on now shows its off picture, in the same box and without reopening
        // it.
        Assert.Same(before ? off : on, img!.Sprite);
    }

    /// <summary>
    /// With ads removed there is nothing to wait for, so the value is checked right after the click
    /// with no step between. The picture is checked after closing and opening again.
    /// </summary>
    [Theory]
    [InlineData(Switch.Sound)]
    [InlineData(Switch.Music)]
    [InlineData(Switch.Vibration)]
    public void Without_an_ad_a_switch_flips_at_once_and_its_picture_follows_at_the_next_opening(Switch which)
    {
        UseProfile.IsRemoveAds = true;
        var box = Open();
        bool before = Value(which);

        Assert.True(_host.Click(which + "Button"));

        Assert.Equal(!before, Value(which));
        Assert.Equal(0, _ads.FullScreenShown);
        box.Close();
        _host.Frame();
        var again = Open();
        var (img, on, off) = Picture(again, which);
        Assert.Same(before ? off : on, img!.Sprite);
    }

    /// <summary>
    /// The click sound follows the value after the flip: switching off stays silent, so the count
    /// is 0, and switching on again plays the first click.
    /// </summary>
    [Fact]
    public void Turning_sound_off_is_silent_and_turning_it_on_clicks()
    {
        UseProfile.IsRemoveAds = true;
        UseProfile.OnSound = true;
        Open();
        int Clicks() => _host.Audio.Played.Count(n => n == Click.Name);

        Assert.True(_host.Click("SoundButton"));
        Assert.False(UseProfile.OnSound);
        Assert.Equal(0, Clicks());

        Assert.True(_host.Click("SoundButton"));
        Assert.True(UseProfile.OnSound);
        Assert.Equal(1, Clicks());
    }

    [Theory]
    [InlineData("MoreGamesButton", Config.LinkMoreGame)]
    [InlineData("PolicyButton", Config.LinkPolicy)]
    [InlineData("FanPageButton", SettingBox.FanPageWebLink)]
    public void Link_buttons_open_their_secure_address_in_the_browser(string button, string link)
    {
        Open();
        Assert.True(_host.Click(button));
        // Only the fan page needs this wait, because it opens its web address after the fallback
        // delay; one step serves all three buttons.
        _host.Step(WebLink.AppFallbackDelay + 0.1f);
        // AbsoluteUri normalises an address, for example by adding the slash after a bare host, so
        // the expected link goes through the same conversion.
        Assert.Equal(new[] { new Uri(link).AbsoluteUri }, _host.OpenedUrls);
    }

    [Theory]
    [InlineData(false, true)] // no app came to the front: the page's web address a second later
    [InlineData(true, false)] // the social network's app took the focus: nothing more
    public void The_fan_page_opens_its_web_address_a_second_later_only_while_the_game_keeps_the_focus(bool focusLost, bool webOpened)
    {
        Open();
        Assert.True(_host.Click("FanPageButton"));
        // Stops 0.2 seconds short of the delay. The next step of 0.3 ends 0.1 past it, so the
        // pause covers the moment when the web address would be opened.
        _host.Step(WebLink.AppFallbackDelay - 0.2f);
        Assert.Empty(_host.OpenedUrls);
        if (focusLost) _host.Engine.SetPaused(true);
        _host.Step(0.3f);
        // Focus returns after the deadline, and the last step shows that the skipped address is
        // not opened late.
        _host.Engine.SetPaused(false);
        _host.Step(0.1f);
        Assert.Equal(webOpened ? [SettingBox.FanPageWebLink] : [], _host.OpenedUrls);
    }

    /// <summary>
    /// Hidden pool entries can be left from earlier notices, so only live, active ones with a
    /// visible text are listed.
    /// </summary>
    private List<string> Notices() =>
        GameController.Root.moneyEffectController!.poolEffect
            .Where(e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent is { } t && t.GameObject.ActiveSelf)
            .Select(e => e.textContent!.PlainText).ToList();

    /// <summary>
    /// Each button is paired with a different language, so three rows cover both the link and the
    /// translation. The notice is the message, a line break and the address.
    /// </summary>
    [Theory]
    [InlineData("MoreGamesButton", Config.LinkMoreGame, "English", "Can't open the link")]
    [InlineData("PolicyButton", Config.LinkPolicy, "French", "Impossible d'ouvrir le lien")]
    [InlineData("FanPageButton", SettingBox.FanPageWebLink, "Japanese", "リンクを開けません")]
    public void A_link_no_browser_takes_says_so_in_the_players_language_with_the_address(string button, string link, string language, string message)
    {
        LocalizeService.ChangeLanguage(language);
        _host.LinkFailure = "xdg-open could not be started";
        Open();
        Assert.True(_host.Click(button));
        _host.Step(WebLink.AppFallbackDelay + 0.1f);

        string address = new Uri(link).AbsoluteUri;
        // The host lists the address even though opening it failed, so this proves one attempt,
        // not a success.
        Assert.Equal(new[] { address }, _host.OpenedUrls);
        Assert.Equal(new[] { message + "\n" + address }, Notices());
        var notice = GameController.Root.moneyEffectController!.poolEffect.Single(e => e.GameObject.ActiveSelf);
        Assert.True(notice.backing!.GameObject.ActiveInHierarchy);
        // A single-line notice has the height NOTICE_HEIGHT; the backing has to grow beyond it to
        // hold the second line.
        Assert.True(notice.backing.RectTransform.WorldRect.Height > MoneyEffect.NOTICE_HEIGHT, "the address has a line of its own");
    }

    [Fact]
    public void A_link_a_browser_takes_shows_no_notice()
    {
        Open();
        Assert.True(_host.Click("MoreGamesButton"));
        _host.Step(0.2f);
        Assert.Single(_host.OpenedUrls);
        Assert.Empty(Notices());
    }

    /// <summary>
    /// Plain http, app, script and file addresses, an address without a scheme, an empty string and
    /// null are all turned down the same way: OpenLink returns false, logs a warning and passes
    /// nothing to the browser.
    /// </summary>
    [Theory]
    [InlineData("http://plumvia.com")]
    [InlineData("fb://page/100000000000001")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("plumvia.com")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_https_address_is_logged_and_not_opened(string? link)
    {
        using var log = new LogCapture();
        Assert.False(SettingBox.OpenLink(link));
        Assert.Empty(_host.OpenedUrls);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void The_id_line_stays_empty_without_a_backend_id_and_both_lines_follow_a_language_change()
    {
        UseProfile.PlayFabId = "";
        var box = Open();
        Assert.Equal("", box.userIDTxt!.Value);
        Assert.Equal("Version " + Config.versionName, box.versionTxt!.Value);

        // Set while the box is open. The language change that follows makes both lines be written
        // again, and so brings in the id.
        UseProfile.PlayFabId = "1C03";
        LocalizeService.ChangeLanguage("German");

        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.USER_ID, "1C03"), box.userIDTxt.Value);
        Assert.Contains("1C03", box.userIDTxt.Value);
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.VERSION, Config.versionName), box.versionTxt.Value);
        // Guards against a German table that merely repeats the English label.
        Assert.NotEqual("User ID: 1C03", box.userIDTxt.Value);
    }

    /// <summary>
    /// Depends on the probe set in the constructor; the message must be visible on screen within
    /// 0.2 seconds.
    /// </summary>
    [Fact]
    public void Privacy_options_offline_only_say_there_is_no_internet()
    {
        Open();
        Assert.True(_host.Click("PrivacyOptionsButton"));
        _host.Step(0.2f);
        Assert.True(_host.IsTextVisible("No Internet Access!"), string.Join(" | ", _host.VisibleTexts()));
    }
}
