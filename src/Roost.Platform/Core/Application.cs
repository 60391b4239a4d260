using System.Diagnostics;
using Roost.Platform.Storage;

namespace Roost.Platform;

/// <summary>The running program: version, data folder, links, quit.</summary>
public static class Application
{
    public static string Version { get; set; } = "1.0.0";
    public static string Identifier { get; set; } = "com.roost.game";
    public static bool IsHeadless { get; set; } = true;

    /// <summary>
    /// The device's name as the program tells it to services: the kind of computer, never the machine's own
    /// name (on a desktop that is often its owner's name).
    /// </summary>
    public static string DeviceName =>
        OperatingSystem.IsWindows() ? "Windows PC" : OperatingSystem.IsMacOS() ? "Mac" : OperatingSystem.IsLinux() ? "Linux PC" : "Desktop";

    /// <summary>The player's data folder (key-value store, caches, service stand-ins).</summary>
    public static string PersistentDataPath => DataFolders.PersistentDataPath;

    public static void Quit() => Engine.Current.Quit();

    /// <summary>
    /// Opens a web link in the desktop's browser. When no browser takes it (no opener on the system, the
    /// opener fails or ends with an error) the failure is logged and <paramref name="onFailed"/> hears the
    /// reason on the main thread: at once when the opener fails at once, else on a later frame.
    /// </summary>
    public static void OpenUrl(string url, Action<string>? onFailed = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only web links are opened");
            return;
        }
        var open = Engine.Current.Backends.OpenUrl;
        if (open is null) { Log.Info($"Open link: {uri.AbsoluteUri}"); return; }
        string link = uri.AbsoluteUri;
        Task opening;
        try { opening = open(link); }
        catch (Exception ex) { opening = Task.FromException(ex); }

        if (opening.IsCompleted) Report(opening, link, onFailed);
        else opening.ContinueWith(t => MainThread.Post(() => Report(t, link, onFailed)), TaskScheduler.Default);
    }

    private static void Report(Task opening, string link, Action<string>? onFailed)
    {
        if (!opening.IsFaulted && !opening.IsCanceled) return;
        string reason = opening.Exception?.GetBaseException().Message ?? "the opener gave up";
        Log.Warning($"Could not open '{link}': {reason}");
        try { onFailed?.Invoke(reason); }
        catch (Exception ex) { Log.Exception(ex, "Link failure handler failed"); }
    }

    /// <summary>The system's link opener: explorer on Windows, open on macOS, xdg-open elsewhere.</summary>
    public static string SystemOpener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>How long an opener may run before the link counts as handed over (some run the browser itself).</summary>
    public static readonly TimeSpan OpenerPatience = TimeSpan.FromSeconds(10);

    /// <summary>The desktop way of opening a link: the system's opener, with the link as one argument.</summary>
    public static Task OpenWithSystem(string url) => OpenWith(SystemOpener, url, checkExitCode: !OperatingSystem.IsWindows());

    /// <summary>
    /// Runs <paramref name="program"/> with the link as its one argument. The task faults when the program
    /// can't be started, or (with <paramref name="checkExitCode"/>) ends with a non-zero code within
    /// <see cref="OpenerPatience"/>; explorer's code says nothing, so it is not read on Windows.
    /// </summary>
    public static async Task OpenWith(string program, string url, bool checkExitCode = true)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(url);
        Process? process;
        try { process = Process.Start(psi); }
        catch (Exception ex) { throw new InvalidOperationException($"{program} could not be started ({ex.Message})", ex); }
        if (process is null) throw new InvalidOperationException($"{program} could not be started");
        using (process)
        {
            if (!checkExitCode) return;
            using var patience = new CancellationTokenSource(OpenerPatience);
            try { await process.WaitForExitAsync(patience.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            if (process.ExitCode != 0) throw new InvalidOperationException($"{program} ended with code {process.ExitCode}");
        }
    }
}
