using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Puts the localised text of <see cref="key"/> on the label of its object when it starts, when it is
/// enabled again later and after every language change. An empty key is taken from the label's text.
/// </summary>
public class UILocalize : LocalizeBehaviour
{
    /// <summary>The localisation key; empty means "the label's current text".</summary>
    public string key = "";

    private Text? _label;
    private bool _started;

    /// <summary>The label written to: the text on this component's object.</summary>
    protected Text? Label => _label.IsAlive() ? _label : _label = GetComponent<Text>();

    /// <summary>The label's text. Writing an empty text leaves the label as it is.</summary>
    public string value
    {
        get => Label?.Value ?? "";
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            if (Label is { } label) label.Value = value;
        }
    }

    protected override void Start()
    {
        _started = true;
        OnLocalize();
    }

    protected override void OnEnable()
    {
        if (_started) OnLocalize();
    }

    public override void OnLocalize()
    {
        if (!ResolveKey()) return;
        value = Shape(Localization.Get(key));
    }

    /// <summary>Turns the localised text into what the label shows.</summary>
    protected virtual string Shape(string text) => text;

    /// <summary>Takes the key from the label when it is empty; false when there is still none.</summary>
    protected bool ResolveKey()
    {
        if (string.IsNullOrEmpty(key) && Label is { } label) key = label.Value;
        return !string.IsNullOrEmpty(key);
    }
}

/// <summary>The localised text in lower case with its first character in upper case.</summary>
public class UILocalizeFirstUpper : UILocalize
{
    protected override string Shape(string text)
    {
        if (text.Length == 0) return text;
        var culture = Localization.CurrentCulture;
        string lower = text.ToLower(culture);
        return char.ToUpper(lower[0], culture) + lower[1..];
    }
}

/// <summary>The localised text in upper case.</summary>
public class UILocalizeToUpper : UILocalize
{
    protected override string Shape(string text) => text.ToUpper(Localization.CurrentCulture);
}
