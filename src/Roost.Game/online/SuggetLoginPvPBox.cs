using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The login suggestion: why a social account is worth having, and a button to log in with one. The social
/// login comes with the online accounts; until then the button answers "coming soon".
/// </summary>
public sealed class SuggetLoginPvPBox : BaseBox
{
    public static SuggetLoginPvPBox? instance;

    public Button? btnLogin;

    private static readonly Vector2 PanelSize = new(880, 860);

    static SuggetLoginPvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The popup of this scene, made from "UI/Popups/SuggetLoginPvPBox" and wired on first use; the caller shows it.</summary>
    public static SuggetLoginPvPBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<SuggetLoginPvPBox>(PathModels.SUGGET_LOGIN_PVP_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitState(isSaveBox, actionOpenBoxSave);
        return box;
    }

    public void Init() => btnLogin?.OnClick.AddListener(OnClickLogin);

    public void InitState(bool isSaveBox, Action? action) => InitBoxSave(isSaveBox, action);

    /// <summary>The login button: the social login is not in this build yet.</summary>
    public void OnClickLogin()
    {
        MusicManager.Instance?.PlayClickSound();
        Log.Info("Social login requested; it is not in this build yet");
        RisingNotice.Show(Localization.Get(LocalizationKey.COMING_SOON), btnLogin?.Transform);
    }

    /// <summary>The layout of "UI/Popups/SuggetLoginPvPBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<SuggetLoginPvPBox>("SuggetLoginPvPBox", LocalizationKey.LOGIN, PanelSize);
        var icon = UiFactory.Image("Icon", parts.Body, FeatureArt.Icon(FeatureIcon.Login));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 190), new Vector2(230, 230));
        var message = UiFactory.Label("Message", parts.Body, Localization.Get(LocalizationKey.HUB_LOGIN_MESSAGE), 48, PopupLayout.BodyTextColor);
        message.Font = GameFonts.Bold;
        message.BestFit = true;
        message.MinSize = 26;
        message.RectTransform.Place(new Vector2(0, -20), new Vector2(PanelSize.X - 140, 170));
        message.GameObject.AddComponent<UILocalize>().key = LocalizationKey.HUB_LOGIN_MESSAGE;
        float y = -(PanelSize.Y - 170) / 2 + 90;
        box.btnLogin = PopupLayout.BodyButton(parts, "LoginButton", LocalizationKey.LOGIN, ButtonStyle.Blue, new Vector2(0, y), new Vector2(420, 140));
        return parts.Root;
    }
}
