using Roost.Platform;

namespace Roost.Game.App;

/// <summary>
/// The loading line: the localised text of "s_loading" with its place holder {0} filled by one, two or three
/// dots after a space, the count moving on once a second.
/// </summary>
public static class LoadingText
{
    /// <summary>The English text, used until the localisation tables answer the key.</summary>
    public const string Fallback = "Loading{0}";

    /// <summary>Seconds between two dot counts.</summary>
    public const float Interval = 1f;

    private static readonly string[] DotSteps = { " .", " ..", " ..." };

    /// <summary>The dots of a step: " .", " ..", " ...", then round again.</summary>
    public static string Dots(int step) => DotSteps[((step % DotSteps.Length) + DotSteps.Length) % DotSteps.Length];

    /// <summary>The localised text with a place holder for the dots; the English one when the key has none.</summary>
    public static string Template =>
        Localization.TryGet(LocalizationKey.LOADING, out var text) && text.Contains("{0}", StringComparison.Ordinal) ? text : Fallback;

    /// <summary>The loading line of a step.</summary>
    public static string Compose(int step) => Fill(Template, Dots(step));

    /// <summary>The place holder replaced by the dots; a text that is not a format pattern gets the dots put in plainly.</summary>
    internal static string Fill(string template, string dots)
    {
        try { return string.Format(Localization.CurrentCulture, template, dots); }
        catch (FormatException)
        {
            Log.Warning($"The loading text is not a format pattern: {template}");
            return template.Replace("{0}", dots, StringComparison.Ordinal);
        }
    }
}
