using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>Small builders for the UI trees that scenes and popups lay out in code.</summary>
public static class UiFactory
{
    public static Image Image(string name, Transform parent, Sprite? sprite, Color? color = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        if (sprite is not null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = GameObject.CreateUI(name, parent);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// White bold text with a soft dark outline, the caption look of buttons and pills. With
    /// <paramref name="minSize"/> it shrinks to fit down to that size.
    /// </summary>
    public static Text Caption(string name, Transform parent, string text, float size, float? minSize = null, bool wrap = true)
    {
        var label = Label(name, parent, text, size, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = new Color(0, 0, 0, 0.35f);
        label.OutlineWidth = 3;
        if (minSize is { } min)
        {
            label.BestFit = true;
            label.MinSize = min;
        }
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A glossy button with a centred caption; it shrinks a little while pressed.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 size, Color color, float fontSize = 64)
    {
        var img = Image(name, parent, GameArt.Button(color));
        img.RectTransform.SizeDelta = size;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var label = Caption("Label", img.Transform, caption, fontSize);
        label.RectTransform.Stretch(10, 14, 10, 6);
        return button;
    }

    /// <summary>
    /// The outdoor backdrop most screens stand on: a background canvas with the sky, three slowly drifting
    /// clouds and the hills along the bottom; nothing on it takes the pointer.
    /// </summary>
    public static Canvas SkyBackdrop(string name = "Background")
    {
        var bg = Canvas.Create(name, "Background", 0);
        SkyLayer(bg.Transform);
        return bg;
    }

    /// <summary>The morning sky with drifting clouds and green hills, stretched over the parent.</summary>
    public static void SkyLayer(Transform parent)
    {
        var sky = Image("Sky", parent, GameArt.Sky());
        sky.RectTransform.Stretch();
        sky.RaycastTarget = false;
        for (int i = 0; i < 3; i++)
        {
            var cloud = Image("Cloud" + i, parent, GameArt.Cloud());
            cloud.RaycastTarget = false;
            float w = 360 - i * 60;
            var rt = cloud.RectTransform;
            rt.Place(new Vector2(-300 + i * 410, 620 - i * 240), new Vector2(w, w / 2));
            float start = rt.AnchoredPosition.X;
            Tweens.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y), start + 170, 9f + i * 3)
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(rt);
        }
        var hills = Image("Hills", parent, GameArt.Hills());
        hills.RaycastTarget = false;
        hills.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        hills.RectTransform.SizeDelta = new Vector2(0, 600);
        hills.RectTransform.AnchoredPosition = Vector2.Zero;
    }
}
