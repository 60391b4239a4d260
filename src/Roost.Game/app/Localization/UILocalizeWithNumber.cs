using System.Globalization;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.App;

/// <summary>
/// Shows the localised text of <see cref="key"/> with <see cref="number"/> on <see cref="txtText"/>, on its
/// first frame and whenever it is enabled. It does not follow language changes by itself.
/// </summary>
public sealed class UILocalizeWithNumber : Component
{
    /// <summary>The label; the text on this object when not set.</summary>
    public Text? txtText;
    public string key = "";
    public int number;

    protected override void Start() => Show();

    protected override void OnEnable() => Show();

    /// <summary>Writes the text now.</summary>
    public void Show()
    {
        var label = txtText.IsAlive() ? txtText : txtText = GetComponent<Text>();
        if (label is null || string.IsNullOrEmpty(key)) return;
        label.Value = Compose(Localization.Get(key), number);
    }

    /// <summary>
    /// The text, a space and the number in decimal. A text that holds its own place holder ("Level {0}")
    /// gets the number there instead, so it never shows the bare place holder.
    /// </summary>
    public static string Compose(string text, int number)
    {
        string digits = number.ToString(CultureInfo.InvariantCulture);
        return text.Contains("{0}", StringComparison.Ordinal)
            ? text.Replace("{0}", digits, StringComparison.Ordinal)
            : text + " " + digits;
    }
}
