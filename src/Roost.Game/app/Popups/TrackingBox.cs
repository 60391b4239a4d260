using System.Numerics;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>Asks whether the game may track the player; either answer records that the question was asked.</summary>
public sealed class TrackingBox : BaseBox
{
    public static TrackingBox? instance;

    public Button? yesTrackingBtn;
    public Button? noTrackingBtn;

    /// <summary>Runs when an answer closes the box.</summary>
    public Action? actionCloseBox;

    /// <summary>The question's localisation key.</summary>
    public const string MessageKey = "s_tracking_message";

    static TrackingBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The box of this scene (made and wired once), not yet shown.</summary>
    public static TrackingBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<TrackingBox>(PathModels.TRACKING_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitBoxSave(isSaveBox, actionOpenBoxSave);
        return box;
    }

    private void Init()
    {
        yesTrackingBtn?.OnClick.AddListener(OnClickYesTracking);
        noTrackingBtn?.OnClick.AddListener(OnClickNoTracking);
    }

    /// <summary>Remembers <paramref name="actionClose"/> for the answer and opens the box.</summary>
    public void Show(Action? actionClose)
    {
        actionCloseBox = actionClose;
        Show();
    }

    public void OnClickYesTracking() => Answer(true);

    public void OnClickNoTracking() => Answer(false);

    private void Answer(bool accept)
    {
        UseProfile.IsTrackedPremission = true;
        UseProfile.IsAcceptTracker = accept;
        actionCloseBox?.Invoke();
        Close();
    }

    /// <summary>The layout of "UI/Popups/TrackingBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<TrackingBox>("TrackingBox", "s_consent_title", new Vector2(880, 760), closeButton: false);
        var text = UiFactory.Label("Message", parts.Body, Localization.Get(MessageKey), 50, PopupLayout.BodyTextColor);
        text.Font = GameFonts.Bold;
        text.GameObject.AddComponent<UILocalize>().key = MessageKey;
        text.RectTransform.Stretch(0, 180, 0, 10);
        box.yesTrackingBtn = PopupLayout.BodyButton(parts, "YesButton", LocalizationKey.YES, ButtonStyle.Green, new Vector2(-200, -215), new Vector2(340, 140));
        box.noTrackingBtn = PopupLayout.BodyButton(parts, "NoButton", LocalizationKey.NO, ButtonStyle.Grey, new Vector2(200, -215), new Vector2(340, 140));
        return parts.Root;
    }
}
