using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The room's own pictures: the heart of the happy score, the watch eye, the empty-slot tag, the help mark.</summary>
internal static class RoomArt
{
    public static Sprite Heart() => CareBoxParts.Paint("room-heart", () =>
    {
        var c = new PixelCanvas(128, 128);
        var red = Color.Hex("#FF5C82");
        static float Heart(float x, float y)
        {
            // Two lobes and a point: a signed distance made of two circles and a triangle.
            float l = Vector2.Distance(new Vector2(x, y), new Vector2(44, 48)) - 28;
            float r = Vector2.Distance(new Vector2(x, y), new Vector2(84, 48)) - 28;
            float t = Brush.Polygon([new Vector2(18, 58), new Vector2(110, 58), new Vector2(64, 112)], x, y);
            return MathF.Min(MathF.Min(l, r), t);
        }
        Brush.Outlined(c, Heart, new RectF(8, 12, 112, 108), Brush.Ink(red), 5, Brush.BallFill(red, 50, 40, 70));
        c.FillEllipse(44, 40, 10, 7, new Color(1, 1, 1, 0.7f));
        return c;
    });

    public static Sprite Eye() => CareBoxParts.Paint("room-eye", () =>
    {
        var c = new PixelCanvas(128, 128);
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 64, 64, 54, 32), Brush.Around(64, 64, 60), Color.Hex("#2A1B2E"), 5, Color.White);
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 22, Brush.Around(64, 64, 26), Color.Hex("#2A1B2E"), 4,
            Brush.BallFill(Color.Hex("#3D9BE9"), 58, 58, 24));
        c.FillCircle(64, 64, 9, Color.Hex("#1B1B2E"));
        c.FillCircle(58, 58, 4, Color.White);
        return c;
    });

    public static Sprite Help() => CareBoxParts.Paint("room-help", () =>
    {
        var c = new PixelCanvas(128, 128);
        var blue = Color.Hex("#3D9BE9");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 56, Brush.Around(64, 64, 60), Brush.Ink(blue), 5, Brush.BallFill(blue, 52, 48, 60));
        Brush.Polyline(c, Brush.Arc(64, 50, 20, 18, MathF.PI, 2.3f * MathF.PI, 16).Concat([new Vector2(64, 76)]).ToArray(), 12, Color.White);
        c.FillCircle(64, 96, 8, Color.White);
        return c;
    });

    public static Sprite Back() => CareBoxParts.Paint("room-back", () =>
    {
        var c = new PixelCanvas(128, 128);
        var green = Color.Hex("#6CC04A");
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(64, 64)) - 56, Brush.Around(64, 64, 60), Brush.Ink(green), 5, Brush.BallFill(green, 52, 48, 60));
        Brush.OutlinedPolygon(c, [new Vector2(28, 64), new Vector2(62, 34), new Vector2(62, 52), new Vector2(98, 52), new Vector2(98, 76), new Vector2(62, 76), new Vector2(62, 94)],
            Color.Hex("#2F6B22"), 4, Color.White);
        return c;
    });

    public static Sprite Round(string key, Color color) => CareBoxParts.Paint("room-round-" + key, () =>
    {
        var c = new PixelCanvas(160, 160);
        Brush.Outlined(c, (x, y) => Vector2.Distance(new Vector2(x, y), new Vector2(80, 80)) - 72, Brush.Around(80, 80, 78), Brush.Ink(color), 6, Brush.BallFill(color, 64, 58, 80));
        return c;
    });
}

/// <summary>
/// The room's interface: the coin, gem and happy-score counters, the buttons to the shops, the ranking, the bird
/// care and the help, a watch mode that fades the interface away, and the way back to the level.
/// </summary>
public sealed class GameDecorSence : Component
{
    public Button? rankBtn, shopBtn, birdCareBtn, moreCoinBtn, moreGemBtn, watchUIBtn, watchUIBigBtn, tutBtn, backBtn, cheatCoinBtn, cheatPieceBtn;
    public Text? coinTxt, gemTxt, scoreHappyTxt;
    public NotificationUI? notiBirdShopBtn;
    public RectTransform? scoreHappyIcon;
    /// <summary>Everything watch mode fades.</summary>
    public List<Graphic> fadeGraphics = new();
    public bool wasWatchingUI, canClickWatchUIBtn;
    /// <summary>The buttons the room's lesson locks, the decor images whose touch it switches off, its hand on the ranking.</summary>
    public List<Button> lsBtnTut = new();
    public List<Image> lsDecorFree = new();
    public GameObject? handTutRank;
    /// <summary>The medal pictures of the happy-score ranking's first place and of second and third.</summary>
    public Sprite? goldMedal, sliverMedal;
    public int tempCoin, tempScoreHappy;
    public const float FadeTime = 0.25f;

    private Tween? _coinTween, _happyTween;
    private Action<object?>? _onCoin, _onGem, _onHappy;

    public void Init()
    {
        wasWatchingUI = false;
        canClickWatchUIBtn = true;
        rankBtn?.OnClick.AddListener(HandleClickRank);
        shopBtn?.OnClick.AddListener(HandleClickShop);
        birdCareBtn?.OnClick.AddListener(HandleClickBirdCare);
        moreCoinBtn?.OnClick.AddListener(HandlePointerUpCoin);
        moreGemBtn?.OnClick.AddListener(HandlePointerUpGem);
        tutBtn?.OnClick.AddListener(OnClickTut);
        watchUIBtn?.OnClick.AddListener(HandleOnClickBtnWatchUI);
        watchUIBigBtn?.OnClick.AddListener(HandleOnClickBtnWatchUI);
        backBtn?.OnClick.AddListener(HandleClickBack);
        cheatCoinBtn?.OnClick.AddListener(HandleClickCheat);
        cheatPieceBtn?.OnClick.AddListener(OnClickCheatPiece);
        if (watchUIBigBtn.IsAlive()) watchUIBigBtn.GameObject.SetActive(false);
        _onCoin = payload =>
        {
            if (payload is int previous) tempCoin = previous;
            DOCoin();
        };
        _onGem = _ => UpdateGem();
        _onHappy = payload =>
        {
            if (payload is int value) tempScoreHappy = value;
            DOScoreHappy();
        };
        EventDispatcher.RegisterListener(EventID.CHANGE_COIN, _onCoin);
        EventDispatcher.RegisterListener(EventID.CHANGE_GEM, _onGem);
        EventDispatcher.RegisterListener(EventID.CHANGE_SCORE_HAPPY, _onHappy);
    }

    public void InitState()
    {
        DOCoin();
        UpdateGem();
        UpdateScoreHappy();
        CheckShowNotification();
    }

    public void CheckShowNotification() => notiBirdShopBtn?.SetWarning(GameController.Instance?.isNotificationUI ?? BirdHomeDecorController.isNotificationUI);

    public void UpdateCoin() => DOCoin();
    public void UpdateGem()
    {
        if (gemTxt.IsAlive()) gemTxt.Value = UseProfile.Gem.ToString("#,0", CultureInfo.CurrentCulture);
    }

    public void UpdateScoreHappy()
    {
        tempScoreHappy = UseProfile.BirdHappyScore;
        if (scoreHappyTxt.IsAlive()) scoreHappyTxt.Value = tempScoreHappy.ToString("#,0", CultureInfo.CurrentCulture);
    }

    /// <summary>The coin label counts from its running value to the profile's over one second.</summary>
    public void DOCoin()
    {
        _coinTween?.Kill();
        int target = UseProfile.Coin;
        float v = tempCoin;
        _coinTween = Tweens.To(() => v, x =>
        {
            v = x;
            if (coinTxt.IsAlive()) coinTxt.Value = ((int)MathF.Round(x)).ToString("#,0", CultureInfo.CurrentCulture);
        }, target, 1f).SetUnscaled().OnComplete(() => tempCoin = target);
    }

    public void DOScoreHappy()
    {
        _happyTween?.Kill();
        int target = UseProfile.BirdHappyScore;
        float v = tempScoreHappy;
        _happyTween = Tweens.To(() => v, x =>
        {
            v = x;
            if (scoreHappyTxt.IsAlive()) scoreHappyTxt.Value = ((int)MathF.Round(x)).ToString("#,0", CultureInfo.CurrentCulture);
        }, target, 1f).SetUnscaled().OnComplete(() => tempScoreHappy = target);
    }

    protected override void OnDisable()
    {
        _coinTween?.Kill();
        _happyTween?.Kill();
        if (!EventDispatcher.HasInstance) return;
        if (_onCoin is not null) EventDispatcher.RemoveListener(EventID.CHANGE_COIN, _onCoin);
        if (_onGem is not null) EventDispatcher.RemoveListener(EventID.CHANGE_GEM, _onGem);
        if (_onHappy is not null) EventDispatcher.RemoveListener(EventID.CHANGE_SCORE_HAPPY, _onHappy);
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>The ranking; on its first opening the help's second page explains it over the list.</summary>
    public void HandleClickRank()
    {
        MusicManager.Instance?.PlayClickSound();
        bool lesson = !TutorialHomeDecorController.CompleteTutRankHappyScore;
        if (lesson) TutorialHands.Hide(handTutRank);
        LeaderBoardHappyScoreBox.Setup().Show();
        if (lesson) TutorialHomeDecorBox.Setup(1).Show();
    }

    public void HandleClickShop()
    {
        MusicManager.Instance?.PlayClickSound();
        DecorShopBox.Setup(DecorType.Wall, false).Show();
    }

    public void HandleClickBirdCare()
    {
        MusicManager.Instance?.PlayClickSound();
        BirdShopBox.Setup(this, 0).Show();
    }

    public void HandlePointerUpCoin()
    {
        MusicManager.Instance?.PlayClickSound();
        CurrencyShopBox.Setup(CurrencyType.Coin).Show();
    }

    public void HandlePointerUpGem()
    {
        MusicManager.Instance?.PlayClickSound();
        CurrencyShopBox.Setup(CurrencyType.Gem).Show();
    }

    public void OnClickTut()
    {
        MusicManager.Instance?.PlayClickSound();
        TutorialHomeDecorBox.Setup(0).Show();
    }

    /// <summary>Watch mode: the interface fades out (or back in); the button waits for the fade to end.</summary>
    public void HandleOnClickBtnWatchUI()
    {
        if (!canClickWatchUIBtn) return;
        canClickWatchUIBtn = false;
        MusicManager.Instance?.PlayClickSound();
        float alpha = wasWatchingUI ? 1 : 0;
        wasWatchingUI = !wasWatchingUI;
        Tween? last = null;
        foreach (var g in fadeGraphics)
            if (g.IsAlive()) last = g.TweenFade(alpha, FadeTime).SetUnscaled();
        if (watchUIBigBtn.IsAlive()) watchUIBigBtn.GameObject.SetActive(wasWatchingUI);
        if (last is null) canClickWatchUIBtn = true;
        else last.OnComplete(() => canClickWatchUIBtn = true);
        foreach (var b in new[] { rankBtn, shopBtn, birdCareBtn, tutBtn, backBtn, moreCoinBtn, moreGemBtn, watchUIBtn })
            if (b.IsAlive() && !(LessonLocked(b) && !wasWatchingUI)) b.Interactable = !wasWatchingUI;
    }

    /// <summary>A button the lesson keeps locked at this stage (watch mode leaves it locked when the interface returns).</summary>
    private bool LessonLocked(Button b)
    {
        if (!DecorTutorial.InProgress || !lsBtnTut.Contains(b)) return false;
        return !(TutorialHomeDecorController.StepUnlockSofa && ReferenceEquals(b, rankBtn));
    }

    public void HandleClickBack()
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Root.LoadScene(SceneName.GAME_PLAY);
    }

    /// <summary>Developer button (debug builds only): plenty of coins and gems.</summary>
    public void HandleClickCheat()
    {
        UseProfile.Coin = Counters.Add(UseProfile.Coin, 999_999);
        UseProfile.Gem = Counters.Add(UseProfile.Gem, 999_999);
    }

    /// <summary>Developer button (debug builds only): 20 pieces of every care bird.</summary>
    public void OnClickCheatPiece()
    {
        foreach (var bird in DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor) bird.birdPieceData.Claim(20, true);
    }
}

/// <summary>Hearts flying from a decor object to the happy-score counter.</summary>
public sealed class EffectController : Component
{
    public RectTransform? scoreHappyPos;
    public Transform? layer;
    private Vector3 _counterScale = Vector3.One;

    public void Init()
    {
        if (scoreHappyPos.IsAlive()) _counterScale = scoreHappyPos!.LocalScale;
    }

    public void PlayCollectHeartEffect(Transform start, int quantity)
    {
        if (!scoreHappyPos.IsAlive() || layer is null) return;
        bool played = false;
        for (int i = 0; i < quantity; i++)
        {
            var heart = UiFactory.Image("Heart", layer, RoomArt.Heart());
            heart.RaycastTarget = false;
            heart.RectTransform.SizeDelta = new Vector2(110, 110);
            heart.Transform.Position = start.Position + new Vector3(0, 40, 0);
            heart.Transform.LocalScale = Vector3.Zero;
            var rnd = System.Random.Shared;
            float d = 0.1f + (float)rnd.NextDouble() * 0.2f;
            var offset = new Vector3(-40 + (float)rnd.NextDouble() * 80, -20 + (float)rnd.NextDouble() * 50, 0);
            heart.Transform.TweenScale(1f, 1f).SetDelay(d).SetUnscaled();
            heart.Transform.TweenMove(heart.Transform.Position + offset, 0.6f).SetDelay(d).SetEase(Ease.OutCubic).SetUnscaled().OnComplete(() =>
            {
                if (!heart.IsAlive() || !scoreHappyPos.IsAlive()) return;
                float d2 = (float)rnd.NextDouble() * 0.3f;
                heart.Transform.TweenScale(0.7f, 0.5f).SetDelay(d2).SetUnscaled();
                heart.Transform.TweenMove(scoreHappyPos!.Position, 0.5f).SetDelay(d2).SetUnscaled().OnComplete(() =>
                {
                    if (!played)
                    {
                        played = true;
                        MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.Coin));
                    }
                    if (scoreHappyPos.IsAlive())
                    {
                        scoreHappyPos!.KillTweens();
                        scoreHappyPos.TweenScale(_counterScale * 1.2f, 0.1f).SetUnscaled().OnComplete(() =>
                        {
                            if (scoreHappyPos.IsAlive()) scoreHappyPos!.TweenScale(_counterScale, 0.07f).SetUnscaled();
                        });
                    }
                    if (heart.IsAlive()) EngineObject.Destroy(heart.GameObject);
                });
            });
        }
    }
}

/// <summary>
/// Lays out "HomeSceneHomeDecor": the room (wall, ceiling, floor and the sixteen furniture slots with their tags and
/// perch points), the perched care birds, and the interface over it.
/// </summary>
public static class HomeDecorSceneBuilder
{
    public const string Name = SceneName.HOME_SCENE_HOME_DECOR;

    /// <summary>Where each slot sits in the room (design units from the centre) and the box its picture fits in.</summary>
    public static readonly IReadOnlyDictionary<DecorType, (Vector2 at, Vector2 size)> Slots = new Dictionary<DecorType, (Vector2, Vector2)>
    {
        [DecorType.Wall] = (new Vector2(0, 400), new Vector2(1080, 1120)),
        [DecorType.Ceil] = (new Vector2(0, 850), new Vector2(1080, 240)),
        [DecorType.Floor] = (new Vector2(0, -560), new Vector2(1080, 800)),
        [DecorType.Bough] = (new Vector2(-250, 620), new Vector2(440, 300)),
        [DecorType.SmallTreeHouse] = (new Vector2(110, 610), new Vector2(230, 230)),
        [DecorType.Lamp] = (new Vector2(380, 660), new Vector2(220, 220)),
        [DecorType.Window] = (new Vector2(-270, 300), new Vector2(360, 360)),
        [DecorType.Swing] = (new Vector2(20, 340), new Vector2(220, 260)),
        [DecorType.BigTreeHouse] = (new Vector2(300, 300), new Vector2(340, 340)),
        [DecorType.Door] = (new Vector2(-380, -80), new Vector2(300, 420)),
        [DecorType.Shelf] = (new Vector2(20, 40), new Vector2(280, 220)),
        [DecorType.Cabinet] = (new Vector2(360, -90), new Vector2(300, 300)),
        [DecorType.BigRug] = (new Vector2(40, -560), new Vector2(640, 300)),
        [DecorType.Sofa] = (new Vector2(-170, -330), new Vector2(420, 320)),
        [DecorType.Table] = (new Vector2(220, -400), new Vector2(280, 240)),
        [DecorType.Plants] = (new Vector2(-440, -430), new Vector2(200, 280)),
        [DecorType.Flowers] = (new Vector2(440, -380), new Vector2(180, 220)),
        [DecorType.SmallRug] = (new Vector2(-300, -760), new Vector2(300, 200)),
        [DecorType.Ornament] = (new Vector2(330, -720), new Vector2(200, 200)),
    };

    /// <summary>Slots whose objects carry a perch point on top, with its height above the slot's centre.</summary>
    private static readonly (DecorType slot, Vector2 offset)[] SlotPerches =
    [
        (DecorType.Bough, new(40, 30)), (DecorType.Swing, new(0, -70)), (DecorType.BigTreeHouse, new(-60, 120)), (DecorType.Shelf, new(-40, 60)),
        (DecorType.Sofa, new(80, 20)), (DecorType.Cabinet, new(0, 120)), (DecorType.Table, new(0, 70)), (DecorType.Window, new(0, -150)),
    ];

    /// <summary>Points on the floor: one free everywhere, two where the table and the sofa would stand.</summary>
    private static readonly (Vector2 at, DecorType[] dependsOn)[] FloorPerches =
    [
        (new(-40, -650), []), (new(220, -470), [DecorType.Table]), (new(-170, -420), [DecorType.Sofa]), (new(-340, -610), []),
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = Color.Hex("#F3E2C3");

        var rootGo = new GameObject(nameof(GameDecorController));
        rootGo.SetActive(false);
        var root = rootGo.AddComponent<GameDecorController>();

        var roomCanvas = Canvas.Create("Room", "Background", 0);
        var room = roomCanvas.Transform;
        var decor = rootGo.AddComponent<DecorController>();
        var freeDecor = new List<Image>();
        var perches = rootGo.AddComponent<PerchPointController>();
        var birds = rootGo.AddComponent<DecorBirdController>();
        birds.perchPointController = perches;
        root.decorController = decor;
        root.decorBirdController = birds;

        foreach (var slot in Enum.GetValues<DecorType>())
        {
            var (at, size) = Slots[slot];
            var img = UiFactory.Image("Decor_" + slot, room, null, new Color(1, 1, 1, 0));
            img.PreserveAspect = slot != DecorType.Ceil && slot != DecorType.Floor;
            img.RectTransform.Place(at, size);
            img.RaycastTarget = !DecorItemDatabase.AlwaysShown(slot);
            var obj = img.GameObject.AddComponent<DecorObject>();
            obj.slot = slot;
            obj.icon = img;
            obj.slotSize = size;
            if (img.RaycastTarget)
            {
                var b = img.GameObject.AddComponent<Button>();
                b.Transition = SelectableTransition.Scale;
                b.TargetGraphic = img;
                obj.button = b;
            }
            if (slot == DecorType.Wall)
            {
                // Wallpaper: the wall's picture as panels side by side.
                const float tile = 360;
                for (int y = 0; y < 4; y++)
                    for (int x = 0; x < 3; x++)
                    {
                        var t = UiFactory.Image("Tile", img.Transform, null, new Color(1, 1, 1, 0));
                        t.RaycastTarget = false;
                        t.RectTransform.Place(new Vector2(-360 + x * tile, 540 - y * tile), new Vector2(tile, tile));
                        obj.tiles.Add(t);
                    }
            }
            img.GameObject.SetActive(DecorItemDatabase.AlwaysShown(slot));
            decor.listDecorObject.Add(obj);
            foreach (var (s, offset) in SlotPerches)
                if (s == slot) perches.listPerchPoints.Add(Perch(img.Transform, offset, slot, []));
            if (DecorItemDatabase.AlwaysShown(slot)) continue;
            var glow = UiFactory.Image("Mark_" + slot, room, RoomArt.Round("mark", Color.Hex("#FFF2A8")), new Color(1, 1, 1, 0.55f));
            glow.RectTransform.Place(at, new Vector2(150, 150));
            glow.RaycastTarget = false;
            // Shown only while a lesson points at the slot.
            glow.GameObject.SetActive(false);
            glow.Transform.TweenScale(1.2f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
            decor.listDecorIcon.Add(new DecorIcon { decor = slot, icon = glow.GameObject });
            var tagImg = UiFactory.Image("Tag_" + slot, room, GameArt.PlusBadge());
            tagImg.RectTransform.Place(at, new Vector2(84, 84));
            var tagBtn = tagImg.GameObject.AddComponent<Button>();
            tagBtn.Transition = SelectableTransition.Scale;
            tagBtn.TargetGraphic = tagImg;
            var tag = tagImg.GameObject.AddComponent<DecorTag>();
            tag.button = tagBtn;
            tag.data = new DecorIden(slot, ConceptType.None);
            tagImg.Transform.TweenScale(1.12f, 0.8f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine).SetUnscaled();
            decor.listDecorTags.Add(tag);
            if (slot == DecorType.Table) decor.tagTable = tag;
            if (slot == DecorType.Sofa) decor.tagSofa = tag;
        }
        // Markers and tags sit above every picture.
        foreach (var m in decor.listDecorIcon) m.icon?.Transform.SetAsLastSibling();
        foreach (var t in decor.listDecorTags) t.Transform.SetAsLastSibling();
        foreach (var o in decor.listDecorObject)
            if (o.icon is { RaycastTarget: true } picture) freeDecor.Add(picture);
        var floor = decor.ObjectOf(DecorType.Floor)!.Transform;
        foreach (var (at, deps) in FloorPerches)
            perches.listPerchPoints.Add(Perch(floor, at - Slots[DecorType.Floor].at, DecorType.Floor, deps));

        var birdLayer = GameObject.CreateUI("Birds", room).RectTransform!;
        birdLayer.Stretch();
        birds.birdParent = birdLayer;

        var ui = Canvas.Create("HomeDecorUI", "UI", 0);
        var sence = ui.GameObject.AddComponent<GameDecorSence>();
        root.gameDecorSence = sence;
        sence.goldMedal = Progression.LeaderboardArt.Medal(0);
        sence.sliverMedal = Progression.LeaderboardArt.Medal(1);
        BuildInterface(ui.Transform, sence);
        sence.lsDecorFree.AddRange(freeDecor);
        foreach (var b in new[] { sence.shopBtn, sence.birdCareBtn, sence.rankBtn, sence.watchUIBtn })
            if (b is not null) sence.lsBtnTut.Add(b);
        var fx = GameObject.CreateUI("Effects", ui.Transform).RectTransform!;
        fx.Stretch();
        var effects = rootGo.AddComponent<EffectController>();
        effects.layer = fx;
        effects.scoreHappyPos = sence.scoreHappyIcon;
        root.effectController = effects;

        rootGo.SetActive(true);
    }

    private static PerchPoint Perch(Transform parent, Vector2 at, DecorType slot, DecorType[] deps)
    {
        var go = GameObject.CreateUI("Perch_" + slot, parent);
        go.RectTransform!.Place(at, new Vector2(10, 10));
        var p = go.AddComponent<PerchPoint>();
        p.type = slot;
        p.decorDependencies = deps.ToList();
        return p;
    }

    private static void BuildInterface(Transform ui, GameDecorSence sence)
    {
        var coin = CurrencyCounter.Create("Coin", ui, false, new Vector2(30, -30));
        coin.Enabled = false;
        sence.coinTxt = coin.Amount;
        sence.moreCoinBtn = coin.AddPlus(() => { });
        var gem = CurrencyCounter.Create("Gem", ui, true, new Vector2(350, -30));
        gem.Enabled = false;
        sence.gemTxt = gem.Amount;
        sence.moreGemBtn = gem.AddPlus(() => { });
        var happy = CurrencyCounter.Create("HappyScore", ui, true, new Vector2(670, -30));
        happy.Enabled = false;
        sence.scoreHappyTxt = happy.Amount;
        var heartImg = happy.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!;
        heartImg.Sprite = RoomArt.Heart();
        sence.scoreHappyIcon = heartImg.RectTransform;
        foreach (var pill in new[] { coin.Transform, gem.Transform, happy.Transform })
            foreach (var g in pill.GetComponentsInChildren<Graphic>()) sence.fadeGraphics.Add(g);

        var bar = GameObject.CreateUI("Buttons", ui).RectTransform!;
        bar.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.SizeDelta = new Vector2(1080, 260);
        bar.AnchoredPosition = new Vector2(0, 20);
        sence.backBtn = RoundButton(bar, "Back", RoomArt.Back(), null, LocalizationKey.DECOR_BACK, new Vector2(-430, 120), sence);
        sence.shopBtn = RoundButton(bar, "Shop", GameArt.Icon(ArtIcon.Shop), Color.Hex("#F5A023"), LocalizationKey.DECOR_SHOP, new Vector2(-215, 120), sence);
        sence.birdCareBtn = RoundButton(bar, "BirdCare", GameArt.Bird(3), Color.Hex("#49B65A"), LocalizationKey.DECOR_BIRDS, new Vector2(0, 120), sence);
        sence.rankBtn = RoundButton(bar, "Rank", GameArt.Star(), Color.Hex("#9B6BDF"), LocalizationKey.DECOR_RANK, new Vector2(215, 120), sence);
        sence.tutBtn = RoundButton(bar, "Help", RoomArt.Help(), null, LocalizationKey.DECOR_HELP, new Vector2(430, 120), sence);
        var warn = UiFactory.Image("Warning", sence.birdCareBtn.Transform, GameArt.PlusBadge(), Color.Hex("#FF4D4D"));
        warn.RectTransform.Place(new Vector2(60, 60), new Vector2(56, 56));
        warn.RaycastTarget = false;
        var noti = sence.birdCareBtn.GameObject.AddComponent<NotificationUI>();
        noti.warning = warn.GameObject;
        sence.notiBirdShopBtn = noti;

        var watch = UiFactory.Image("Watch", ui, RoomArt.Eye());
        watch.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        watch.RectTransform.SizeDelta = new Vector2(110, 110);
        watch.RectTransform.AnchoredPosition = new Vector2(-80, -200);
        var watchBtn = watch.GameObject.AddComponent<Button>();
        watchBtn.Transition = SelectableTransition.Scale;
        watchBtn.TargetGraphic = watch;
        sence.watchUIBtn = watchBtn;
        sence.fadeGraphics.Add(watch);

        var big = UiFactory.Image("WatchBig", ui, null, new Color(0, 0, 0, 0));
        big.RectTransform.Stretch();
        var bigBtn = big.GameObject.AddComponent<Button>();
        bigBtn.TargetGraphic = big;
        sence.watchUIBigBtn = bigBtn;

#if DEBUG
        sence.cheatCoinBtn = UiFactory.Button("CheatCoin", ui, "+999999", new Vector2(240, 80), Color.Hex("#888888"), 36);
        sence.cheatCoinBtn.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        sence.cheatCoinBtn.RectTransform.AnchoredPosition = new Vector2(30, -140);
        sence.cheatPieceBtn = UiFactory.Button("CheatPiece", ui, "+20", new Vector2(140, 80), Color.Hex("#888888"), 36);
        sence.cheatPieceBtn.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        sence.cheatPieceBtn.RectTransform.AnchoredPosition = new Vector2(290, -140);
#endif
    }

    private static Button RoundButton(Transform parent, string name, Sprite icon, Color? bg, string key, Vector2 at, GameDecorSence sence)
    {
        Image img;
        if (bg is { } color)
        {
            img = UiFactory.Image(name, parent, RoomArt.Round(name, color));
            img.RectTransform.Place(at, new Vector2(170, 170));
            var i = UiFactory.Image("Icon", img.Transform, icon);
            i.RectTransform.Place(Vector2.Zero, new Vector2(110, 110));
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            sence.fadeGraphics.Add(i);
        }
        else
        {
            img = UiFactory.Image(name, parent, icon);
            img.RectTransform.Place(at, new Vector2(170, 170));
        }
        sence.fadeGraphics.Add(img);
        var label = UiFactory.Label("Label", img.Transform, Localization.Get(key), 38, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = Color.Hex("#5A3A1A");
        label.OutlineWidth = 4;
        label.RectTransform.Place(new Vector2(0, -105), new Vector2(220, 56));
        label.GameObject.AddComponent<UILocalize>().key = key;
        sence.fadeGraphics.Add(label);
        var b = img.GameObject.AddComponent<Button>();
        b.Transition = SelectableTransition.Scale;
        b.TargetGraphic = img;
        return b;
    }
}
