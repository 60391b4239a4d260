/*
 * Shows the room's help as two pages, of which one is active at a time. Setup opens the box at a
 * given page through InitState, while the arrows go through ChangePage, which adds a click and a
 * short slide; both end in Refresh, which makes pages, arrows and page dots agree with the page
 * field. InitState also decides whether the lesson's hand points at the close button.
 * BuildResource fills the page list in reading order, since the index in that list is the page
 * number.
 */
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The room's help: two pages (caring for the birds; decorating and the ranking) with arrows and page dots.</summary>
public sealed class TutorialHomeDecorBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/TutorialHomeDecorBox";
    /// <summary>
    /// The art table in BuildResource needs an entry for each page, and the arrows and dots are
    /// laid out for exactly two, so raising this number alone is not enough.
    /// </summary>
    public const int Pages = 2;
    public static TutorialHomeDecorBox? instance;

    public Button? btnLeft, btnRight, btnClose1;
    public Image? togglePageLeft, togglePageRight;
    public List<RectTransform> pages = new();
    public int page;
    /// <summary>The lesson's hand on the close button, while the ranking stage is not done.</summary>
    public GameObject? handTut1;
    private const float PageWidth = 780;

    static TutorialHomeDecorBox()
    {
        // Drops the static reference when a new engine is created, so a box of an earlier engine
        // is not reached through it.
        Engine.Created += _ => instance = null;
    }

    public static TutorialHomeDecorBox Setup(int currentPage, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<TutorialHomeDecorBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.InitState(currentPage);
        return box;
    }

    private void Init()
    {
        // The arrows ask for a fixed page, not a step: left is page 0 and right is page 1. That
        // suffices because Refresh shows only the arrow leading to the other page.
        btnLeft?.OnClick.AddListener(() => ChangePage(0));
        btnRight?.OnClick.AddListener(() => ChangePage(1));
        btnClose1?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
    }

    public void InitState(int currentPage)
    {
        // Out-of-range requests are pulled to the nearest page: -1 gives 0 and 5 gives 1.
        page = Math.Clamp(currentPage, 0, Pages - 1);
        // The former hand is released before the test, so reopening the box never stacks two
        // hands, and none is left once the ranking stage is complete.
        TutorialHands.Release(ref handTut1);
        if (!TutorialHomeDecorController.CompleteTutRankHappyScore)
            handTut1 = TutorialHands.Place(btnClose1?.Transform, new Vector3(0, -180, 0));
        Refresh();
    }

    public void ChangePage(int to)
    {
        MusicManager.Instance?.PlayClickSound();
        page = Math.Clamp(to, 0, Pages - 1);
        // Runs before the slide so that the page being moved is already the active one.
        Refresh();
        if (page < pages.Count)
        {
            var shown = pages[page];
            // The page starts 120 to the side it comes from, right for page 1 and left for page 0,
            // and settles at the centre in a quarter of a second. The tween is unscaled, so it
            // also runs while game time is paused.
            shown.AnchoredPosition = new Vector2(to == 1 ? 120 : -120, 0);
            shown.TweenAnchorPos(Vector2.Zero, 0.25f).SetEase(Ease.OutQuad).SetUnscaled();
        }
    }

    /// <summary>
    /// Derives the whole view from the page field, so it can be called at any time and repeated
    /// without harm. Call it after each change of page.
    /// </summary>
    private void Refresh()
    {
        for (int i = 0; i < pages.Count; i++) pages[i].GameObject.SetActive(i == page);
        btnLeft?.GameObject.SetActive(page == 1);
        btnRight?.GameObject.SetActive(page == 0);
        if (togglePageLeft.IsAlive()) togglePageLeft.Color = page == 0 ? Color.Hex("#F5A023") : Color.Hex("#D9C7A8");
        if (togglePageRight.IsAlive()) togglePageRight.Color = page == 1 ? Color.Hex("#F5A023") : Color.Hex("#D9C7A8");
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<TutorialHomeDecorBox>("TutorialHomeDecorBox", LocalizationKey.DECOR_HELP_TITLE, new Vector2(900, 1200), closeButton: true);
        box.btnClose1 = parts.CloseButton;
        var body = parts.Body;
        var window = GameObject.CreateUI("Window", body).RectTransform!;
        // The pages fill this window, and the arrows at x = -360 and 360 straddle its side edges
        // at -390 and 390.
        window.Place(new Vector2(0, 80), new Vector2(PageWidth, 760));
        (Sprite a, Sprite b, string key)[] art =
        [
            (GameArt.Bird(3), CareBoxParts.Bowl(2), LocalizationKey.DECOR_HELP_PAGE1),
            (RoomArt.Heart(), GameArt.Star(), LocalizationKey.DECOR_HELP_PAGE2),
        ];
        for (int i = 0; i < Pages; i++)
        {
            var pageRoot = GameObject.CreateUI("Page" + i, window).RectTransform!;
            pageRoot.Place(Vector2.Zero, new Vector2(PageWidth, 760));
            box.pages.Add(pageRoot);
            var disc = UiFactory.Image("Disc", pageRoot, RoomArt.Round("help" + i, i == 0 ? Color.Hex("#BFE3F7") : Color.Hex("#F8C3D8")));
            disc.RectTransform.Place(new Vector2(0, 150), new Vector2(420, 420));
            disc.RaycastTarget = false;
            var a = UiFactory.Image("A", pageRoot, art[i].a);
            a.RectTransform.Place(new Vector2(-70, 190), new Vector2(240, 240));
            a.PreserveAspect = true;
            a.RaycastTarget = false;
            var b = UiFactory.Image("B", pageRoot, art[i].b);
            b.RectTransform.Place(new Vector2(110, 60), new Vector2(170, 170));
            b.PreserveAspect = true;
            b.RaycastTarget = false;
            // The text is 40 narrower than the page, which leaves a margin of 20 on each side.
            var text = CareBoxParts.Label(pageRoot, "Text", 44, new Vector2(0, -250), new Vector2(PageWidth - 40, 220));
            text.Value = Localization.Get(art[i].key);
            text.GameObject.AddComponent<UILocalize>().key = art[i].key;
        }
        box.btnLeft = Arrow(body, new Vector2(-360, 80), left: true);
        box.btnRight = Arrow(body, new Vector2(360, 80), left: false);
        // Both dots are painted white under one key, because Refresh tints them: orange for the
        // current page, beige for the other.
        box.togglePageLeft = UiFactory.Image("Dot0", body, RoomArt.Round("page-dot", Color.White));
        box.togglePageLeft.RectTransform.Place(new Vector2(-40, -360), new Vector2(50, 50));
        box.togglePageRight = UiFactory.Image("Dot1", body, RoomArt.Round("page-dot", Color.White));
        box.togglePageRight.RectTransform.Place(new Vector2(40, -360), new Vector2(50, 50));
        var ok = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -470));
        // Wired here on the box itself, since OK has no field through which Init could reach it.
        ok.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            box.Close();
        });
        return parts.Root;
    }

    private static Button Arrow(Transform parent, Vector2 at, bool left)
    {
        var img = UiFactory.Image(left ? "Left" : "Right", parent, RoomArt.Back());
        img.RectTransform.Place(at, new Vector2(110, 110));
        // The picture points left, so the right arrow is the same sprite turned by π about the z
        // axis.
        if (!left) img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        var b = AccountUi.ScaleButton(img.GameObject, img);
        return b;
    }
}
