using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// A notice for the player: the "Notification" ribbon, one localised message and an OK button that closes
/// it. Shown by <see cref="StartupNotices"/>; a box of its own, so it never takes over a question the game's
/// <see cref="ConfirmBox"/> is asking.
/// </summary>
public sealed class NoticeBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/NoticeBox";

    /// <summary>The caption key of the button that closes the notice.</summary>
    public const string OkKey = "s_ok";

    public Text? messageText;
    public Button? okBtn;

    /// <summary>The localisation key of the message shown.</summary>
    public string Key { get; private set; } = "";

    private static readonly Vector2 PanelSize = new(900, 820);
    private static readonly Vector2 ButtonSize = new(340, 140);

    /// <summary>The notice box of this scene (made on first use), showing the text of <paramref name="key"/>.</summary>
    public static NoticeBox Open(string key)
    {
        var box = SetupBox<NoticeBox>(ResourcePath, BuildResource);
        box.Key = key ?? "";
        if (box.messageText.IsAlive())
        {
            box.messageText.Value = Localization.Get(box.Key);
            // Follows a change of language while it is open.
            if (box.messageText.GetComponent<UILocalize>() is { } localize) localize.key = box.Key;
        }
        box.Show();
        return box;
    }

    /// <summary>The layout of "UI/Popups/NoticeBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<NoticeBox>("NoticeBox", LocalizationKey.LOWER_NOTIFICATION, PanelSize, closeButton: false);
        var message = UiFactory.Label("Message", parts.Body, "", 52, PopupLayout.BodyTextColor);
        message.Font = GameFonts.Bold;
        message.BestFit = true;
        message.MinSize = 26;
        message.RectTransform.Stretch(0, ButtonSize.Y + 40, 0, 10);
        message.GameObject.AddComponent<UILocalize>();
        box.messageText = message;

        float buttonY = -(PanelSize.Y - 170) / 2 + ButtonSize.Y / 2 + 10;
        box.okBtn = PopupLayout.BodyButton(parts, "OkButton", OkKey, ButtonStyle.Green, new Vector2(0, buttonY), ButtonSize);
        box.okBtn.OnClick.AddListener(() =>
        {
            // A second tap in the same frame reaches a box that is already closing.
            if (!box.GameObject.ActiveSelf) return;
            MusicManager.Instance?.PlayClickSound();
            box.Close();
        });
        return parts.Root;
    }
}
