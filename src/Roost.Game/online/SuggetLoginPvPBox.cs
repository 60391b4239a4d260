using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The login suggestion: why a social account is worth having and the button that signs in with one; a player
/// who still carries the default name can give a name here. A completed social link closes it (and runs the
/// opener's close action, so the card that opened it refreshes). Its close button asks for the interstitial
/// "Video_CloseLoginBox" first.
/// </summary>
public sealed class SuggetLoginPvPBox : BaseBox
{
    public const string PLACEMENT_CLOSE = "Video_CloseLoginBox";

    public static SuggetLoginPvPBox? instance;

    public Button? btnClose;
    public Button? btnLoginFB;
    /// <summary>The platform account's button; this build has no such sign-in, so the layout has none.</summary>
    public Button? btnLoginGG;
    public Button? btnConfirm;
    public InputField? ipfName;
    public Text? tvSignedIn;
    public string inputString = "";
    public Action? EvtClose;
    public Action<object?>? actionCloseEvent;

    private bool _listening;

    private static readonly Vector2 PanelSize = new(880, 900);

    static SuggetLoginPvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The box of this scene, made from "UI/Popups/SuggetLoginPvPBox" and wired on first use; the caller shows it.</summary>
    public static SuggetLoginPvPBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<SuggetLoginPvPBox>(PathModels.SUGGET_LOGIN_PVP_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitBoxSave(isSaveBox, null);
        box.InitState(actionOpenBoxSave);
        return box;
    }

    /// <summary>Wires the buttons once.</summary>
    public void Init()
    {
        btnClose?.OnClick.AddListener(CloseButtonHandle);
        btnLoginFB?.OnClick.AddListener(OnClickLoginFb);
        btnLoginGG?.OnClick.AddListener(OnClickLoginGG);
        btnConfirm?.OnClick.AddListener(OnClickConfirm);
        ipfName?.OnValueChanged.AddListener(InputName);
        actionCloseEvent = ClosePopUp;
    }

    /// <summary>Keeps the close action, listens for a completed link and shows what fits the player's account now.</summary>
    public void InitState(Action? close)
    {
        EvtClose = close;
        if (!_listening && actionCloseEvent is not null)
        {
            EventDispatcher.RegisterListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, actionCloseEvent);
            _listening = true;
        }
        bool social = UseProfile.IsLoggedInByFBorGG;
        // The name can be given here only while it is still the untouched default one.
        bool defaultName = UseProfile.NamePlayer == LoginController.DefaultName(UseProfile.PlayFabId);
        SetShown(ipfName?.GameObject, defaultName && !social);
        SetShown(btnConfirm?.GameObject, defaultName && !social);
        if (btnConfirm.IsAlive()) btnConfirm.Interactable = true;
        if (ipfName.IsAlive()) ipfName.SetTextWithoutNotify("");
        inputString = "";
        SetShown(btnLoginFB?.GameObject, !social);
        if (tvSignedIn.IsAlive())
        {
            tvSignedIn.GameObject.SetActive(social);
            tvSignedIn.Value = Localization.Format(LocalizationKey.SIGNED_IN_AS, AccountUi.ShownName());
        }
    }

    public void InputName(string text) => inputString = text ?? "";

    public void OnClickLoginFb()
    {
        MusicManager.Instance?.PlayClickSound();
        if (!NetworkReachability.IsReachable)
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.NO_INTERNET_TRY_AGAIN), btnLoginFB?.Transform);
            return;
        }
        LoginController.Instance.LoginFBHandle();
    }

    public void OnClickLoginGG()
    {
        MusicManager.Instance?.PlayClickSound();
        LoginController.Instance.OnClickLoginGoogle();
    }

    public void OnClickConfirm()
    {
        MusicManager.Instance?.PlayClickSound();
        HandleButtonConfirm();
    }

    /// <summary>Sends the typed name as the display name (after a login when needed) and closes on success.</summary>
    public void HandleButtonConfirm()
    {
        string name = inputString.Trim();
        if (name.Length == 0)
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.PLS_ENTER_NAME), btnConfirm?.Transform);
            return;
        }
        var waiting = WaitingBox.Setup();
        waiting.ShowWaiting();
        var service = PlayerDataServices.Current;
        if (!service.IsLoggedIn)
        {
            LoginController.Instance.ReLoginPlayFab(HandleButtonConfirm, () =>
            {
                WaitingBox.Current?.HideWaiting();
                RisingNotice.Show(Localization.Get(LocalizationKey.NO_INTERNET_TRY_AGAIN), btnConfirm?.Transform);
            }, null);
            return;
        }
        if (btnConfirm.IsAlive()) btnConfirm.Interactable = false;
        service.UpdateDisplayName(name, accepted =>
        {
            UseProfile.Links.UpdateDisplayName = null;
            try { UseProfile.NamePlayer = accepted; }
            finally { UseProfile.Links.UpdateDisplayName = GConnection.UpdateDisplayName; }
            SetShown(ipfName?.GameObject, false);
            SetShown(btnConfirm?.GameObject, false);
            WaitingBox.Current?.HideWaiting();
            ClosePopUp(null);
            EventDispatcher.PostEvent(EventID.UPDATE_NAME_AVATAR);
        }, error =>
        {
            Log.Warning("The name was refused: " + error.GenerateErrorReport());
            WaitingBox.Current?.HideWaiting();
            if (btnConfirm.IsAlive()) btnConfirm.Interactable = true;
            RisingNotice.Show(Localization.Get(LocalizationKey.NAME_ALREADY_TAKEN), btnConfirm?.Transform, Color.Hex("#FF4A3D"));
        });
        service.UpdateAvatarUrl(UseProfile.AvatarLink ?? "", null, null);
    }

    /// <summary>The close button: the interstitial first, then the box closes.</summary>
    public void CloseButtonHandle()
    {
        MusicManager.Instance?.PlayClickSound();
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_CLOSE, () => ClosePopUp(null));
        else ClosePopUp(null);
    }

    /// <summary>Runs the opener's close action, closes the box and stops listening for a completed link.</summary>
    public void ClosePopUp(object? param)
    {
        var close = EvtClose;
        EvtClose = null;
        if (close is not null)
        {
            try { close(); }
            catch (Exception ex) { Log.Exception(ex, "Login suggestion: the close action failed"); }
        }
        if (_listening && actionCloseEvent is not null) EventDispatcher.RemoveListener(EventID.ON_LOGIN_GG_OR_FB_COMPLETE, actionCloseEvent);
        _listening = false;
        if (!IsDestroyed && GameObject.ActiveSelf) Close();
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go.IsAlive()) go.SetActive(shown);
    }

    /// <summary>The layout of "UI/Popups/SuggetLoginPvPBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("SuggetLoginPvPBox", LocalizationKey.LOGIN, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<SuggetLoginPvPBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.btnClose = parts.CloseButton;

        var icon = UiFactory.Image("Icon", parts.Body, FeatureArt.Icon(FeatureIcon.Login));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 230), new Vector2(200, 200));
        var message = UiFactory.Label("Message", parts.Body, Localization.Get(LocalizationKey.HUB_LOGIN_MESSAGE), 46, PopupLayout.BodyTextColor);
        message.Font = GameFonts.Bold;
        message.BestFit = true;
        message.MinSize = 26;
        message.RectTransform.Place(new Vector2(0, 55), new Vector2(PanelSize.X - 140, 150));
        message.GameObject.AddComponent<UILocalize>().key = LocalizationKey.HUB_LOGIN_MESSAGE;

        box.btnLoginFB = PopupLayout.BodyButton(parts, "LoginButton", LocalizationKey.LOGIN, ButtonStyle.Blue, new Vector2(0, -80), new Vector2(460, 130));
        box.tvSignedIn = UiFactory.Label("SignedIn", parts.Body, "", 44, Color.Hex("#2E7D32"));
        box.tvSignedIn.Font = GameFonts.Bold;
        box.tvSignedIn.BestFit = true;
        box.tvSignedIn.MinSize = 24;
        box.tvSignedIn.RectTransform.Place(new Vector2(0, -80), new Vector2(PanelSize.X - 160, 100));
        box.tvSignedIn.GameObject.SetActive(false);

        box.ipfName = AccountUi.NameField("NameField", parts.Body, new Vector2(-110, -220), new Vector2(480, 116), LocalizationKey.ENTER_NAME);
        box.btnConfirm = PopupLayout.BodyButton(parts, "ConfirmButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(250, -220), new Vector2(200, 116));
        return parts.Root;
    }
}
