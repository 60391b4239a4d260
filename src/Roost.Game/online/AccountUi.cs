using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Online;

/// <summary>Pieces the account screens share: the name entry, the avatar in its rank frame, the shown name.</summary>
public static class AccountUi
{
    public static readonly Color FieldTextColor = Color.Hex("#4A2E14");
    public static readonly Color PlaceholderColor = Color.Hex("#A88A6A");

    /// <summary>
    /// A one-line name entry on a light rounded plate: the typed text left-aligned, the placeholder (a
    /// localisation key) while empty.
    /// </summary>
    public static InputField NameField(string name, Transform parent, Vector2 position, Vector2 size, string placeholderKey, int characterLimit = 25)
    {
        var plate = UiFactory.Image(name, parent, FeatureArt.Card(), Color.Hex("#FFFDF7"));
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = true;
        plate.RectTransform.Place(position, size);

        var text = UiFactory.Label("Text", plate.Transform, "", 46, FieldTextColor, TextAnchor.MiddleLeft);
        text.Font = GameFonts.Bold;
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 24;
        text.RaycastTarget = false;
        text.RectTransform.Stretch(34, 8, 34, 8);

        var hint = UiFactory.Label("Placeholder", plate.Transform, Localization.Get(placeholderKey), 42, PlaceholderColor, TextAnchor.MiddleLeft);
        hint.Wrap = false;
        hint.BestFit = true;
        hint.MinSize = 22;
        hint.RaycastTarget = false;
        hint.RectTransform.Stretch(34, 8, 34, 8);
        hint.GameObject.AddComponent<UILocalize>().key = placeholderKey;

        var field = plate.GameObject.AddComponent<InputField>();
        field.TargetGraphic = plate;
        field.Transition = SelectableTransition.None;
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = characterLimit;
        return field;
    }

    /// <summary>
    /// A round avatar with the rank frame around it, as a button: (button, avatar picture, frame), centred at
    /// <paramref name="position"/> in a square of <paramref name="size"/>.
    /// </summary>
    public static (Button button, Image avatar, Image frame) FramedAvatar(string name, Transform parent, Vector2 position, float size)
    {
        var root = GameObject.CreateUI(name, parent).RectTransform!;
        root.Place(position, new Vector2(size, size));
        float inner = size * (AvatarPainter.FrameHole * 2 + 6) / AvatarPainter.FrameSize;
        var avatar = UiFactory.Image("Avatar", root, GameArt.Avatar(0));
        avatar.PreserveAspect = true;
        avatar.RaycastTarget = true;
        avatar.RectTransform.Place(new Vector2(0, -size * 0.02f), new Vector2(inner, inner));
        var frame = UiFactory.Image("Frame", root, GameArt.RankFrame(0));
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();
        return (ScaleButton(root.GameObject, avatar), avatar, frame);
    }

    /// <summary>A button on <paramref name="on"/> that shrinks a little while pressed, its look <paramref name="target"/>.</summary>
    public static Button ScaleButton(GameObject on, Graphic target)
    {
        var button = on.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = target;
        return button;
    }

    /// <summary>
    /// A styled button with a caption (a localisation key, or with <paramref name="key"/> null the text as it
    /// stands), centred at <paramref name="position"/>.
    /// </summary>
    public static Button CaptionButton(string name, Transform parent, ButtonStyle style, Vector2 position, Vector2 size, string caption, string? key)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(position, size);
        var label = UiFactory.Caption("Label", img.Transform, key is null ? caption : Localization.Get(key), 40, 20, wrap: false);
        label.RectTransform.Stretch(10, 8, 10, 6);
        if (key is not null) label.GameObject.AddComponent<UILocalize>().key = key;
        return ScaleButton(img.GameObject, img);
    }

    /// <summary>A round icon button (an ink-outlined glossy disc with a picture), centred at <paramref name="position"/>.</summary>
    public static Button IconButton(string name, Transform parent, Sprite icon, Vector2 position, float size)
    {
        var img = UiFactory.Image(name, parent, icon);
        img.PreserveAspect = true;
        img.RectTransform.Place(position, new Vector2(size, size));
        return ScaleButton(img.GameObject, img);
    }

    /// <summary>
    /// The name the account screens show: the player's name, or before any name exists "Bird#" and the login
    /// id's last five characters, last first.
    /// </summary>
    public static string ShownName()
    {
        string name = UseProfileName();
        if (!string.IsNullOrWhiteSpace(name)) return name;
        string id = Roost.Game.Data.UseProfile.PlayFabId;
        return LoginController.DefaultName(id.Length >= 5 ? id : GUtils.GetDeviceId());
    }

    private static string UseProfileName() => Roost.Game.Data.UseProfile.NamePlayer ?? "";
}
