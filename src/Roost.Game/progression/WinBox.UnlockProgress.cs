using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// The win popup's care-bird unlock progress: how far the campaign has come towards the next care bird, and the
/// bird granted when it is reached. Every opening runs it; its bar stays folded away in this layout, so a player
/// meets it as the reward popup with the new bird.
/// </summary>
public sealed partial class WinBox
{
    public GameObject? progessObject;
    public Image? unlockBirdProgess;
    public Text? tvPercent;
    public Image? iconEggBird;

    public const float ProgressFillSeconds = 0.5f;

    /// <summary>
    /// Finds the next care bird to unlock (the first of the catalog whose unlock level is at least the unlocked
    /// campaign level) and fills the progress towards it; at 100 % its gift is granted (not saved here), Next
    /// hides, and the egg opens on the reward popup (<see cref="HandleCompleteProgess"/>), which brings Next back.
    /// A bird the player owns already is not granted or shown again.
    /// </summary>
    /// <returns>The percent shown, or null when no care bird is left to unlock.</returns>
    public int? HandleShowProgessUnlockBird()
    {
        var birds = DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor;
        int level = UseProfile.CurrentLevel;
        int index = birds.FindIndex(b => b.levelUnlock >= level);
        if (index < 0)
        {
            progessObject?.SetActive(false);
            return null;
        }
        var bird = birds[index];
        int percent = index == 0 ? PercentElementZero(bird, level) : Percent(birds[index - 1].levelUnlock, bird.levelUnlock, level);
        if (tvPercent.IsAlive()) tvPercent.Value = percent + "%";
        progessObject?.SetActive(false);
        if (unlockBirdProgess.IsAlive())
        {
            unlockBirdProgess.KillTweens();
            unlockBirdProgess.TweenFill(Math.Clamp(percent / 100f, 0f, 1f), ProgressFillSeconds).SetUnscaled();
        }
        if (percent >= 100 && !BirdHomeDecorController.IsOwned(bird.id))
        {
            DataContain.Current.giftDatabase.Claim(bird.giftName, 1, Reason.none, false);
            nextLevelBtn?.GameObject.SetActive(false);
            var gift = new GiftRewardShow { type = bird.giftName, amount = 1 };
            Tweens.Delay(ProgressFillSeconds, () => { if (!IsDestroyed) HandleCompleteProgess(new List<GiftRewardShow> { gift }); }).SetUnscaled().SetTarget(this);
        }
        return percent;
    }

    /// <summary>The progress towards the first care bird of the catalog: the unlocked level over its unlock level.</summary>
    public static int PercentElementZero(BirdHomeDecorData first, int level) =>
        first.levelUnlock <= 0 ? 100 : (int)Math.Round(level * 100.0 / first.levelUnlock, MidpointRounding.ToEven);

    /// <summary>The progress from the previous care bird's unlock level to the next one's, rounded half to even.</summary>
    public static int Percent(int previousUnlock, int nextUnlock, int level) =>
        nextUnlock <= previousUnlock ? 100 : (int)Math.Round((level - previousUnlock) * 100.0 / (nextUnlock - previousUnlock), MidpointRounding.ToEven);

    /// <summary>The egg pulses, then the reward popup shows what was granted and Next comes back.</summary>
    public void HandleCompleteProgess(IReadOnlyList<GiftRewardShow> list)
    {
        void Open()
        {
            if (IsDestroyed) return;
            RewardIAPBox.Setup2(false, true).Show(list, null, 0);
            nextLevelBtn?.GameObject.SetActive(true);
        }
        if (!iconEggBird.IsAlive())
        {
            Open();
            return;
        }
        var t = iconEggBird.Transform;
        t.KillTweens();
        Tweens.Sequence()
            .Append(t.TweenScale(1.5f, 0.5f))
            .Append(t.TweenScale(1f, 0.5f))
            .AppendCallback(Open)
            .SetUnscaled().SetTarget(t);
    }

    private static void BuildUnlockProgress(WinBox box, Transform body, Vector2 at)
    {
        var panel = GameObject.CreateUI("UnlockBirdProgress", body).RectTransform!;
        panel.Place(at, new Vector2(620, 90));
        box.progessObject = panel.GameObject;
        var track = UiFactory.Image("Track", panel, GameArt.Pill(), new Color(0, 0, 0, 0.25f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(40, 0), new Vector2(520, 44));
        var fill = UiFactory.Image("Fill", track.Transform, GameArt.Pill(), Color.Hex("#FFC14D"));
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillAmount = 0;
        box.unlockBirdProgess = fill;
        var percent = UiFactory.Label("Percent", track.Transform, "0%", 34, Color.White);
        percent.Font = GameFonts.Bold;
        percent.RectTransform.Stretch();
        box.tvPercent = percent;
        var egg = UiFactory.Image("EggBird", panel, GameArt.Icon(ArtIcon.Egg));
        egg.RaycastTarget = false;
        egg.RectTransform.Place(new Vector2(-270, 0), new Vector2(90, 90));
        box.iconEggBird = egg;
        panel.GameObject.SetActive(false);
    }
}
