using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>
/// The player card: avatar in its frame, the player's name, the highest level and the IQ score. The card is
/// refreshed every time it is shown; its confirm button (when it has one) is wired once.
/// </summary>
public sealed class LableInfo : Component
{
    public Image? avatar;
    public Image? rankFrame;
    public Text? nameText;
    public Text? levelText;
    public Text? iqText;
    public Button? btnConfirm;

    private bool _wired;

    /// <summary>Wires the confirm button once and refreshes the card.</summary>
    public void Init()
    {
        if (!_wired)
        {
            _wired = true;
            btnConfirm?.OnClick.AddListener(Refresh);
        }
        Refresh();
    }

    /// <summary>Writes the profile's name (or "Player" for a player without one), level and IQ score on the card.</summary>
    public void Refresh()
    {
        string name = UseProfile.NamePlayer;
        if (nameText.IsAlive()) nameText.Value = string.IsNullOrWhiteSpace(name) ? Localization.Get(LocalizationKey.PLAYER) : name;
        if (levelText.IsAlive()) levelText.Value = Localization.Format(LocalizationKey.LEVEL, UseProfile.CurrentLevel.ToString(CultureInfo.CurrentCulture));
        if (iqText.IsAlive()) iqText.Value = Localization.Format(LocalizationKey.HUB_IQ_SCORE, UseProfile.IQScore.ToString("#,0", CultureInfo.CurrentCulture));
        if (avatar.IsAlive() && avatar.Sprite is null) avatar.Sprite = IQScorePlayerBadge.BuiltInAvatar();
    }

    /// <summary>Lays out a card of <paramref name="size"/> under <paramref name="parent"/>, centred at <paramref name="position"/>.</summary>
    public static LableInfo Build(Transform parent, Vector2 position, Vector2 size)
    {
        var bg = UiFactory.Image("PlayerCard", parent, FeatureArt.Card());
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        bg.RectTransform.Place(position, size);
        var card = bg.GameObject.AddComponent<LableInfo>();

        float avatarSize = size.Y - 30;
        var frame = UiFactory.Image("RankFrame", bg.Transform, FeatureArt.AvatarFrame());
        frame.RaycastTarget = false;
        frame.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        frame.RectTransform.SizeDelta = new Vector2(avatarSize, avatarSize);
        frame.RectTransform.AnchoredPosition = new Vector2(20 + avatarSize / 2, 0);
        card.rankFrame = frame;

        var face = UiFactory.Image("Avatar", frame.Transform, IQScorePlayerBadge.BuiltInAvatar());
        face.RaycastTarget = false;
        face.PreserveAspect = true;
        face.RectTransform.Place(new Vector2(0, -6), new Vector2(avatarSize * 0.66f, avatarSize * 0.66f));
        card.avatar = face;

        float textLeft = 40 + avatarSize;
        var name = UiFactory.Label("Name", bg.Transform, "", 50, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        name.Font = GameFonts.Bold;
        name.BestFit = true;
        name.MinSize = 26;
        name.Wrap = false;
        // The upper half of the card, right of the avatar.
        name.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        name.RectTransform.SizeDelta = new Vector2(-(textLeft + 30), -20);
        name.RectTransform.AnchoredPosition = new Vector2((textLeft - 30) / 2, -10);
        card.nameText = name;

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
        rt.SetAnchors(Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.SizeDelta = PillSize;
        rt.AnchoredPosition = new Vector2(left, 24);
        var label = UiFactory.Caption(name, pill.Transform, "", 40, 20, wrap: false);
        label.RectTransform.Stretch(14, 8, 14, 6);
        return label;
    }
}
