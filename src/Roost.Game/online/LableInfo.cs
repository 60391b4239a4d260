/*
 * Shows the player's name, avatar, level and IQ score on one card and lets the name be edited in
 * place. Build creates the controls and assigns them to the fields but neither wires nor fills
 * them, so Init has to follow. Init attaches the handlers once and goes on to InitState, which
 * fills the card through SetUp and starts listening for profile changes. SetEditing switches
 * between the shown name and the entry, with the typed text held in inputString until it is
 * confirmed. OnDisable ends the listening and the download, and a later Init resumes them without
 * attaching the handlers twice.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.PvP;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The player card: the avatar in the frame of the player's versus rank (a tap opens the avatar picker), the
/// name with its pencil (a tap edits it in place), the sign-in invitation for a player without a social
/// account, and the highest level and IQ score. It fills itself at every <see cref="Init"/> and again when the
/// name or avatar change (event 25) while it is shown; hiding it drops a running avatar download.
/// </summary>
public sealed class LableInfo : Component
{
    public Text? tvName;
    public Image? thumnail;
    public Image? frames;
    public InputField? ipfName;
    public Button? btnConfirm;
    public Button? btnEdit;
    public Button? btnAvatar;
    public Button? btnShowPopupSuggetLogin;
    public Text? levelText;
    public Text? iqText;
    /// <summary>
    /// The entry's text as typed, untrimmed; HandleButtonConfirm reads this and not the field
    /// itself.
    /// </summary>
    public string inputString = "";

    private IDisposable? _downloadAvatarDispose;
    /// <summary>
    /// Kept in a field because registering and removing must use the same delegate; null until Init
    /// has run.
    /// </summary>
    private Action<object?>? actionSaveDataSuccess;
    private bool isInited;
    /// <summary>
    /// Separate from isInited: hiding the card resets this one, so the next InitState registers
    /// again while the button handlers stay attached.
    /// </summary>
    private bool _listening;

    /// <summary>Wires the controls once and fills the card.</summary>
    public void Init()
    {
        if (!isInited)
        {
            isInited = true;
            btnConfirm?.OnClick.AddListener(HandleButtonConfirm);
            btnEdit?.OnClick.AddListener(HandleBtnEdit);
            btnAvatar?.OnClick.AddListener(HandleButtonSetAvatar);
            btnShowPopupSuggetLogin?.OnClick.RemoveAllListeners();
            btnShowPopupSuggetLogin?.OnClick.AddListener(HandleShowPopupSuggetLogin);
            ipfName?.OnValueChanged.AddListener(InputName);
            ipfName?.OnEndEdit.AddListener(_ =>
            {
                // Ending the entry stores the name only when Enter is pressed; otherwise the entry
                // stays open with its text.
                if (Input.GetKeyDown(Key.Enter)) HandleButtonConfirm();
            });
            actionSaveDataSuccess = _ => SetUp();
        }
        InitState();
    }

    /// <summary>
    /// Called before Init, this only fills the card, since there is no listener to register yet.
    /// The flag keeps repeated calls from registering twice.
    /// </summary>
    public void InitState()
    {
        SetUp();
        if (!_listening && actionSaveDataSuccess is not null)
        {
            EventDispatcher.RegisterListener(EventID.UPDATE_NAME_AVATAR, actionSaveDataSuccess);
            _listening = true;
        }
    }

    /// <summary>Fills the card from the profile.</summary>
    public void SetUp()
    {
        // The event and the login popup both hold SetUp as a callback and may call it after the
        // card is gone.
        if (IsDestroyed) return;
        // Any refresh closes an open entry without storing what was typed.
        SetEditing(false);
        bool social = UseProfile.IsLoggedInByFBorGG;
        if (btnShowPopupSuggetLogin.IsAlive()) btnShowPopupSuggetLogin.GameObject.SetActive(!social);
        // The built-in avatar goes in first, so the card has a picture while the download runs and
        // keeps it if no usable texture arrives.
        ShowLocalAvatar();
        // The previous download is dropped before another starts, so an older link's picture can't
        // replace a newer one.
        _downloadAvatarDispose?.Dispose();
        _downloadAvatarDispose = null;
        string link = UseProfile.AvatarLink ?? "";
        if (social && link.Length > 0)
            _downloadAvatarDispose = Context.DownloadOrCache(link, true, texture =>
            {
                if (thumnail.IsAlive() && texture is { Width: > 0, Height: > 0 }) thumnail.Sprite = new Sprite(texture, name: "SocialAvatar");
            });
        if (tvName.IsAlive()) tvName.Value = AccountUi.ShownName();
        if (levelText.IsAlive()) levelText.Value = Localization.Format(LocalizationKey.LEVEL, UseProfile.CurrentLevel.ToString(CultureInfo.CurrentCulture));
        // Groups thousands by the current culture: 12345 reads "12,345" in US English, and 0 still
        // shows as "0".
        if (iqText.IsAlive()) iqText.Value = Localization.Format(LocalizationKey.HUB_IQ_SCORE, UseProfile.IQScore.ToString("#,0", CultureInfo.CurrentCulture));
    }

    /// <summary>The chosen built-in avatar and the frame of the versus rank.</summary>
    private void ShowLocalAvatar()
    {
        if (thumnail.IsAlive()) thumnail.Sprite = GameArt.Avatar(UseProfile.AvatarIDLocal);
        if (frames.IsAlive()) frames.Sprite = RankController.GetRankData(UseProfile.ScorePvP).frames;
    }

    /// <summary>
    /// Null becomes an empty string because HandleButtonConfirm trims this value unchecked.
    /// </summary>
    public void InputName(string text) => inputString = text ?? "";

    /// <summary>The pencil: the name becomes an entry with its confirm button.</summary>
    public void HandleBtnEdit()
    {
        MusicManager.Instance?.PlayClickSound();
        SetEditing(true);
        if (ipfName.IsAlive())
        {
            ipfName.SetTextWithoutNotify(UseProfile.NamePlayer ?? "");
            // Filling the field without notifying skips InputName, so the text is copied here;
            // otherwise confirming at once would store what an earlier edit left.
            inputString = ipfName.Value;
            ipfName.Focus();
        }
    }

    /// <summary>The confirm button: an empty entry keeps the name; otherwise it becomes the player's name.</summary>
    public void HandleButtonConfirm()
    {
        // "  Ana " is stored as "Ana"; an entry of spaces only trims to nothing and keeps the old
        // name.
        string typed = inputString.Trim();
        if (typed.Length > 0) UseProfile.NamePlayer = typed;
        SetEditing(false);
        if (tvName.IsAlive()) tvName.Value = AccountUi.ShownName();
    }

    public void HandleButtonSetAvatar()
    {
        MusicManager.Instance?.PlayClickSound();
        PopupSelectAvatar.Setup().Show();
    }

    public void HandleShowPopupSuggetLogin()
    {
        MusicManager.Instance?.PlayClickSound();
        SuggetLoginPvPBox.Setup(false, SetUp).Show();
    }

    private void SetEditing(bool editing)
    {
        if (ipfName.IsAlive()) ipfName.GameObject.SetActive(editing);
        if (btnConfirm.IsAlive()) btnConfirm.GameObject.SetActive(editing);
        if (tvName.IsAlive()) tvName.GameObject.SetActive(!editing);
        if (btnEdit.IsAlive()) btnEdit.GameObject.SetActive(!editing);
    }

    protected override void OnDisable()
    {
        _downloadAvatarDispose?.Dispose();
        _downloadAvatarDispose = null;
        if (_listening && actionSaveDataSuccess is not null) EventDispatcher.RemoveListener(EventID.UPDATE_NAME_AVATAR, actionSaveDataSuccess);
        _listening = false;
    }

    /// <summary>Lays out a card of <paramref name="size"/> under <paramref name="parent"/>, centred at <paramref name="position"/>.</summary>
    public static LableInfo Build(Transform parent, Vector2 position, Vector2 size)
    {
        var bg = UiFactory.Image("PlayerCard", parent, FeatureArt.Card());
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        bg.RectTransform.Place(position, size);
        var card = bg.GameObject.AddComponent<LableInfo>();

        // For a card 800 by 200 this gives 186, leaving 7 above and below the avatar.
        float avatarSize = size.Y - 14;
        var left = GameObject.CreateUI("AvatarSlot", bg.Transform).RectTransform!;
        left.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        left.SizeDelta = Vector2.Zero;
        // Centre of the slot: 16 + 93 = 109 at that size, which puts the avatar's left edge 16
        // from the card's.
        left.AnchoredPosition = new Vector2(16 + avatarSize / 2, 0);
        var (avatarButton, avatar, frame) = AccountUi.FramedAvatar("Avatar", left, Vector2.Zero, avatarSize);
        card.btnAvatar = avatarButton;
        card.thumnail = avatar;
        card.frames = frame;

        float textLeft = 36 + avatarSize;
        var top = GameObject.CreateUI("NameRow", bg.Transform).RectTransform!;
        top.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1));
        // The row stretches with the card, so its width is given as a reduction: 800 - 222 - 24 =
        // 554, the same value as rowWidth below.
        top.SizeDelta = new Vector2(-textLeft - 24, 96);
        top.AnchoredPosition = new Vector2(textLeft, -8);

        var name = UiFactory.Label("Name", top, "", 50, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        name.Font = GameFonts.Bold;
        name.BestFit = true;
        name.MinSize = 26;
        name.Wrap = false;
        name.RectTransform.Stretch(0, 0, 170, 0);
        card.tvName = name;

        float rowWidth = size.X - textLeft - 24;
        // Offsets count from the row's centre. With rowWidth 554 the pencil spans 109 to 185 and
        // the invitation 193 to 277, the row's right edge.
        card.btnEdit = AccountUi.IconButton("EditButton", top, GameArt.Icon(ArtIcon.Edit), new Vector2(rowWidth / 2 - 130, 0), 76);
        card.btnShowPopupSuggetLogin = AccountUi.IconButton("LoginInvite", top, FeatureArt.Icon(FeatureIcon.Login), new Vector2(rowWidth / 2 - 42, 0), 84);

        // Spans -277 to 137 in the same row, leaving 16 before the confirm button at 153 to 277.
        // It covers part of the pencil's place, so the two must not show together.
        card.ipfName = AccountUi.NameField("NameField", top, new Vector2(-70, 0), new Vector2(rowWidth - 140, 88), LocalizationKey.ENTER_NAME);
        var okButton = AccountUi.CaptionButton("ConfirmButton", top, ButtonStyle.Green, new Vector2(rowWidth / 2 - 62, 0), new Vector2(124, 88), "", LocalizationKey.OK);
        card.btnConfirm = okButton;
        card.ipfName.GameObject.SetActive(false);
        okButton.GameObject.SetActive(false);

        card.levelText = Pill(bg.Transform, "Level", textLeft, Color.Hex("#3D8BEB"));
        card.iqText = Pill(bg.Transform, "IQ", textLeft + PillSize.X + 20, Color.Hex("#9B5BD4"));
        return card;
    }

    /// <summary>A coloured pill with a white value in the lower half of the card.</summary>
    private static readonly Vector2 PillSize = new(250, 76);

    private static Text Pill(Transform card, string name, float left, Color color)
    {
        var pill = UiFactory.Image(name + "Pill", card, GameArt.Button(color));
        pill.Type = ImageType.Sliced;
        pill.RaycastTarget = false;
        var rt = pill.RectTransform;
        // Anchors and pivot all sit at the bottom left, so left is the pill's left edge and 20 its
        // gap from the card's bottom.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = PillSize;
        rt.AnchoredPosition = new Vector2(left, 20);
        var label = UiFactory.Caption(name, pill.Transform, "", 40, 20, wrap: false);
        label.RectTransform.Stretch(14, 8, 14, 6);
        return label;
    }
}
