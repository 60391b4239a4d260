using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The introduction card of an obstacle: a rounded card right under the IQ counter with a picture of the
/// obstacle on a soft tile, its name and one line on how to get past it. The board of a level that shows a
/// card is laid out below it (<see cref="GameScene.BoardBandDesign"/>), so no branch hides under the card. The
/// card never takes the pointer.
/// </summary>
public static class TutorialPanel
{
    public static readonly Vector2 Size = new(1000, 250);
    /// <summary>Distance of the card's middle from the top of the screen: its top edge a little under the IQ
    /// counter (whose bottom is 281 px down).</summary>
    public const float TopOffset = 425;

    /// <summary>Where the card sits, design px with y up from the bottom edge.</summary>
    public static RectF DesignRect => RectF.FromCenter(new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight - TopOffset), Size);
    private const float Tile = 200;

    public static (string title, string body) Keys(ExtralPlayType kind) => kind switch
    {
        ExtralPlayType.Boom => (LocalizationKey.TUT_BOOM_TITLE, LocalizationKey.TUT_BOOM),
        ExtralPlayType.LockBird => (LocalizationKey.TUT_CAGE_TITLE, LocalizationKey.TUT_CAGE),
        ExtralPlayType.EggLock => (LocalizationKey.TUT_EGG_TITLE, LocalizationKey.TUT_EGG),
        ExtralPlayType.SleepBird => (LocalizationKey.TUT_SLEEP_TITLE, LocalizationKey.TUT_SLEEP),
        ExtralPlayType.LockStand => (LocalizationKey.TUT_LOCK_STAND_TITLE, LocalizationKey.TUT_LOCK_STAND),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no introduction for this kind"),
    };

    public static CanvasGroup Build(Transform parent, ExtralPlayType kind)
    {
        var (titleKey, bodyKey) = Keys(kind);
        var root = GameObject.CreateUI("Tut" + kind + "Extral", parent);
        var rt = root.RectTransform!;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        rt.Place(new Vector2(0, -TopOffset), Size);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var card = Img("Card", root.Transform, GameArt.Panel());
        card.RectTransform.Stretch();

        var tile = Img("PictureTile", card.Transform, GameArt.Panel(), Color.Hex("#BFE6FF"));
        tile.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f));
        tile.RectTransform.Place(new Vector2(30 + Tile / 2, 0), new Vector2(Tile, Tile));
        Picture(tile.RectTransform, kind);

        float textLeft = 30 + Tile + 28;
        var title = UiFactory.Label("Title", card.Transform, Localization.Get(titleKey), 54, Color.White, TextAnchor.MiddleLeft);
        title.Font = GameFonts.Bold;
        title.OutlineColor = PopupLayout.TitleOutline;
        title.OutlineWidth = 4;
        title.BestFit = true;
        title.MinSize = 30;
        title.Wrap = false;
        title.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        title.RectTransform.SizeDelta = new Vector2(-(textLeft + 40), 70);
        title.RectTransform.AnchoredPosition = new Vector2((textLeft - 40) / 2, -24);
        title.GameObject.AddComponent<UILocalize>().key = titleKey;

        var body = UiFactory.Label("Text", card.Transform, Localization.Get(bodyKey), 38, PopupLayout.BodyTextColor, TextAnchor.UpperLeft);
        body.Font = GameFonts.Bold;
        body.BestFit = true;
        body.MinSize = 24;
        body.RectTransform.Stretch(textLeft, 24, 40, 96);
        body.GameObject.AddComponent<UILocalize>().key = bodyKey;

        root.SetActive(false);
        return group;
    }

    private static Image Img(string name, Transform parent, Sprite sprite, Color? color = null)
    {
        var img = UiFactory.Image(name, parent, sprite, color);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A piece of the picture, centred at <paramref name="at"/> from the tile's middle.</summary>
    private static Image Piece(RectTransform tile, string name, Sprite sprite, Vector2 at, Vector2 size, Color? color = null)
    {
        // The pieces are laid out on a 236 px tile and scaled to the tile in use.
        const float k = Tile / 236f;
        var img = Img(name, tile, sprite, color);
        img.Type = ImageType.Simple;
        img.PreserveAspect = true;
        img.RectTransform.Place(at * k, size * k);
        return img;
    }

    private static void Picture(RectTransform tile, ExtralPlayType kind)
    {
        switch (kind)
        {
            case ExtralPlayType.Boom:
                Piece(tile, "Bird", GameArt.Bird(2), new Vector2(-16, -14), new Vector2(170, 170));
                Piece(tile, "Bomb", GameArt.Load(ObstaclePainter.BombBodyPath), new Vector2(48, 44), new Vector2(118, 118));
                break;
            case ExtralPlayType.LockBird:
                Piece(tile, "Bird", GameArt.Bird(4), new Vector2(0, -12), new Vector2(150, 150));
                Piece(tile, "Cage", GameArt.Load(EggCageSleepPainter.CageFramePath), new Vector2(0, 0), new Vector2(188, 206));
                Piece(tile, "Key", GameArt.Load(EggCageSleepPainter.KeyPath), new Vector2(72, -70), new Vector2(80, 80));
                break;
            case ExtralPlayType.EggLock:
                Piece(tile, "Egg", EggCageSleepPainter.EggSprite(0, EggCageSleepPainter.EggPart.Whole), new Vector2(-10, -8), new Vector2(170, 190));
                Piece(tile, "Hammer", EggCageSleepPainter.HammerSprite(0), new Vector2(64, 62), new Vector2(92, 92));
                break;
            case ExtralPlayType.SleepBird:
                Piece(tile, "Bird", GameArt.Bird(1, BirdFrame.Blink), new Vector2(-14, -18), new Vector2(170, 170));
                Piece(tile, "Z", GameArt.Load(EggCageSleepPainter.ZPath), new Vector2(58, 66), new Vector2(54, 54));
                Piece(tile, "Clock", GameArt.Load(EggCageSleepPainter.ClockPath), new Vector2(70, -66), new Vector2(86, 86));
                break;
            case ExtralPlayType.LockStand:
                Piece(tile, "Back", GameArt.Load(PrisonPainter.BackPath(PrisonPainter.MinSlots)), new Vector2(0, -8), new Vector2(210, 140));
                Piece(tile, "Bird", GameArt.Bird(0), new Vector2(-44, -18), new Vector2(86, 86));
                Piece(tile, "Bird2", GameArt.Bird(0), new Vector2(40, -18), new Vector2(86, 86));
                Piece(tile, "Front", GameArt.Load(PrisonPainter.FrontPath(PrisonPainter.MinSlots)), new Vector2(0, -8), new Vector2(210, 140));
                Piece(tile, "Padlock", GameArt.Load(PrisonPainter.PadlockPath(0)), new Vector2(0, -40), new Vector2(76, 76));
                break;
        }
    }
}
