using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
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

    /// <summary>A glossy button with a centred caption; it shrinks a little while pressed.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 size, Color color, float fontSize = 64)
    {
        var img = Image(name, parent, GameArt.Button(color));
        img.RectTransform.SizeDelta = size;
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var label = Label("Label", img.Transform, caption, fontSize, Color.White);
        label.Font = GameFonts.Bold;
        label.OutlineColor = new Color(0, 0, 0, 0.35f);
        label.OutlineWidth = 3;
        label.RectTransform.Stretch(10, 14, 10, 6);
        return button;
    }
}
