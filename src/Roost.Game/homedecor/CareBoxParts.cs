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

/// <summary>Pieces the two care popups share: the bird stage and painted pictures made once per run.</summary>
internal static class CareBoxParts
{
    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);

    public static Sprite Paint(string key, Func<PixelCanvas> paint)
    {
        if (Painted.TryGetValue(key, out var s) && s.Texture is not null) return s;
        s = new Sprite(paint().ToTexture(key), pivot: new Vector2(0.5f, 0.5f));
        Painted[key] = s;
        return s;
    }

    public static Sprite Bowl(int level) => Paint("care-bowl-" + level, () => CareArt.Bowl(level));

    /// <summary>The state a bird shows in the popups: its loop by needs state.</summary>
    public static string LoopOf(StateType state) => state switch
    {
        StateType.Sick => CareBirdAnimations.Sick,
        StateType.Weakness => CareBirdAnimations.Hungry,
        _ => CareBirdAnimations.Idle,
    };

    /// <summary>A new bird display on the stage, bound from the bird's content; the previous one goes.</summary>
    public static BirdAction? Stage(RectTransform? post, BirdAction? previous, int id, float scale)
    {
        if (previous.IsAlive()) EngineObject.Destroy(previous.GameObject);
        var data = DataContain.Current.birdHomeDecorDatabase.GetBird(id);
        if (post is null || data is null) return null;
        var action = BirdAction.Create(post, data, new Vector2(300, 300));
        action.Transform.LocalScale = new Vector3(scale, scale, 1);
        return action;
    }

    /// <summary>
    /// A pale round stage under a bird and the post the bird stands on, below the stage's middle so its head
    /// fits the disc; the post is returned.
    /// </summary>
    public static RectTransform StageWithPost(Transform body, string key, string postName, Vector2 at, float size, float drop)
    {
        var stage = UiFactory.Image("Stage", body, RoomArt.Round(key, Color.Hex("#BFE3F7")), new Color(1, 1, 1, 0.6f));
        stage.RectTransform.Place(at, new Vector2(size, size));
        stage.RaycastTarget = false;
        var post = GameObject.CreateUI(postName, body).RectTransform!;
        post.Place(at - new Vector2(0, drop), new Vector2(size - 20, size - 20));
        return post;
    }

    /// <summary>The round close button at a panel's top right; the caller wires what it does.</summary>
    public static Button CloseButton(Transform panel)
    {
        var img = UiFactory.Image("CloseButton", panel, GameArt.Icon(ArtIcon.Close));
        img.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
        img.RectTransform.SizeDelta = new Vector2(120, 120);
        img.RectTransform.AnchoredPosition = new Vector2(-30, -30);
        var b = AccountUi.ScaleButton(img.GameObject, img);
        return b;
    }

    public static Text Label(Transform parent, string name, float size, Vector2 at, Vector2 box)
    {
        var t = UiFactory.Label(name, parent, "", size, PopupLayout.BodyTextColor);
        t.Font = GameFonts.Bold;
        t.RectTransform.Place(at, box);
        return t;
    }
}

/// <summary>Paints the feed popup's bowl: empty, half full, full.</summary>
internal static class CareArt
{
    public static PixelCanvas Bowl(int level)
    {
        var c = new PixelCanvas(192, 160);
        var wood = Color.Hex("#C8A27A");
        if (level > 0)
        {
            int seeds = level == 1 ? 3 : 7;
            for (int i = 0; i < seeds; i++)
            {
                float x = 60 + (i % 4) * 24 + (i >= 4 ? 12 : 0), y = (i >= 4 ? 58 : 72) - (level == 2 ? 8 : 0);
                Brush.Outlined(c, (px, py) => Brush.Ellipse(px, py, x, y, 13, 10), Brush.Around(x, y, 18), Brush.Ink(Color.Hex("#8C5A3C")), 4, Color.Hex("#B97A45"));
            }
        }
        Brush.Outlined(c, (x, y) => Math.Max(Brush.Ellipse(x, y, 96, 80, 80, 60), 80 - y), new RectF(8, 70, 176, 80), Brush.Ink(wood), 6,
            Brush.VerticalFill(Brush.Tint(wood, 0.2f), Brush.Shade(wood, 0.8f), 80, 140));
        return c;
    }
}
