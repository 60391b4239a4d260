/*
 * Turns one sign-in request into one dialog and one callback carrying a name or null. Open stores
 * the caller's callback in _onDone, resets the fields and shows the box; the buttons and the Enter
 * key then lead to Answer, which hands over the result. OnDisable also calls Answer, so closing
 * without a name reports null. BuildResource creates the widgets that Init wires up, and Presenter
 * exposes Open through the platform's interface.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Services.Social;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The social network's sign-in dialog of the desktop build: the player types the account name and consents
/// with the Continue button, or cancels (Cancel, the close button, the back key). It answers the social
/// network exactly once, whichever way it closes.
/// </summary>
public sealed class SocialSignInBox : BaseBox
{
    public const string Path = "UI/Popups/SocialSignInBox";
    private static readonly Vector2 PanelSize = new(900, 1080);

    public static SocialSignInBox? instance;

    public InputField? ipfAccount;
    public Button? btnContinue;
    public Button? btnCancel;
    public Text? tvPermissions;

    /// <summary>
    /// Non-null only while a caller is still owed an answer; Answer empties it.
    /// </summary>
    private Action<string?>? _onDone;

    static SocialSignInBox()
    {
        // A static field outlives the engine, so a newly created engine must not inherit the
        // previous one's box.
        Engine.Created += _ => instance = null;
    }

    /// <summary>Opens the dialog; <paramref name="onDone"/> gets the account name, or null when the player cancelled.</summary>
    public static SocialSignInBox Open(IReadOnlyList<string> permissions, Action<string?> onDone)
    {
        var box = SetupBox<SocialSignInBox>(Path, BuildResource, b => b.Init());
        instance = box;
        // Must precede the next assignment: a request still waiting on this box gets null here,
        // and would otherwise be overwritten and never answered.
        box.Answer(null);
        box._onDone = onDone;
        if (box.ipfAccount.IsAlive()) box.ipfAccount.SetTextWithoutNotify("");
        if (box.tvPermissions.IsAlive()) box.tvPermissions.Value = string.Join("  ·  ", permissions);
        box.Show();
        box.ipfAccount?.Focus();
        return box;
    }

    public void Init()
    {
        btnContinue?.OnClick.AddListener(OnClickContinue);
        btnCancel?.OnClick.AddListener(OnClickCancel);
        ipfAccount?.OnEndEdit.AddListener(_ =>
        {
            // Ending the edit submits only when Enter is down; otherwise the dialog just stays
            // open.
            if (Input.GetKeyDown(Key.Enter)) OnClickContinue();
        });
    }

    public void OnClickContinue()
    {
        MusicManager.Instance?.PlayClickSound();
        // Spaces alone count as empty: " Ann " gives "Ann", while "   " has length 0, shows the
        // notice and leaves the callback pending.
        string name = ipfAccount?.Value.Trim() ?? "";
        if (name.Length == 0)
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.PLS_ENTER_NAME), btnContinue?.Transform);
            return;
        }
        // Answer comes before Close, because closing reaches OnDisable, whose null would otherwise
        // win over the name.
        Answer(name);
        Close();
    }

    /// <summary>
    /// Sends no answer itself; the null comes from OnDisable once the box closes.
    /// </summary>
    public void OnClickCancel()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Answer(null);
    }

    private void Answer(string? name)
    {
        var done = _onDone;
        // Cleared before the call, so a callback that opens the dialog again keeps its new
        // _onDone, and a later OnDisable finds nothing to send.
        _onDone = null;
        if (done is null) return;
        try { done(name); }
        catch (Exception ex) { Log.Exception(ex, "Social sign-in dialog: the answer failed"); }
    }

    /// <summary>The layout of "UI/Popups/SocialSignInBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<SocialSignInBox>("SocialSignInBox", LocalizationKey.SOCIAL_SIGN_IN_TITLE, PanelSize);
        var icon = UiFactory.Image("Icon", parts.Body, FeatureArt.Icon(FeatureIcon.Login));
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 300), new Vector2(200, 200));

        var message = UiFactory.Label("Message", parts.Body, Localization.Get(LocalizationKey.SOCIAL_SIGN_IN_MESSAGE), 42, PopupLayout.BodyTextColor);
        message.BestFit = true;
        message.MinSize = 24;
        message.RectTransform.Place(new Vector2(0, 100), new Vector2(PanelSize.X - 160, 190));
        message.GameObject.AddComponent<UILocalize>().key = LocalizationKey.SOCIAL_SIGN_IN_MESSAGE;

        box.tvPermissions = UiFactory.Label("Permissions", parts.Body, "", 34, Color.Hex("#9A7652"));
        box.tvPermissions.Wrap = false;
        box.tvPermissions.RectTransform.Place(new Vector2(0, -10), new Vector2(PanelSize.X - 160, 50));

        box.ipfAccount = AccountUi.NameField("AccountName", parts.Body, new Vector2(0, -110), new Vector2(640, 120), LocalizationKey.SOCIAL_ACCOUNT_NAME);

        // For the height of 1080 this is -910 / 2 + 90 = -365. The buttons' centres lie 380 apart
        // and each is 330 wide, leaving a gap of 50.
        float y = -(PanelSize.Y - 170) / 2 + 90;
        box.btnCancel = PopupLayout.BodyButton(parts, "CancelButton", LocalizationKey.CANCEL, ButtonStyle.Red, new Vector2(-190, y), new Vector2(330, 130));
        box.btnContinue = PopupLayout.BodyButton(parts, "ContinueButton", LocalizationKey.SOCIAL_CONTINUE, ButtonStyle.Green, new Vector2(190, y), new Vector2(330, 130));
        return parts.Root;
    }

    /// <summary>Shows the dialog for the local social network.</summary>
    public sealed class Presenter : ISocialSignInPresenter
    {
        public static readonly Presenter Instance = new();

        /// <summary>
        /// The returned box is dropped; the caller learns the outcome only through onDone.
        /// </summary>
        public void ShowSignIn(IReadOnlyList<string> permissions, Action<string?> onDone) => Open(permissions, onDone);
    }
}
