/*
 * Builds and plays the how-to popup of the event games, with one sealed class per game supplying
 * the pictures and caption keys. Setup goes through Open, which hands Build to SetupBox as the
 * layout factory and Init as the step that wires the button and loads the sound, then calls
 * InitState. InitState hides the pictures and arrows and starts a short delay; from there ZoomRow
 * keeps itself going, each finished row starting its arrow and then the next row. The reveal works
 * only on the lists and arrow fields that Build fills. StopReveal ends it when the popup restarts
 * or is disabled.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Audio;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// An event game's how-to popup: three rows of pictures with a caption each, revealed one after another (arrows
/// between the rows), under slowly turning glows. Open it with the twin of the game:
/// <c>TutorialTripleBirdBox.Setup().Show()</c> or <c>TutorialConnectBirdBox.Setup().Show()</c>.
/// </summary>
public abstract class MiniGameHowToBox : BaseBox
{
    public const float RevealDelay = 0.25f, GrowTime = 0.25f;

    public Button? btnClose;
    public GameObject? aura1, aura2, aura3;
    /// <summary>
    /// Build fills these from left to right, and ZoomRow depends on that order because it treats
    /// the first and last entries differently.
    /// </summary>
    public readonly List<Transform> lsTut1 = new(), lsTut2 = new(), lsTut3 = new();
    public Transform? changeTut1, changeTut2;
    /// <summary>
    /// Set by the first accepted close and cleared by InitState; while it is true, further taps on
    /// the button are ignored.
    /// </summary>
    public bool limitClickClose;
    public AudioClip? appearClip;
    /// <summary>
    /// The opening delay before row 1, null once it has fired or been stopped. Later steps are not
    /// held here but run as tweens on the pictures and arrows, so StopReveal has to deal with both.
    /// </summary>
    private Tween? _pending;

    public void Init()
    {
        // Clearing first keeps a single handler on the button even if Init runs again on the same
        // box.
        btnClose?.OnClick.RemoveAllListeners();
        btnClose?.OnClick.AddListener(HandleClose);
        appearClip = MusicManager.LoadClip("Sounds/clock_appear");
    }

    public void InitState()
    {
        SetUp();
        limitClickClose = false;
    }

    /// <summary>Every picture starts hidden; row 1 grows a moment later.</summary>
    public void SetUp()
    {
        // Running tweens must go before the scales are zeroed, or they would write their own scale
        // over the zero in a later frame.
        StopReveal();
        foreach (var t in All()) t.LocalScale = Vector3.Zero;
        _pending = Tweens.Delay(RevealDelay, () => ZoomRow(0)).SetTarget(this);
    }

    /// <summary>
    /// SetUp hides and StopReveal halts exactly this set, so a new animated element has to be
    /// yielded here too. Arrows that were not assigned are skipped.
    /// </summary>
    private IEnumerable<Transform> All()
    {
        foreach (var t in lsTut1) yield return t;
        foreach (var t in lsTut2) yield return t;
        foreach (var t in lsTut3) yield return t;
        if (changeTut1 is not null) yield return changeTut1;
        if (changeTut2 is not null) yield return changeTut2;
    }

    private List<Transform> RowList(int row) => row switch { 0 => lsTut1, 1 => lsTut2, _ => lsTut3 };

    /// <summary>Grows a row's pictures together (the first to half size, the last always to full), then the arrow and the next row.</summary>
    private void ZoomRow(int row)
    {
        _pending = null;
        var list = RowList(row);
        // An empty row ends the whole chain: no sound, no arrow, and the rows after it stay at
        // scale zero.
        if (list.Count == 0) return;
        MusicManager.Instance?.PlayOneShot(appearClip);
        for (int n = 0; n < list.Count; n++)
        {
            // The test for the last picture comes first, so a lone picture grows to 1 and not to
            // 0.5. Three pictures get 0.5, 1 and 1.
            float to = n == list.Count - 1 ? 1f : n == 0 ? 0.5f : 1f;
            var tw = list[n].TweenScale(to, GrowTime).SetEase(Ease.OutBack);
            // Only the last picture carries the continuation, so the next row starts once and not
            // once per picture; row index 2 has none, which ends the reveal. Counted from SetUp,
            // row 1 starts at about 0.25 s, its arrow at 0.5 s, row 2 at 0.75 s and row 3 at 1.25
            // s.
            if (n == list.Count - 1 && row < 2)
            {
                var change = row == 0 ? changeTut1 : changeTut2;
                tw.OnComplete(() =>
                {
                    if (change is null) ZoomRow(row + 1);
                    else change.TweenScale(1f, GrowTime).OnComplete(() => ZoomRow(row + 1));
                });
            }
        }
    }

    private void StopReveal()
    {
        _pending?.Kill();
        _pending = null;
        foreach (var t in All()) t.KillTweens();
    }

    public void HandleClose()
    {
        if (limitClickClose) return;
        Close();
        limitClickClose = true;
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>
    /// The steps start one another, so without this stop a popup hidden halfway could go on
    /// revealing rows and playing their sound.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        StopReveal();
    }

    protected static T Open<T>(string path, Func<GameObject> build) where T : MiniGameHowToBox, new()
    {
        var box = SetupBox<T>(path, build, b => b.Init());
        // Called outside the callback given to SetupBox, so each Open replays the reveal from
        // hidden pictures and accepts a close again.
        box.InitState();
        return box;
    }

    /// <summary>The layout: each row is a list of pictures (sprite, size) and a caption key.</summary>
    protected static GameObject Build<T>((Sprite sprite, float size)[][] rows, string[] captions) where T : MiniGameHowToBox, new()
    {
        var (box, parts) = PopupLayout.Create<T>(typeof(T).Name, LocalizationKey.MINIGAME_HOW_TO_TITLE, new Vector2(900, 1500), closeButton: false);
        var body = parts.Body;
        // Row centres from top to bottom. The loop is fixed at three, so rows and captions need at
        // least three entries each: fewer fail with an index out of range, extra ones are not
        // drawn.
        float[] ys = { 470, 60, -350 };
        for (int r = 0; r < 3; r++)
        {
            var aura = UiFactory.Image("Aura" + (r + 1), body, Progression.RewardArt.Glow(), Color.Hex("#FFE9A8").WithAlpha(0.7f));
            aura.RaycastTarget = false;
            aura.RectTransform.Place(new Vector2(0, ys[r] + 30), new Vector2(320, 320));
            aura.GameObject.AddComponent<Shop.Spin>();
            if (r == 0) box.aura1 = aura.GameObject; else if (r == 1) box.aura2 = aura.GameObject; else box.aura3 = aura.GameObject;
            var pictures = rows[r];
            // Centres the row on x = 0 with gaps of 20. Sizes 110, 150 and 150 give a width of
            // 450, so x starts at -225 and the pictures are centred at -170, -20 and 150.
            float width = pictures.Sum(p => p.size) + 20 * (pictures.Length - 1);
            float x = -width / 2;
            var list = r == 0 ? box.lsTut1 : r == 1 ? box.lsTut2 : box.lsTut3;
            foreach (var (sprite, size) in pictures)
            {
                var img = UiFactory.Image("Picture", body, sprite);
                img.RaycastTarget = false;
                // A wide picture keeps its shape: its width is the size given.
                float height = sprite is { Rect.Width: > 0 } ? size * MathF.Min(1f, sprite.Rect.Height / sprite.Rect.Width) : size;
                // The height never exceeds the size: a 400 by 200 sprite at size 460 is 230 high,
                // while a tall or missing one gets a square. Flat pictures sit 60 above the row
                // centre, square ones 40.
                img.RectTransform.Place(new Vector2(x + size / 2, ys[r] + (height < size ? 60 : 40)), new Vector2(size, height));
                list.Add(img.Transform);
                x += size + 20;
            }
            var caption = UiFactory.Label("Caption" + (r + 1), body, Localization.Get(captions[r]), 40, PopupLayout.BodyTextColor);
            caption.BestFit = true;
            caption.MinSize = 24;
            caption.GameObject.AddComponent<UILocalize>().key = captions[r];
            caption.RectTransform.Place(new Vector2(0, ys[r] - 110), new Vector2(760, 90));
            if (r < 2)
            {
                var arrow = UiFactory.Label("Change" + (r + 1), body, "▼", 60, Color.Hex("#E08E3C"));
                arrow.RectTransform.Place(new Vector2(0, ys[r] - 175), new Vector2(100, 70));
                if (r == 0) box.changeTut1 = arrow.Transform; else box.changeTut2 = arrow.Transform;
            }
        }
        box.btnClose = PopupLayout.StyledButton(body, "BtnClose", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -600), new Vector2(360, 130));
        return parts.Root;
    }
}

/// <summary>The connect-pairs event's how-to popup.</summary>
public sealed class TutorialConnectBirdBox : MiniGameHowToBox
{
    public const string Path = "UI/Popups/TutorialConnectBirdBox";
    public static TutorialConnectBirdBox? instance;
    /// <summary>
    /// Runs once, before the first use of a static member such as Setup. From then on a newly
    /// created engine clears the reference, so it does not keep pointing at a popup of the previous
    /// one.
    /// </summary>
    static TutorialConnectBirdBox() => Engine.Created += _ => instance = null;

    public static TutorialConnectBirdBox Setup() => instance = Open<TutorialConnectBirdBox>(Path, () => Build<TutorialConnectBirdBox>(
        new[]
        {
            new[] { (GameArt.Hand(), 110f), (GameArt.Bird(1), 150f), (GameArt.Bird(1), 150f) },
            new[] { (GameArt.Bird(4), 150f), (GameArt.Icon(ArtIcon.Sparkle), 110f), (GameArt.Bird(4), 150f) },
            new[] { (GameArt.Icon(ArtIcon.Clock), 120f), (MiniGameArt.IconOf(GiftType.PointConnectCatMNG), 150f) },
        },
        new[] { LocalizationKey.MINIGAME_HOW_CONNECT_1, LocalizationKey.MINIGAME_HOW_CONNECT_2, LocalizationKey.MINIGAME_HOW_3 }));
}

/// <summary>The triple-match event's how-to popup.</summary>
public sealed class TutorialTripleBirdBox : MiniGameHowToBox
{
    public const string Path = "UI/Popups/TutorialTripleBirdBox";
    /// <summary>The drawn width of each row's picture.</summary>
    public const float HowToWidth = 460f;
    public static TutorialTripleBirdBox? instance;
    static TutorialTripleBirdBox() => Engine.Created += _ => instance = null;

    /// <summary>
    /// With one picture per row, each is centred at x = 0 (-230 + 460 / 2) and, being also the last
    /// in its list, grows to full size.
    /// </summary>
    public static TutorialTripleBirdBox Setup() => instance = Open<TutorialTripleBirdBox>(Path, () => Build<TutorialTripleBirdBox>(
        new[]
        {
            new[] { (GameArt.Load(TripleHowToPainter.TapPath), HowToWidth) },
            new[] { (GameArt.Load(TripleHowToPainter.TriplePath), HowToWidth) },
            new[] { (GameArt.Load(TripleHowToPainter.FeathersPath), HowToWidth) },
        },
        new[] { LocalizationKey.MINIGAME_HOW_TRIPLE_1, LocalizationKey.MINIGAME_HOW_TRIPLE_2, LocalizationKey.MINIGAME_HOW_3 }));
}
