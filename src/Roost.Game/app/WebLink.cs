using Roost.Platform;

namespace Roost.Game.App;

/// <summary>The link buttons' way of opening an address: when no browser takes it, the button says so and shows the address.</summary>
public static class WebLink
{
    /// <summary>Opens <paramref name="url"/>; a failure rises from <paramref name="from"/> as a notice.</summary>
    public static void Open(string url, Transform? from) =>
        Application.OpenUrl(url, _ => RisingNotice.Show(FailureText(url), from));

    /// <summary>How long after the app link the web address waits for an app to take over, game seconds.</summary>
    public const float AppFallbackDelay = 1f;

    /// <summary>True for an absolute https address with a host.</summary>
    public static bool IsSecure(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// A page of the social network: its app link first (only a secure web address is opened here; an app link
    /// with its own scheme is logged, a desktop has no app for it); <see cref="AppFallbackDelay"/> later, when
    /// the game still has the focus (no app came to the front), its web address. The wait runs on
    /// <paramref name="owner"/> and ends with it. Opening the web page only while no app took over keeps the
    /// player from getting the page twice, and gives the page to those who have no app.
    /// </summary>
    public static void OpenAppThenWeb(Component owner, string appLink, string webLink, Transform? from)
    {
        if (IsSecure(appLink)) Open(new Uri(appLink).AbsoluteUri, from);
        else Log.Info($"No app on this device opens '{appLink}'");
        if (!owner.IsAlive() || !owner.GameObject.ActiveInHierarchy) return;
        owner.StartRoutine(Helper.StartAction(() =>
        {
            if (Engine.Current.IsPaused) return;
            if (IsSecure(webLink)) Open(new Uri(webLink).AbsoluteUri, from);
            else Log.Warning($"'{webLink}' is not a secure web address; not opened");
        }, AppFallbackDelay));
    }

    /// <summary>"Can't open the link" in the player's language, with the address under it to type in by hand.</summary>
    public static string FailureText(string url)
    {
        string shown = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : url;
        return $"{Localization.Get(LocalizationKey.CANT_OPEN_LINK)}\n<size=32>{shown}</size>";
    }
}
