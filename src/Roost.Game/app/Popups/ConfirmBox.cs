using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The game's one message box: a title, a message and one or two buttons. <see cref="Setup"/> opens it;
/// a button closes the box first and then runs its action, so an action may open the box again.
/// Every fill sets the captions it shows, so a one-button box never keeps the captions of an earlier
/// two-button one.
/// </summary>
public sealed class ConfirmBox : BaseBox
{
    /// <summary>The box's object in the current scene.</summary>
    public static GameObject? instance;

    /// <summary>Runs after every close.</summary>
    public Action? moreActionOff;

    public Action? actionCloseButton;

    /// <summary>Runs once when the close shrink ends, then is cleared.</summary>
    public Action? actionHide;

    public Button? yesBtn;
    public Text? textYes;
    public Button? noBtn;
    public Text? textNo;
    public Button? closeBtn;
    public Text? titleText;
    public Text? messegerText;

    public const float CloseShrinkDuration = 0.5f;

    /// <summary>The captions shown when a fill names none (the language tables' "s_yes" and "s_no" when loaded).</summary>
    public const string DefaultYes = "Yes", DefaultNo = "No";

    private static readonly Vector2 PanelSize = new(900, 760);
    private static readonly Vector2 ButtonSize = new(340, 140);

    static ConfirmBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The box of this scene (made from its resource on first use), opened.</summary>
    public static ConfirmBox Setup()
    {
        var box = SetupBox<ConfirmBox>(PathModels.CONFIRM_POPUP, BuildResource);
        instance = box.GameObject;
        box.Show();
        return box;
    }

    /// <summary>One button: title, message and a yes button that closes the box and runs <paramref name="actionYes"/>.</summary>
    /// <param name="stringYes">The yes caption; empty shows the localised "Yes".</param>
    public void AddMessageYes(string title, string message, Action? actionYes = null, string stringYes = "")
    {
        Fill(title, message);
        SetButton(yesBtn, textYes, true, stringYes, LocalizationKey.YES, DefaultYes, actionYes);
        SetButton(noBtn, textNo, false, "", LocalizationKey.NO, DefaultNo, null);
        SetVisible(closeBtn, false);
        PlaceButtons();
    }

    /// <summary>Two buttons, each of which closes the box and then runs its own action.</summary>
    public void AddMessageYesNo(string title, string message, Action? actionYes, Action? actionNo, string stringYes = "", string stringNo = "")
    {
        Fill(title, message);
        SetButton(yesBtn, textYes, true, stringYes, LocalizationKey.YES, DefaultYes, actionYes);
        SetButton(noBtn, textNo, true, stringNo, LocalizationKey.NO, DefaultNo, actionNo);
        SetVisible(closeBtn, false);
        PlaceButtons();
    }

    /// <summary>As <see cref="AddMessageYes"/>, with the corner close button shown.</summary>
    public void AddMessageYesHasCloseBtn(string title, string message, Action? actionYes)
    {
        AddMessageYes(title, message, actionYes);
        SetVisible(closeBtn, true);
    }

    /// <summary>
    /// The base close (the box is hidden at once), then <see cref="moreActionOff"/>; the panel then shrinks
    /// out of sight, so the next appear starts from scale 0, and <see cref="actionHide"/> runs when it ends.
    /// </summary>
    protected override void DoClose()
    {
        base.DoClose();
        moreActionOff?.Invoke();
        if (!mainPanel.IsAlive()) return;
        var panel = mainPanel;
        panel.KillTweens();
        panel.LocalScale = Vector3.One;
        panel.TweenScale(0f, CloseShrinkDuration).SetEase(Ease.InBack).SetUnscaled().SetTarget(panel)
            .OnComplete(() =>
            {
                var hide = actionHide;
                actionHide = null;
                hide?.Invoke();
            });
    }

    private void Fill(string title, string message)
    {
        if (titleText.IsAlive()) titleText.Value = title ?? "";
        if (messegerText.IsAlive()) messegerText.Value = message ?? "";
    }

    private void SetButton(Button? button, Text? caption, bool shown, string text, string defaultKey, string fallback, Action? action)
    {
        if (!button.IsAlive()) return;
        SetVisible(button, shown);
        if (caption.IsAlive()) caption.Value = !string.IsNullOrEmpty(text) ? text : Localization.TryGet(defaultKey, out var localised) ? localised : fallback;
        button.OnClick.RemoveAllListeners();
        if (!shown) return;
        button.OnClick.AddListener(() =>
        {
            // A click on a box that is already closing (two taps in one frame) does nothing.
            if (!GameObject.ActiveSelf) return;
            MusicManager.Instance?.PlayClickSound();
            Close();
            action?.Invoke();
        });
    }

    /// <summary>One button sits in the middle; two sit side by side.</summary>
    private void PlaceButtons()
    {
        bool two = noBtn.IsAlive() && noBtn.GameObject.ActiveSelf;
        if (yesBtn.IsAlive() && yesBtn.GameObject.RectTransform is { } yes) yes.AnchoredPosition = new Vector2(two ? -200 : 0, yes.AnchoredPosition.Y);
        if (two && noBtn!.GameObject.RectTransform is { } no) no.AnchoredPosition = new Vector2(200, no.AnchoredPosition.Y);
    }

    private static void SetVisible(Component? c, bool on)
    {
        if (c.IsAlive() && c.GameObject.ActiveSelf != on) c.GameObject.SetActive(on);
    }

    /// <summary>The layout of "UI/Popups/ConfirmBox".</summary>
    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ConfirmBox>("ConfirmBox", LocalizationKey.LOWER_NOTIFICATION, PanelSize, closeButton: true);
        // Title, message and captions are written by every fill, not by the language tables.
        box.titleText = Unlocalized(parts.Title);
        box.closeBtn = parts.CloseButton;

        var message = UiFactory.Label("Message", parts.Body, "", 54, PopupLayout.BodyTextColor);
        message.Font = GameFonts.Bold;
        message.BestFit = true;
        message.MinSize = 28;
        message.RectTransform.Stretch(0, ButtonSize.Y + 40, 0, 10);
        box.messegerText = message;

        float buttonY = -(PanelSize.Y - 170) / 2 + ButtonSize.Y / 2 + 10;
        box.yesBtn = PopupLayout.BodyButton(parts, "YesButton", LocalizationKey.YES, ButtonStyle.Green, new Vector2(0, buttonY), ButtonSize);
        box.textYes = Unlocalized(box.yesBtn.GetComponentInChildren<Text>(true));
        box.noBtn = PopupLayout.BodyButton(parts, "NoButton", LocalizationKey.NO, ButtonStyle.Red, new Vector2(200, buttonY), ButtonSize);
        box.textNo = Unlocalized(box.noBtn.GetComponentInChildren<Text>(true));
        box.noBtn.GameObject.SetActive(false);
        return parts.Root;
    }

    private static Text? Unlocalized(Text? label)
    {
        if (label?.GetComponent<UILocalize>() is { } localize) DestroyImmediate(localize);
        return label;
    }
}
