using System.Numerics;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// The language list, opened from the settings. Each row is a language with its badge and its own name; a
/// tap loads that language's table when it is not the current one, makes it current (stored under
/// "Language"), writes every localised label of the scene again and posts <see cref="EventID.CHANGE_LANGUAGE"/>.
/// The popup stays open after a choice; its close button closes it.
/// </summary>
public sealed class LanguageBox : BaseBox
{
    public static LanguageBox? instance;

    /// <summary>The offered languages.</summary>
    public LanguageSpriteDictionary flagDict = LanguageSpriteDictionary.Default;

    /// <summary>The rows' container.</summary>
    public RectTransform? parentGroup;

    /// <summary>The row template (inactive, kept under the popup).</summary>
    public LanguageItem? sampleFlagButton;

    public Button? closeButton;

    private LanguageItem[] _flagItems = [];
    private Action? _changeLanguageAction;
    private Action? _closeAction;
    private bool _initialised;

    public static readonly Vector2 PanelSize = new(960, 1320);
    public static readonly Vector2 RowSize = new(400, 118);
    public const float RowGap = 14;

    /// <summary>The created rows, one per offered language, in display order.</summary>
    public IReadOnlyList<LanguageItem> Items => _flagItems;

    static LanguageBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The box of this scene (made from its resource once per scene), not yet shown; the caller calls Show.</summary>
    public static LanguageBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        var box = SetupBox<LanguageBox>(PathModels.LANGUAGE_BOX, BuildResource, b => b.Prepare());
        instance = box;
        box.InitBoxSave(isSaveBox, actionOpenBoxSave);
        return box;
    }

    /// <summary>Wires the close button and builds the rows, once per created popup.</summary>
    private void Prepare()
    {
        if (_initialised) return;
        _initialised = true;
        if (closeButton.IsAlive())
        {
            closeButton.OnClick.RemoveAllListeners();
            closeButton.OnClick.AddListener(() =>
            {
                MusicManager.Instance?.PlayClickSound();
                OnClickDismiss();
            });
        }
        Init(ReloadFlag, Close);
    }

    /// <summary>Builds one row per offered language and marks the current language's row.</summary>
    public void Init(Action? changeLanguageAction, Action? closeAction)
    {
        var languages = flagDict.Value;
        _flagItems = new LanguageItem[languages.Count];
        string current = Localization.CurrentLanguage;
        for (int i = 0; i < languages.Count; i++)
        {
            string language = languages[i];
            LanguageItem item;
            if (sampleFlagButton.IsAlive() && parentGroup.IsAlive())
            {
                item = Instantiate(sampleFlagButton.GameObject, parentGroup).GetComponent<LanguageItem>()!;
                item.GameObject.SetActive(true);
            }
            else
            {
                item = LanguageItem.Build(parentGroup.IsAlive() ? parentGroup : Transform, RowSize);
            }
            item.Init(language, OnClickItem);
            item.ActiveSelected(current == language);
            item.Name = language;
            Place(item, i, languages.Count);
            _flagItems[i] = item;
        }
        _changeLanguageAction = changeLanguageAction;
        _closeAction = closeAction;
    }

    /// <summary>
    /// Two columns, filled row by row from the top: from the left, or from the right when the current language
    /// reads right to left.
    /// </summary>
    private static void Place(LanguageItem item, int index, int count)
    {
        if (item.GameObject.RectTransform is not { } rt) return;
        int rows = (count + 1) / 2;
        int row = index / 2, column = index % 2;
        float first = Localization.CurrentCulture.TextInfo.IsRightToLeft ? 1 : -1;
        float x = (column == 0 ? first : -first) * (RowSize.X + RowGap) / 2;
        // A last language alone on its row sits in the middle.
        if (index == count - 1 && count % 2 == 1) x = 0;
        float top = (rows - 1) * (RowSize.Y + RowGap) / 2;
        rt.Place(new Vector2(x, top - row * (RowSize.Y + RowGap)), RowSize);
    }

    private void OnClickItem(LanguageItem item)
    {
        OnSelectFlagItem(item);
        if (item.Language is { } language) OnClickLanguage(language);
    }

    /// <summary>Only the given row shows as selected.</summary>
    public void OnSelectFlagItem(LanguageItem selected)
    {
        foreach (var item in _flagItems)
            if (item.IsAlive()) item.ActiveSelected(ReferenceEquals(item, selected));
    }

    /// <summary>
    /// Applies a chosen language: loads and makes current a language that is not current yet, then (also
    /// when it was current) writes every localised label of the scene and the rows again, runs the change
    /// action and posts <see cref="EventID.CHANGE_LANGUAGE"/>.
    /// </summary>
    public void OnClickLanguage(string languageName)
    {
        if (!LocalizeService.IsOffered(languageName))
        {
            Log.Warning($"Language list: '{languageName}' is not an offered language; the language stays {Localization.CurrentLanguage}");
            return;
        }
        if (languageName != Localization.CurrentLanguage)
        {
            Localization.LoadTable(languageName);
            Localization.SetLanguage(languageName);
        }
        LocalizeService.RelocalizeScene();
        // The rows are no localised labels of their own; their second line follows the language too.
        foreach (var item in _flagItems)
            if (item.IsAlive()) item.SetLabels();
        try { _changeLanguageAction?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Language list: the change action failed"); }
        EventDispatcher.PostEvent(EventID.CHANGE_LANGUAGE);
    }

    /// <summary>The change action of the rows: nothing more to do here.</summary>
    public void ReloadFlag() { }

    public void OnClickDismiss() => _closeAction?.Invoke();

    /// <summary>The layout of "UI/Popups/LanguageBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("LanguageBox", LocalizationKey.LANGUAGE, PanelSize);
        var box = parts.Root.AddComponent<LanguageBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.closeButton = parts.CloseButton;

        var group = GameObject.CreateUI("Languages", parts.Body).RectTransform!;
        group.Stretch(0, 10, 0, 30);
        box.parentGroup = group;

        var sample = LanguageItem.Build(parts.Root.Transform, RowSize);
        sample.Name = "SampleLanguageItem";
        sample.GameObject.SetActive(false);
        box.sampleFlagButton = sample;
        return parts.Root;
    }
}
