/*
 * Builds and fills one row of a quest list. BuildCell lays out the card once and stores its parts
 * in the component's fields; Init then copies a quest's state into those parts and can run again
 * to show another quest. The quest last passed to Init is kept and is what the Skip and Claim
 * handlers act on, so a click before Init does nothing. Start connects the two buttons. Rewards
 * are drawn by small slot components, which reuse the row's left-middle anchoring helper.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// One row of the quest popup: the quest's picture and description, a progress bar with "done/total",
/// up to four rewards, and Skip (a rewarded video) while unfinished or Claim once finished.
/// </summary>
public sealed class QuestItem : Component
{
    public const int RewardSlots = 4;
    public static readonly Color UnfinishedColor = Color.Hex("#FF002A");
    public static readonly Color FinishedColor = Color.Hex("#A63502");

    /// <summary>
    /// Empty until BuildCell fills it, so Init on a row without slots simply draws no rewards.
    /// </summary>
    public QuestRewardItem[] allReward = Array.Empty<QuestRewardItem>();
    public Image? icon;
    public Text? description;
    public Text? progressText;
    public RectTransform? progressFill;
    public Button? skipButton;
    public Button? claimButton;

    private QuestDataRuntime? _quest;
    public QuestDataRuntime? Quest => _quest;

    /// <summary>Shows the quest: description with the total target, progress, rewards and the button of its state.</summary>
    public void Init(QuestDataRuntime quest)
    {
        _quest = quest;
        int total = quest.TotalTarget, done = quest.TotalDone;
        // The text colour and the choice of button follow this answer, not the done/total ratio
        // that drives the bar.
        bool finished = quest.CheckFinishQuest();

        if (icon.IsAlive()) icon.Sprite = quest.Icon ?? QuestArt.QuestIcon(quest.questID, null);
        if (description.IsAlive()) description.Value = Describe(quest.textDescription, total);
        if (progressText.IsAlive())
        {
            progressText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, total);
            progressText.Color = finished ? FinishedColor : UnfinishedColor;
        }
        if (progressFill.IsAlive())
        {
            // Three done of four gives 0.75, and seven of five is clamped to 1. A total of zero
            // counts as a full bar, which also avoids dividing by zero.
            float part = total > 0 ? Math.Clamp(done / (float)total, 0f, 1f) : 1f;
            progressFill.GameObject.SetActive(part > 0f);
            // The fill is stretched over its area, so moving its right anchor sets the width as a
            // share: 0.75 covers three quarters from the left. An empty bar is switched off above.
            progressFill.AnchorMax = new Vector2(part, 1);
        }
        skipButton?.GameObject.SetActive(!finished);
        claimButton?.GameObject.SetActive(finished);

        for (int i = 0; i < allReward.Length; i++)
        {
            var slot = allReward[i];
            if (!slot.IsAlive()) continue;
            // Slots past the quest's last reward are hidden, which also clears what an earlier
            // quest left in a reused row. With two rewards, slots 0 and 1 show while 2 and 3 go
            // dark.
            bool used = i < quest.questRewards.Count;
            slot.GameObject.SetActive(used);
            if (used) slot.Init(quest.questRewards[i]);
        }
        // Rewards beyond the slots are still part of the quest and still get their rising text on
        // a claim; they just have no picture in the row.
        if (quest.questRewards.Count > allReward.Length)
            Log.Warning($"Quest {quest.questID} has {quest.questRewards.Count} rewards; the row shows {allReward.Length}");
    }

    /// <summary>The description (a localisation key or a plain text) with the total target as "{0}".</summary>
    public static string Describe(string text, int total)
    {
        // "Collect {0}" with a total of 20 becomes "Collect 20", and a text without a placeholder
        // passes through unchanged. One with a stray brace or "{1}" throws, and is then shown
        // unformatted so that one bad translation can't stop the row from filling.
        string format = Localization.Get(text);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, total);
        }
        catch (FormatException)
        {
            Log.Warning($"Quest description '{text}' is not a valid format text");
            return format;
        }
    }

    private void OnClickSkip()
    {
        MusicManager.Instance?.PlayClickSound();
        // The callback captures this local, not the field: if the row is given another quest
        // before the callback runs, the quest that was clicked is still the one deleted.
        var quest = _quest;
        if (quest is null) return;
        QuestBox.WatchVideo(Online.ActionWatchVideo.SkipQuest, skipButton?.Transform,
            () => GameController.Instance?.questController?.DeleteQuest(quest, true));
    }

    private void OnClickClaim()
    {
        MusicManager.Instance?.PlayClickSound();
        var quest = _quest;
        // Finish state is asked again at the click, because the button reflects the moment of the
        // last Init.
        if (quest is null || !quest.CheckFinishQuest()) return;
        var at = claimButton?.Transform;
        // Copied before ClaimQuest, like the position below, so the rising texts don't depend on
        // what the claim does to the quest or the row.
        var rewards = quest.questRewards.ToList();
        if (at.IsAlive())
        {
            var position = at.Position;
            // Texts rise only when the claim succeeds, one per reward and from the same point.
            // Without a live button the claim is still made, just silently.
            if (quest.ClaimQuest())
                foreach (var reward in rewards)
                    RiseAt(position, "+" + reward.amount.ToString(CultureInfo.InvariantCulture));
        }
        else quest.ClaimQuest();
    }

    private static void RiseAt(Vector3 position, string text)
    {
        var fx = GameController.Instance?.moneyEffectController;
        if (fx.IsAlive()) fx.SpawnEffectText_FlyUp(position, text, Color.Hex("#FFE066"), true);
    }

    protected override void Start()
    {
        // Connected here rather than in Init, since Init may run repeatedly and would add another
        // listener each time, making one click act several times.
        skipButton?.OnClick.AddListener(OnClickSkip);
        claimButton?.OnClick.AddListener(OnClickClaim);
    }

    // ---------------------------------------------------------------- layout

    /// <summary>The row template: a rounded card the size of <paramref name="size"/>.</summary>
    internal static QuestItem BuildCell(Transform parent, Vector2 size)
    {
        var card = UiFactory.Image("QuestItem", parent, GameArt.Panel(), Color.Hex("#F4DCB0"));
        card.RaycastTarget = false;
        card.RectTransform.SizeDelta = size;
        var cell = card.GameObject.AddComponent<QuestItem>();
        float w = size.X, h = size.Y;

        var iconBack = UiFactory.Image("IconBack", card.Transform, GameArt.Panel(), Color.Hex("#E2B87E"));
        iconBack.RaycastTarget = false;
        Left(iconBack.RectTransform, 18, 0, 140, 140);
        var pic = UiFactory.Image("Icon", iconBack.Transform, null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        pic.RectTransform.Stretch(12, 12, 12, 12);
        cell.icon = pic;

        var text = UiFactory.Label("Description", card.Transform, "", 36, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        text.Font = GameFonts.Bold;
        text.BestFit = true;
        text.MinSize = 22;
        Left(text.RectTransform, 176, 38, 330, 96);
        cell.description = text;

        var frame = UiFactory.Image("ProgressFrame", card.Transform, GameArt.ProgressFrame());
        frame.RaycastTarget = false;
        Left(frame.RectTransform, 176, -50, 330, 52);
        var fillArea = GameObject.CreateUI("FillArea", frame.Transform).RectTransform!;
        fillArea.Stretch(8, 7, 8, 7);
        var fill = UiFactory.Image("Fill", fillArea, GameArt.ProgressFill());
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.RectTransform.Pivot = new Vector2(0, 0.5f);
        cell.progressFill = fill.RectTransform;
        var progress = UiFactory.Label("Progress", frame.Transform, "0/0", 36, UnfinishedColor);
        progress.Font = GameFonts.Bold;
        progress.OutlineColor = Color.White;
        progress.OutlineWidth = 3;
        progress.RectTransform.Stretch();
        cell.progressText = progress;

        // Rewards: two columns of two beside the text.
        var slots = new QuestRewardItem[RewardSlots];
        for (int i = 0; i < RewardSlots; i++)
        {
            // Gives (528, 44), (612, 44), (528, -48) and (612, -48). Slots are 80 wide, so the
            // columns sit 4 apart and end at 692.
            float x = 528 + (i % 2) * 84;
            float y = i < 2 ? 44 : -48;
            slots[i] = QuestRewardItem.BuildSlot(card.Transform, "Reward" + i, x, y);
        }
        cell.allReward = slots;

        // Centre of a 190-wide button whose right edge is 18 from the card's. Its left edge is at
        // w - 208, so the card must be at least 900 wide to keep clear of the rewards. Both
        // buttons share this place because Init shows one at a time.
        float buttonX = w - 18 - 95;
        cell.skipButton = RowButton(card.Transform, "SkipButton", LocalizationKey.SKIP, ButtonStyle.Blue, buttonX);
        cell.claimButton = RowButton(card.Transform, "ClaimButton", LocalizationKey.CLAIM, ButtonStyle.Green, buttonX);
        _ = h;
        return cell;
    }

    /// <summary>Anchors at the card's left middle: <paramref name="x"/> from the left edge, <paramref name="y"/> from the middle.</summary>
    internal static void Left(RectTransform rt, float x, float y, float w, float h)
    {
        // Anchor and pivot are both left middle, so x places the element's left edge, not its
        // centre.
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    private static Button RowButton(Transform parent, string name, string key, ButtonStyle style, float centerX)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        // Left expects a left edge, hence half of the 190 width is taken off the centre.
        Left(img.RectTransform, centerX - 95, 0, 190, 110);
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var label = UiFactory.Label("Label", img.Transform, Localization.Get(key), 42, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = new Color(0, 0, 0, 0.35f);
        label.OutlineWidth = 3;
        label.BestFit = true;
        label.MinSize = 22;
        label.Wrap = false;
        label.RectTransform.Stretch(14, 10, 14, 8);
        label.GameObject.AddComponent<UILocalize>().key = key;
        return button;
    }
}

/// <summary>One reward of a quest row: its picture and amount.</summary>
public sealed class QuestRewardItem : Component
{
    public Image? icon;
    public Text? amountText;

    public void Init(QuestRewardRuntime reward) =>
        Init(reward.amount.ToString(CultureInfo.InvariantCulture), reward.Icon ?? QuestArt.RewardIcon(reward.giftType, null));

    /// <summary>Shows a ready amount text and picture.</summary>
    public void Init(string amount, Sprite? sprite)
    {
        // A null sprite is assigned too, so a reused slot doesn't keep its previous picture.
        if (amountText.IsAlive()) amountText.Value = amount;
        if (icon.IsAlive()) icon.Sprite = sprite;
    }

    internal static QuestRewardItem BuildSlot(Transform parent, string name, float x, float y)
    {
        var go = GameObject.CreateUI(name, parent);
        QuestItem.Left(go.RectTransform!, x, y, 80, 90);
        var item = go.AddComponent<QuestRewardItem>();
        var pic = UiFactory.Image("Icon", go.Transform, null);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        pic.RectTransform.Place(new Vector2(0, 12), new Vector2(62, 62));
        item.icon = pic;
        var amount = UiFactory.Label("Amount", go.Transform, "", 30, Color.White);
        amount.Font = GameFonts.Bold;
        amount.OutlineColor = PopupLayout.TitleOutline;
        amount.OutlineWidth = 4;
        amount.Wrap = false;
        // Placed 40 below the picture while their half heights add up to 49, so the number
        // overlaps the picture's foot by 9.
        amount.RectTransform.Place(new Vector2(0, -28), new Vector2(90, 36));
        item.amountText = amount;
        return item;
    }
}
