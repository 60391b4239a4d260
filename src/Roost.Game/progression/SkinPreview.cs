using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Progression;

/// <summary>
/// Builds the pictures of offered skins inside a UI: a bird wearing its skin (the bird skeletons, idling), a
/// branch skin's little house (the house painter's trunk, hollow, door and frame) and a theme's backdrop.
/// </summary>
public static class SkinPreview
{
    /// <summary>The skeleton skin a bird skin record wears.</summary>
    public static string SkinName(BirdSkin skin) => BirdSkeletons.SkinName(skin.idSkin + 1);

    /// <summary>
    /// An idling bird of that skin under <paramref name="parent"/>, its feet at the parent's pivot, drawn in
    /// <paramref name="tint"/> (white: its own colours; black: a silhouette). Null for a bird colour out of range.
    /// </summary>
    public static SkeletonGraphic? Bird(Transform parent, BirdSkin skin, Color tint, float pixelsPerUnit = 100f)
    {
        int colour = skin.idBird - 1;
        if (colour < 0 || colour >= GameArt.BirdColors.Length)
        {
            Log.Warning($"Skin preview: no bird colour {colour} for skin {skin.idBird}/{skin.idSkin}");
            return null;
        }
        var go = GameObject.CreateUI("Bird", parent);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(10, 10));
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.RaycastTarget = false;
        graphic.SkeletonData = BirdSkeletons.For(colour);
        graphic.PixelsPerUnit = pixelsPerUnit;
        graphic.UnscaledTime = true;
        graphic.StartingAnimation = BirdBase.IDLE;
        graphic.StartingLoop = true;
        string name = SkinName(skin);
        if (!graphic.Skeleton.SetSkin(name))
        {
            Log.Warning($"Skin preview: bird skin '{name}' does not exist; showing skin-1");
            graphic.Skeleton.SetSkin(BirdSkeletons.SkinName(1));
        }
        graphic.Skeleton.SetSlotsToSetupPose();
        graphic.State.SetAnimation(0, BirdBase.IDLE, true);
        graphic.Color = tint;
        return graphic;
    }

    /// <summary>The picture at a catalog path, or the fallback when the path is empty.</summary>
    public static Sprite Picture(string? path, Func<Sprite> fallback) => string.IsNullOrEmpty(path) ? fallback() : GameArt.Load(path);

    /// <summary>A theme's backdrop: its icon, else the default theme's, else the morning sky.</summary>
    public static Sprite ThemePicture(ThemeSkinData? theme)
    {
        var path = theme?.icon;
        if (string.IsNullOrEmpty(path)) path = DataContain.Current.themeSkinDatabase.GetThemeData(0)?.icon;
        return Picture(path, () => GameArt.Background(BackgroundTheme.Morning));
    }

    /// <summary>The four pictures of a branch skin's house: trunk, hollow, door, frame.</summary>
    public static (Sprite trunk, Sprite hollow, Sprite door, Sprite frame) HousePictures(BranchSkinData? branch)
    {
        int skin = branch is not null && HousePainter.HasSkin(branch.id) ? branch.id : 0;
        return (Picture(branch?.standing, () => GameArt.BranchSkinPiece(skin, HousePainter.Standing)),
                Picture(branch?.inner, () => GameArt.BranchSkinPiece(skin, HousePainter.Inner)),
                Picture(branch?.outer, () => GameArt.BranchSkinPiece(skin, HousePainter.Outer)),
                Picture(branch?.frame, () => GameArt.BranchSkinPiece(skin, HousePainter.Frame)));
    }

    /// <summary>
    /// The four house images under <paramref name="parent"/> at <paramref name="scale"/>, the trunk's foot at
    /// <paramref name="foot"/>; hollow, door and frame sit on the trunk's hollow. Returned trunk first.
    /// </summary>
    public static Image[] House(Transform parent, Vector2 foot, float scale, Color tint)
    {
        var trunk = UiFactory.Image("House", parent, null, tint);
        var hollow = UiFactory.Image("Roof", parent, null, tint);
        var door = UiFactory.Image("Outer", parent, null, tint);
        var frame = UiFactory.Image("Frame", parent, null, tint);
        var parts = new[] { trunk, hollow, door, frame };
        foreach (var p in parts) p.RaycastTarget = false;
        trunk.RectTransform.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0));
        trunk.RectTransform.AnchoredPosition = foot;
        return parts;
    }

    /// <summary>Puts a branch skin's pictures on house images made by <see cref="House"/>, at native size times the scale.</summary>
    public static void FillHouse(Image[] parts, BranchSkinData? branch, float scale)
    {
        var (trunkPic, hollowPic, doorPic, framePic) = HousePictures(branch);
        var pics = new[] { trunkPic, hollowPic, doorPic, framePic };
        var foot = parts[0].RectTransform.AnchoredPosition;
        var hollowAt = foot + new Vector2(0, (HousePainter.Height - HousePainter.HollowY) * scale);
        for (int i = 0; i < parts.Length; i++)
        {
            if (!parts[i].IsAlive()) continue;
            parts[i].Sprite = pics[i];
            parts[i].Type = ImageType.Simple;
            parts[i].RectTransform.SizeDelta = new Vector2(pics[i].Rect.Width, pics[i].Rect.Height) * scale;
            if (i > 0) parts[i].RectTransform.AnchoredPosition = hollowAt;
        }
    }
}
