using System.Numerics;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The settings popup: the sound, music and vibration switches (each flips only in the continuation of an
/// interstitial request), the language, account, credits, more-games, fan-page, policy and privacy-options
/// buttons, and the player's id and the game's version. Links open in the desktop's browser, and only
/// secure web addresses are opened.
/// </summary>
public sealed class SettingBox : BaseBox
{
    public static SettingBox? instance;

    public Button? policyBtn;
    public Button? vibrationBtn;
    public Image? vibrationImg;
    public Sprite? vibrationSprt_On;
    public Sprite? vibrationSprt_Off;
    public Button? soundBtn;
    public Image? soundImg;
    public Sprite? soundSprt_On;
    public Sprite? soundSprt_Off;
    public Button? musicBtn;
    public Image? musicImg;
    public Sprite? musicSprt_On;
    public Sprite? musicSprt_Off;
    public Button? accountBtn;
    public Button? aboutUsBtn;
    public Button? moreGameBtn;
    public Button? fanpageBtn;
    public Button? privacyOptionBtn;
    public Text? versionTxt;
    public Text? userIDTxt;
    public Button? languageButton;
    /// <summary>The current language's badge on the language button.</summary>
    public Image? languageFlag;

    public const string PlacementVibration = "Video_ClickVibration";
    public const string PlacementSound = "Video_ClickSound";
    public const string PlacementMusic = "Video_ClickMusic";

    /// <summary>The fan page in the social network's app; a desktop has no such app.</summary>
    public const string FanPageAppLink = "fb://page/" + Config.IdFanPage;
    /// <summary>The fan page on the web.</summary>
    public const string FanPageWebLink = "https://www.facebook.com/" + Config.IdFanPage;

    /// <summary>
    /// Opens the account screen in place of the login suggestion (a replacement for tests and tools).
    /// </summary>
    public static Action? OpenAccount { get; set; }

    private static readonly Vector2 PanelSize = new(940, 1240);
    private bool _listening;

    static SettingBox()
    {
        Engine.Created += _ =>
        {
            instance = null;
            OpenAccount = null;
        };
    }

    /// <summary>The box of this scene (made from its resource once per scene) with its switches set; the caller calls Show.</summary>
    public static SettingBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<SettingBox>(PathModels.SETTING_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitBoxSave(isSaveBox, actionOpenBoxSave);
        box.InitState();
        return box;
    }

    /// <summary>Wires the buttons, fills the two texts and follows language changes; once per created popup.</summary>
    public void Init()
    {
        Hook(vibrationBtn, OnClickVibration);
        Hook(soundBtn, OnClickSound);
        Hook(musicBtn, OnClickMusic);
        Hook(languageButton, OnClickLanguage);
        Hook(accountBtn, OnClickAccount);
        Hook(aboutUsBtn, OnClickAboutUs);
        Hook(moreGameBtn, OnClickMoreGame);
        Hook(fanpageBtn, OnClickFanpage);
        Hook(policyBtn, OnClickPolicy);
        Hook(privacyOptionBtn, OnClickPrivacyOption);
        FillTexts();
        if (!_listening)
        {
            _listening = true;
            EventDispatcher.RegisterListener(EventID.CHANGE_LANGUAGE, OnLanguageChanged);
        }
    }

    /// <summary>Every opening: the switch pictures from the profile.</summary>
    public void InitState()
    {
        SetPicture(vibrationImg, UseProfile.OnVibration, vibrationSprt_On, vibrationSprt_Off);
        SetPicture(soundImg, UseProfile.OnSound, soundSprt_On, soundSprt_Off);
        SetPicture(musicImg, UseProfile.OnMusic, musicSprt_On, musicSprt_Off);
        FillTexts();
    }

    protected override void OnDestroy()
    {
        if (_listening) EventDispatcher.RemoveListener(EventID.CHANGE_LANGUAGE, OnLanguageChanged);
        _listening = false;
    }

    private static void Hook(Button? button, Action handler)
    {
        if (!button.IsAlive()) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    private static void SetPicture(Image? image, bool on, Sprite? onSprite, Sprite? offSprite)
    {
        if (image.IsAlive()) image.Sprite = on ? onSprite : offSprite;
    }

    private void OnLanguageChanged(object? _) => FillTexts();

    /// <summary>The player's id (empty until the backend gave one), the version and the language badge.</summary>
    public void FillTexts()
    {
        if (userIDTxt.IsAlive())
        {
            string id = UseProfile.PlayFabId;
            userIDTxt.Value = string.IsNullOrEmpty(id) ? "" : Localization.Format(LocalizationKey.USER_ID, id);
        }
        if (versionTxt.IsAlive()) versionTxt.Value = Localization.Format(LocalizationKey.VERSION, Config.versionName);
        if (languageFlag.IsAlive()) languageFlag.Sprite = LanguageSpriteDictionary.Flag(Localization.CurrentLanguage);
    }

    // ---------------------------------------------------------------- switches

    /// <summary>
    /// Asks for an interstitial at the placement; <paramref name="continuation"/> runs once, at once when no
    /// ad is shown, else when the ad closed or failed.
    /// </summary>
    private static void AfterInterstitial(string placement, Action continuation)
    {
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, placement, continuation);
        else continuation();
    }

    public void OnClickVibration()
    {
        MusicManager.Instance?.PlayClickSound();
        AfterInterstitial(PlacementVibration, () =>
        {
            bool on = !UseProfile.OnVibration;
            UseProfile.OnVibration = on;
            SetPicture(vibrationImg, on, vibrationSprt_On, vibrationSprt_Off);
            if (on) Haptics.Success();
        });
    }

    /// <summary>The click sound comes after the request, so turning sound off is silent and turning it on is heard.</summary>
    public void OnClickSound()
    {
        AfterInterstitial(PlacementSound, () =>
        {
            bool on = !UseProfile.OnSound;
            UseProfile.OnSound = on;
            SetPicture(soundImg, on, soundSprt_On, soundSprt_Off);
        });
        MusicManager.Instance?.PlayClickSound();
    }

    public void OnClickMusic()
    {
        MusicManager.Instance?.PlayClickSound();
        AfterInterstitial(PlacementMusic, () =>
        {
            bool on = !UseProfile.OnMusic;
            UseProfile.OnMusic = on;
            SetPicture(musicImg, on, musicSprt_On, musicSprt_Off);
        });
    }

    // ---------------------------------------------------------------- buttons

    public void OnClickLanguage()
    {
        MusicManager.Instance?.PlayClickSound();
        LanguageBox.Setup(false, null).Show();
    }

    public void OnClickAccount()
    {
        MusicManager.Instance?.PlayClickSound();
        if (OpenAccount is { } open)
        {
            open();
            return;
        }
        Online.SuggetLoginPvPBox.Setup().Show();
    }

    public void OnClickAboutUs()
    {
        MusicManager.Instance?.PlayClickSound();
        CreditBox.Setup().Show();
    }

    public void OnClickMoreGame()
    {
        MusicManager.Instance?.PlayClickSound();
        OpenLink(Config.LinkMoreGame, moreGameBtn?.Transform);
    }

    /// <summary>The fan page: the social network's app link, then a second later its web address while no app took the focus.</summary>
    public void OnClickFanpage()
    {
        MusicManager.Instance?.PlayClickSound();
        WebLink.OpenAppThenWeb(this, FanPageAppLink, FanPageWebLink, fanpageBtn?.Transform);
    }

    public void OnClickPolicy() => OpenLink(Config.LinkPolicy, policyBtn?.Transform);

    public void OnClickPrivacyOption()
    {
        if (NetworkReachability.IsReachable)
            CorvelUMP.ShowPrivacyOptionsForm(() => RiseText(LocalizationKey.PRIVACY_OPTIONS_ERROR));
        else
            RiseText(LocalizationKey.NO_INTERNET_ACCESS);
    }

    /// <summary>A white compact rising text at the privacy-options button.</summary>
    private void RiseText(string key)
    {
        string text = Localization.Get(key);
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive() && privacyOptionBtn.IsAlive()) fx.SpawnEffectText_FlyUp(privacyOptionBtn.Transform, text, Color.White, true);
        else Log.Info("Settings: " + text);
    }

    // ---------------------------------------------------------------- links

    /// <summary>True for an absolute https address with a host.</summary>
    public static bool IsSecureLink(string? link) => WebLink.IsSecure(link);

    /// <summary>
    /// Opens a secure web address in the desktop's browser; anything else is logged and not opened. When no
    /// browser takes it, "Can't open the link" and the address rise from <paramref name="from"/>.
    /// </summary>
    public static bool OpenLink(string? link, Transform? from = null)
    {
        if (!IsSecureLink(link))
        {
            Log.Warning($"Settings: '{link}' is not a secure web address; not opened");
            return false;
        }
        WebLink.Open(new Uri(link!).AbsoluteUri, from);
        return true;
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The layout of "UI/Popups/SettingBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<SettingBox>("SettingBox", LocalizationKey.SETTINGS, PanelSize);
        var body = parts.Body;

        // The three switches across the top.
        (Button, Image) Switch(string name, SettingIcon icon, string key, float x)
        {
            var img = UiFactory.Image(name, body, SettingsPainter.Switch(icon, true));
            img.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
            img.RectTransform.SizeDelta = new Vector2(180, 180);
            img.RectTransform.AnchoredPosition = new Vector2(x, -130);
            var button = img.GameObject.AddComponent<Button>();
            button.Transition = SelectableTransition.Scale;
            button.TargetGraphic = img;
            var label = UiFactory.Label("Label", img.Transform, Localization.Get(key), 40, PopupLayout.BodyTextColor);
            label.Font = GameFonts.Bold;
            label.BestFit = true;
            label.MinSize = 22;
            label.Wrap = false;
            label.RectTransform.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1));
            label.RectTransform.SizeDelta = new Vector2(250, 56);
            label.RectTransform.AnchoredPosition = new Vector2(0, -6);
            label.GameObject.AddComponent<UILocalize>().key = key;
            return (button, img);
        }
        (box.soundBtn, box.soundImg) = Switch("SoundButton", SettingIcon.Sound, LocalizationKey.SOUND, -260);
        (box.musicBtn, box.musicImg) = Switch("MusicButton", SettingIcon.Music, LocalizationKey.MUSIC, 0);
        (box.vibrationBtn, box.vibrationImg) = Switch("VibrationButton", SettingIcon.Vibration, LocalizationKey.VIBRATION, 260);
        box.soundSprt_On = SettingsPainter.Switch(SettingIcon.Sound, true);
        box.soundSprt_Off = SettingsPainter.Switch(SettingIcon.Sound, false);
        box.musicSprt_On = SettingsPainter.Switch(SettingIcon.Music, true);
        box.musicSprt_Off = SettingsPainter.Switch(SettingIcon.Music, false);
        box.vibrationSprt_On = SettingsPainter.Switch(SettingIcon.Vibration, true);
        box.vibrationSprt_Off = SettingsPainter.Switch(SettingIcon.Vibration, false);

        // The language button spans the width, with the current language's badge.
        box.languageButton = PopupLayout.BodyButton(parts, "LanguageButton", LocalizationKey.LANGUAGE, ButtonStyle.Blue, new Vector2(0, 160), new Vector2(760, 130));
        var caption = box.languageButton.Transform.Find("Label")?.GameObject.RectTransform;
        caption?.Stretch(150, 10, 40, 10);
        var flag = UiFactory.Image("LanguageFlag", box.languageButton.Transform, SettingsPainter.Flag(Localization.CurrentLanguage));
        flag.RaycastTarget = false;
        flag.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        flag.RectTransform.SizeDelta = new Vector2(100, 70);
        flag.RectTransform.AnchoredPosition = new Vector2(84, 4);
        box.languageFlag = flag;

        var size = new Vector2(370, 124);
        const float left = -195, right = 195;
        box.accountBtn = PopupLayout.BodyButton(parts, "AccountButton", LocalizationKey.ACCOUNT, ButtonStyle.Green, new Vector2(left, 20), size);
        box.aboutUsBtn = PopupLayout.BodyButton(parts, "CreditsButton", "s_credits", ButtonStyle.Orange, new Vector2(right, 20), size);
        box.moreGameBtn = PopupLayout.BodyButton(parts, "MoreGamesButton", LocalizationKey.MORE_GAMES, ButtonStyle.Blue, new Vector2(left, -120), size);
        box.fanpageBtn = PopupLayout.BodyButton(parts, "FanPageButton", LocalizationKey.FAN_PAGE, ButtonStyle.Blue, new Vector2(right, -120), size);
        box.policyBtn = PopupLayout.BodyButton(parts, "PolicyButton", LocalizationKey.PRIVACY_POLICY, ButtonStyle.Grey, new Vector2(left, -260), size);
        box.privacyOptionBtn = PopupLayout.BodyButton(parts, "PrivacyOptionsButton", LocalizationKey.PRIVACY_OPTIONS, ButtonStyle.Grey, new Vector2(right, -260), size);

        Text Line(string name, float y)
        {
            var text = UiFactory.Label(name, body, "", 34, PopupLayout.BodyTextColor);
            text.BestFit = true;
            text.MinSize = 20;
            text.Wrap = false;
            text.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f));
            text.RectTransform.SizeDelta = new Vector2(-40, 48);
            text.RectTransform.AnchoredPosition = new Vector2(0, y);
            return text;
        }
        box.userIDTxt = Line("UserIdText", 90);
        box.versionTxt = Line("VersionText", 44);
        return parts.Root;
    }
}
