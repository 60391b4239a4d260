using Roost.Platform;

namespace Roost.Game.App;

/// <summary>The link buttons' way of opening an address: when no browser takes it, the button says so and shows the address.</summary>
public static class WebLink
{
    /// <summary>Opens <paramref name="url"/>; a failure rises from <paramref name="from"/> as a notice.</summary>
    public static void Open(string url, Transform? from) =>
        Application.OpenUrl(url, _ => RisingNotice.Show(FailureText(url), from));

    /// <summary>"Can't open the link" in the player's language, with the address under it to type in by hand.</summary>
    public static string FailureText(string url)
    {
        string shown = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        return $"{Localization.Get(LocalizationKey.CANT_OPEN_LINK)}\n<size=32>{shown}</size>";
    }
}
