using System.Numerics;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;
using Roost.Game.App.Art;

namespace Roost.Game.App;

/// <summary>The pieces of a popup laid out by <see cref="PopupLayout"/>.</summary>
public sealed class PopupParts
{
    public required GameObject Root { get; init; }
    public required Canvas Canvas { get; init; }
    /// <summary>The full-screen dim backdrop; it takes every click behind the popup.</summary>
    public required Image Dim { get; init; }
    /// <summary>The cream panel (the box's main panel that scales in).</summary>
    public required RectTransform Panel { get; init; }
    /// <summary>The title on its ribbon; null when the popup has no title.</summary>
    public Text? Title { get; init; }
    /// <summary>The round close button at the top right; null when the popup has none.</summary>
    public Button? CloseButton { get; init; }
    /// <summary>The area under the ribbon for the popup's own content.</summary>
    public required RectTransform Body { get; init; }
}

/// <summary>
/// The common look of the game's popups: a dim backdrop over the whole screen that swallows the clicks behind,
/// a cream panel with a ribbon carrying the title, a round close button at the top right and a body for the
/// content. The popup root is its own canvas on the "Popup" layer and is made inactive, so a popup opens
/// only through its Show.
/// </summary>
public static class PopupLayout
{
    public static readonly Color TitleColor = Color.White;
    public static readonly Color TitleOutline = Color.Hex("#7A3B12");
    public static readonly Color BodyTextColor = Color.Hex("#6B4423");
    public static readonly Vector2 DefaultPanelSize = new(880, 900);

    /// <summary>
    /// Lays out a popup with the box component <typeparamref name="T"/> on its root (its main panel is the
    /// cream panel). <paramref name="titleKey"/> is a localisation key (null or empty: no ribbon); the close
    /// button, when present, plays the click sound and closes the box.
    /// </summary>
    public static (T box, PopupParts parts) Create<T>(string name, string? titleKey, Vector2? panelSize = null, bool closeButton = true)
        where T : BaseBox, new()
    {
        var parts = Build(name, titleKey, panelSize, closeButton);
        var box = parts.Root.AddComponent<T>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        if (parts.CloseButton is { } close)
        {
            close.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                if (box.IsAlive()) box.Close();
            });
        }
        return (box, parts);
    }

    /// <summary>The same layout without a box component (the caller adds its own and wires the close button).</summary>
    public static PopupParts Build(string name, string? titleKey, Vector2? panelSize = null, bool closeButton = true)
    {
        var canvas = Canvas.Create(name, BaseBox.PopupSortingLayer, BoxController.BASE_INDEX_LAYER);
        var root = canvas.GameObject;
        root.SetActive(false);

        var dim = UiFactory.Image("Dim", root.Transform, GameArt.Dim(), new Color(0, 0, 0, 0.62f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;

        var size = panelSize ?? DefaultPanelSize;
        var panel = UiFactory.Image("MainPanel", root.Transform, GameArt.Panel());
        panel.Type = ImageType.Sliced;
        panel.RaycastTarget = true;
        panel.RectTransform.Place(Vector2.Zero, size);

        Text? title = null;
        float bodyTop = 60;
        if (!string.IsNullOrEmpty(titleKey))
        {
            var ribbon = UiFactory.Image("Ribbon", panel.Transform, GameArt.Ribbon());
            ribbon.Type = ImageType.Sliced;
            ribbon.RaycastTarget = false;
            ribbon.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
            ribbon.RectTransform.SizeDelta = new Vector2(MathF.Min(size.X + 80, 1000), 170);
            ribbon.RectTransform.AnchoredPosition = new Vector2(0, -10);

            title = UiFactory.Label("Title", ribbon.Transform, Localization.Get(titleKey), 64, TitleColor);
            title.Font = GameFonts.Bold;
            title.OutlineColor = TitleOutline;
            title.OutlineWidth = 5;
            title.BestFit = true;
            title.MinSize = 30;
            title.Wrap = false;
            title.RectTransform.Stretch(130, 40, 130, 30);
            title.GameObject.AddComponent<UILocalize>().key = titleKey;
            bodyTop = 110;
        }

        Button? close = null;
        if (closeButton)
        {
            var closeImg = UiFactory.Image("CloseButton", panel.Transform, GameArt.Icon(ArtIcon.Close));
            closeImg.RectTransform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f));
            closeImg.RectTransform.SizeDelta = new Vector2(120, 120);
            closeImg.RectTransform.AnchoredPosition = new Vector2(-30, -30);
            close = closeImg.GameObject.AddComponent<Button>();
            close.Transition = SelectableTransition.Scale;
            close.TargetGraphic = closeImg;
        }

        var body = GameObject.CreateUI("Body", panel.Transform).RectTransform!;
        body.Stretch(60, 60, 60, bodyTop);
        if (close is not null) close.Transform.SetAsLastSibling();

        return new PopupParts { Root = root, Canvas = canvas, Dim = dim, Panel = panel.RectTransform, Title = title, CloseButton = close, Body = body };
    }

    /// <summary>A localised, wrapped body text filling the body area.</summary>
    public static Text BodyText(PopupParts parts, string key, float size = 52)
    {
        var label = UiFactory.Label("Text", parts.Body, Localization.Get(key), size, BodyTextColor);
        label.Font = GameFonts.Bold;
        label.RectTransform.Stretch();
        label.GameObject.AddComponent<UILocalize>().key = key;
        return label;
    }

    /// <summary>A styled button with a localised caption, placed in the body at <paramref name="position"/> (from its centre).</summary>
    public static Button BodyButton(PopupParts parts, string name, string key, ButtonStyle style, Vector2 position, Vector2? size = null) =>
        StyledButton(parts.Body, name, key, style, position, size ?? new Vector2(320, 130));

    /// <summary>A styled button with a localised caption under any parent, placed at <paramref name="position"/> (from its centre).</summary>
    public static Button StyledButton(Transform parent, string name, string key, ButtonStyle style, Vector2 position, Vector2 size)
    {
        var img = UiFactory.Image(name, parent, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(position, size);
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        var label = UiFactory.Caption("Label", img.Transform, Localization.Get(key), 52, 24);
        label.RectTransform.Stretch(16, 16, 16, 10);
        label.GameObject.AddComponent<UILocalize>().key = key;
        return button;
    }
}
