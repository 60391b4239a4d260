using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The layout the three care-game popups share: the timer and the score at the top, the play area with the bird's
/// stage, the miss markers when the game has them, and the round close button.
/// </summary>
internal static class CareGameLayout
{
    public static readonly Vector2 PanelSize = new(1000, 1600);

    public sealed record Frame(PopupParts Parts, Button Close, RectTransform PlayArea, RectTransform Post);

    public static (T box, Frame frame) Create<T>(string name, string titleKey) where T : BaseBox, new()
    {
        var (box, parts) = PopupLayout.Create<T>(name, titleKey, PanelSize, closeButton: false);
        var close = CareBoxParts.CloseButton(parts.Panel);
        var area = GameObject.CreateUI("PlayArea", parts.Body).RectTransform!;
        area.Stretch();
        var post = GameObject.CreateUI("Post", area).RectTransform!;
        post.Place(new Vector2(0, 120), new Vector2(400, 400));
        return (box, new Frame(parts, close, area, post));
    }

    /// <summary>The timer, the score (with its pulsing heart) and, when asked, the three miss markers of a game.</summary>
    public static void AddCounters(BaseMiniGame game, Frame frame, bool markers)
    {
        var body = frame.Parts.Body;
        var timer = UiFactory.Image("Timer", body, GameArt.Pill());
        timer.RectTransform.Place(new Vector2(-250, 640), new Vector2(260, 96));
        var clock = UiFactory.Image("Clock", timer.Transform, GameArt.Icon(ArtIcon.Clock));
        clock.RectTransform.Place(new Vector2(-90, 0), new Vector2(80, 80));
        game.tvCoolDown = UiFactory.Label("Time", timer.Transform, "", 46, Color.White);
        game.tvCoolDown.Font = GameFonts.Bold;
        game.tvCoolDown.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));
        var score = UiFactory.Image("Score", body, GameArt.Pill());
        score.RectTransform.Place(new Vector2(250, 640), new Vector2(260, 96));
        var heart = UiFactory.Image("Heart", score.Transform, RoomArt.Heart());
        heart.RectTransform.Place(new Vector2(-90, 0), new Vector2(84, 84));
        game.iconHappyScore = heart.GameObject.AddComponent<ScaleInOutIconHead>();
        game.tvHappyScore = UiFactory.Label("Count", score.Transform, "0", 46, Color.White);
        game.tvHappyScore.Font = GameFonts.Bold;
        game.tvHappyScore.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));
        if (!markers) return;
        for (int i = 0; i < CareGameRun.MaxMisses; i++)
        {
            // An empty slot, and over it the marker a miss fills.
            var slot = UiFactory.Image("StepSlot" + i, body, CareGameArt.Marker(false));
            slot.RectTransform.Place(new Vector2(-330 + i * 100, 530), new Vector2(80, 80));
            slot.RaycastTarget = false;
            var img = UiFactory.Image("Step" + i, slot.Transform, null, new Color(1, 1, 1, 0));
            img.RectTransform.Stretch();
            img.RaycastTarget = false;
            var step = img.GameObject.AddComponent<LableStep>();
            step.thumnails = img;
            step.trueStep = CareGameArt.StepTrue();
            step.falseStep = CareGameArt.Marker(true);
            game.lsSteps.Add(step);
        }
    }

    /// <summary>The pooled heart burst and flying heart a game sends to its score, as hidden templates in its play area.</summary>
    public static void AddHeartTemplates(BaseMiniGame game, RectTransform area)
    {
        var burst = UiFactory.Image("HeartBurst", area, CareGameArt.Burst());
        burst.RaycastTarget = false;
        burst.RectTransform.SizeDelta = new Vector2(192, 192);
        game.vfxHeat = burst.GameObject.AddComponent<VfxHeat>();
        burst.GameObject.SetActive(false);
        var heart = UiFactory.Image("FlyingHeart", area, RoomArt.Heart());
        heart.RaycastTarget = false;
        heart.RectTransform.SizeDelta = new Vector2(200, 200);
        heart.GameObject.SetActive(false);
        game.iconHead = heart;
    }

    /// <summary>A localized hint line in the popup's body.</summary>
    public static void Hint(Frame frame, string key, float y, float size = 42)
    {
        var hint = CareBoxParts.Label(frame.Parts.Body, "Hint", size, new Vector2(0, y), new Vector2(860, 140));
        hint.Value = Localization.Get(key);
        hint.GameObject.AddComponent<UILocalize>().key = key;
    }
}
