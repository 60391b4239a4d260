using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// One row of the language list: the language's badge and its label (<see cref="GetLanguageText"/>): the
/// language's name, and outside English its name in the current language after it. A tap plays the click
/// sound and runs the row's click action with the row.
/// </summary>
public sealed class LanguageItem : Component
{
    public Button? clickButton;
    /// <summary>The row's label.</summary>
    public Text? languageText;
    public Image? flagImage;
    /// <summary>The row's bar, which shows <see cref="onSprite"/> when selected and <see cref="offSprite"/> otherwise.</summary>
    public Image? selectedImage;
    /// <summary>The tick shown on the selected row.</summary>
    public GameObject? tick;
    public Sprite? onSprite;
    public Sprite? offSprite;

    private const float TextLeft = 126, TextRight = 24;

    private Action<LanguageItem>? _clickAction;
    private string? _language;

    /// <summary>The row's language; null before <see cref="Init"/>.</summary>
    public string? Language => _language;

    public bool IsSelected { get; private set; }

    public void Init(string language, Action<LanguageItem>? clickAction)
    {
        if (clickButton.IsAlive())
        {
            clickButton.OnClick.RemoveAllListeners();
            clickButton.OnClick.AddListener(OnClickFlagButton);
        }
        _language = language;
        _clickAction = clickAction;
        if (flagImage.IsAlive()) flagImage.Sprite = LanguageSpriteDictionary.Flag(language);
        SetLabels();
    }

    protected override void OnEnable()
    {
        if (_language is not null) SetLabels();
    }

    public void OnClickFlagButton()
    {
        MusicManager.Instance?.PlayClickSound();
        _clickAction?.Invoke(this);
    }

    public void ActiveSelected(bool isSelect)
    {
        IsSelected = isSelect;
        if (selectedImage.IsAlive()) selectedImage.Sprite = isSelect ? onSprite : offSprite;
        if (tick.IsAlive()) tick.SetActive(isSelect);
    }

    /// <summary>
    /// Writes the label again in the current language. The row is narrow, so the translation takes a line of its
    /// own under the name (the two spaces of the label become the line break).
    /// </summary>
    public void SetLabels()
    {
        if (_language is not null && languageText.IsAlive())
            languageText.Value = GetLanguageText(_language).Replace(NameGap, "\n", StringComparison.Ordinal);
    }

    /// <summary>What separates the name from its translation in the label.</summary>
    public const string NameGap = "  ";

    /// <summary>
    /// The row's label: in English the language's name alone ("French"); in any other language the name, two
    /// spaces and, in parentheses, the text of the key that is the name in the current language
    /// ("French  (Français)" in French).
    /// </summary>
    public static string GetLanguageText(string language) =>
        Localization.CurrentLanguage == Localization.DefaultLanguage
            ? language
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "{1}" + NameGap + "({0})", Localization.Get(language), language);

    /// <summary>The row template: the bar, the badge, the two names and the tick.</summary>
    internal static LanguageItem Build(Transform parent, System.Numerics.Vector2 size)
    {
        var bar = UiFactory.Image("LanguageItem", parent, SettingsPainter.RowBar(false));
        bar.Type = ImageType.Sliced;
        bar.RaycastTarget = true;
        bar.RectTransform.SizeDelta = size;
        var item = bar.GameObject.AddComponent<LanguageItem>();
        item.selectedImage = bar;
        item.onSprite = SettingsPainter.RowBar(true);
        item.offSprite = SettingsPainter.RowBar(false);
        var button = bar.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.PressedScale = 0.96f;
        button.TargetGraphic = bar;
        item.clickButton = button;

        var flag = UiFactory.Image("Flag", bar.Transform, SettingsPainter.Flag(""));
        flag.RaycastTarget = false;
        flag.RectTransform.SetAnchors(new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f));
        flag.RectTransform.SizeDelta = new(90, 63);
        flag.RectTransform.AnchoredPosition = new(66, 0);
        item.flagImage = flag;

        var name = UiFactory.Label("Name", bar.Transform, "", 40, PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        name.Font = GameFonts.Bold;
        name.BestFit = true;
        name.MinSize = 22;
        name.Wrap = false;
        name.LineSpacing = 0.95f;
        name.RectTransform.Stretch(TextLeft, 0, TextRight, 0);
        item.languageText = name;

        var tick = UiFactory.Image("Tick", bar.Transform, GameArt.Star());
        tick.RaycastTarget = false;
        tick.RectTransform.SetAnchors(new(1, 1), new(1, 1), new(0.5f, 0.5f));
        tick.RectTransform.SizeDelta = new(54, 54);
        tick.RectTransform.AnchoredPosition = new(-14, -14);
        tick.GameObject.SetActive(false);
        item.tick = tick.GameObject;
        return item;
    }
}
