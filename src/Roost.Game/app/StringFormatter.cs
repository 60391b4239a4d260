using System.Globalization;
using Roost.Platform;

namespace Roost.Game.App;

/// <summary>Compact number texts for prices and scores.</summary>
public class StringFormatter : Component
{
    /// <summary>
    /// 9,999 / 12.3K / 123K / 1.2M / 12M, with the current culture's separators; divided values are rounded
    /// to the last digit shown.
    /// </summary>
    public static string FormatNumberSIF(int number)
    {
        var culture = CultureInfo.CurrentCulture;
        if (number < 10_000) return number.ToString("#,0", culture);
        if (number < 100_000) return (number / 1_000d).ToString("0.#", culture) + "K";
        if (number < 1_000_000) return (number / 1_000d).ToString("#,0", culture) + "K";
        if (number < 10_000_000) return (number / 1_000_000d).ToString("0.#", culture) + "M";
        return (number / 1_000_000d).ToString("#,0", culture) + "M";
    }
}
