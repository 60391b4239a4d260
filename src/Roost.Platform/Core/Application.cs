using System.Diagnostics;
using Roost.Platform.Storage;

namespace Roost.Platform;

/// <summary>The running program: version, data folder, links, quit.</summary>
public static class Application
{
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.roost.game";
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The player's data folder (key-value store, caches, service stand-ins).</summary>
    public static string PersistentDataPath => DataFolders.PersistentDataPath;

    public static void Quit() => Engine.Current.Quit();

    /// <summary>Opens a link in the desktop's browser.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only web links are opened");
            return;
        }
        var open = Engine.Current.Backends.OpenUrl;
        if (open is null) { Log.Info($"Open link: {uri.AbsoluteUri}"); return; }
        try { open(uri.AbsoluteUri); }
        catch (Exception ex) { Log.Warning($"Could not open '{uri.AbsoluteUri}': {ex.Message}"); }
    }

    /// <summary>The desktop way of opening a link: the system's opener, with the link as one argument.</summary>
    public static void OpenWithSystem(string url)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(url);
        Process.Start(psi)?.Dispose();
    }
}
