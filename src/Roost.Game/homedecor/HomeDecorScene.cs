using System.Globalization;
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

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
        root.musicDecorControler = rootGo.AddComponent<MusicDecorControler>();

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
                var b = AccountUi.ScaleButton(img.GameObject, img);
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
            var tagBtn = AccountUi.ScaleButton(tagImg.GameObject, tagImg);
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
        root.lableInfo = sence.playerCard;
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
        {
            var fade = new ImageFade { tvFade = pill.GetComponentsInChildren<Text>().FirstOrDefault() };
            fade.objectFade.AddRange(pill.GetComponentsInChildren<Graphic>().Where(g => g is not Text));
            sence.lsImageFade.Add(fade);
        }
        // The player's card under the counters: name, avatar in its rank frame, level and IQ.
        var card = Roost.Game.Online.LableInfo.Build(ui, new Vector2(-225, 750), new Vector2(590, 170));
        card.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        sence.rawImageAvt = card.thumnail;
        var cardFade = new ImageFade();
        foreach (var g in card.GetComponentsInChildren<Graphic>(true))
        {
            if (ReferenceEquals(g, card.thumnail)) continue;
            if (g is Text t) sence.lsImageFade.Add(new ImageFade { tvFade = t });
            else cardFade.objectFade.Add(g);
        }
        sence.lsImageFade.Add(cardFade);
        sence.playerCard = card;

        var bar = GameObject.CreateUI("Buttons", ui).RectTransform!;
        bar.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.SizeDelta = new Vector2(1080, 260);
        bar.AnchoredPosition = new Vector2(0, 20);
        sence.backBtn = RoundButton(bar, "Back", RoomArt.Back(), null, LocalizationKey.DECOR_BACK, new Vector2(-430, 120), sence);
        sence.shopBtn = RoundButton(bar, "Shop", GameArt.Icon(ArtIcon.Shop), Color.Hex("#F5A023"), LocalizationKey.DECOR_SHOP, new Vector2(-215, 120), sence);
        sence.birdCareBtn = RoundButton(bar, "BirdCare", GameArt.Bird(3), Color.Hex("#49B65A"), LocalizationKey.DECOR_BIRDS, new Vector2(0, 120), sence);
        sence.rankBtn = RoundButton(bar, "Rank", GameArt.Star(), Color.Hex("#9B6BDF"), LocalizationKey.DECOR_RANK, new Vector2(215, 120), sence);
        sence.tutBtn = RoundButton(bar, "Help", RoomArt.Help(), null, LocalizationKey.DECOR_HELP, new Vector2(430, 120), sence);
        sence.lsImageFade[^1].lastItem = true;
        var warn = UiFactory.Image("Warning", sence.birdCareBtn.Transform, PanelArt.Warning());
        warn.RectTransform.Place(new Vector2(60, 60), new Vector2(56, 56));
        warn.RaycastTarget = false;
        var noti = sence.birdCareBtn.GameObject.AddComponent<NotificationUI>();
        noti.warning = warn.GameObject;
        sence.notiBirdShopBtn = noti;

        var watch = UiFactory.Image("Watch", ui, RoomArt.Eye());
        watch.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        watch.RectTransform.SizeDelta = new Vector2(110, 110);
        watch.RectTransform.AnchoredPosition = new Vector2(-80, -200);
        var watchBtn = AccountUi.ScaleButton(watch.GameObject, watch);
        sence.watchUIBtn = watchBtn;
        sence.lsImageFade.Add(new ImageFade { objectFade = [watch] });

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
        var fade = new ImageFade();
        if (bg is { } color)
        {
            img = UiFactory.Image(name, parent, RoomArt.Round(name, color));
            img.RectTransform.Place(at, new Vector2(170, 170));
            var i = UiFactory.Image("Icon", img.Transform, icon);
            i.RectTransform.Place(Vector2.Zero, new Vector2(110, 110));
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            fade.objectFade.Add(i);
        }
        else
        {
            img = UiFactory.Image(name, parent, icon);
            img.RectTransform.Place(at, new Vector2(170, 170));
        }
        fade.objectFade.Add(img);
        var label = UiFactory.Label("Label", img.Transform, Localization.Get(key), 38, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = Color.Hex("#5A3A1A");
        label.OutlineWidth = 4;
        label.RectTransform.Place(new Vector2(0, -105), new Vector2(220, 56));
        label.GameObject.AddComponent<UILocalize>().key = key;
        fade.tvFade = label;
        sence.lsImageFade.Add(fade);
        var b = AccountUi.ScaleButton(img.GameObject, img);
        return b;
    }
}
