using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Storage;

namespace Roost.Game.Online;

/// <summary>Shared values of the online services and the picture cache.</summary>
public static partial class Context
{
    /// <summary>The last campaign level.</summary>
    public static readonly int MAX_LEVEL = 4400;

    /// <summary>Remote key: minutes a cached picture is reused while online.</summary>
    public const string DownloadCachedTimeKey = "download_cached_time";
    public const int DefaultDownloadCachedMinutes = 2880;

    /// <summary>Addresses containing this name one of the built-in avatars (by the last path segment, e.g. ".../Plumvia/avatar/Avatar3.png").</summary>
    public const string BuiltInAvatarMark = "Plumvia/avatar";

    /// <summary>The default avatar's resource name.</summary>
    public const string DefaultAvatarResource = "UI/Sprite/Avatars/Avatar0";

    private static ImageCache? _images;

    static Context()
    {
        Engine.Created += _ => _images = null;
    }

    /// <summary>The picture cache in the player's data folder (replaceable, e.g. by tests with their own downloader).</summary>
    public static ImageCache Images
    {
        get => _images ??= new ImageCache(Path.Combine(DataFolders.PersistentDataPath, ImageCache.FolderName))
        {
            MaxAgeMinutes = static () => RemoteConfigController.GetIntConfig(DownloadCachedTimeKey, DefaultDownloadCachedMinutes),
        };
        set => _images = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// One picture for an address, given on the main thread: an empty address gives the default avatar; an avatar
    /// address naming a built-in avatar gives that one; anything else goes through the picture cache. A refused
    /// address or a failed download gives nothing. Disposing the handle drops the callback.
    /// </summary>
    public static IDisposable DownloadOrCache(string url, bool isLoadAvatar, Action<Texture2D> onPicture)
    {
        ArgumentNullException.ThrowIfNull(onPicture);
        if (string.IsNullOrEmpty(url))
        {
            onPicture(DefaultAvatar);
            return NoHandle.Instance;
        }
        if (isLoadAvatar && url.Contains(BuiltInAvatarMark, StringComparison.Ordinal))
        {
            string last = url[(url.LastIndexOf('/') + 1)..];
            int dot = last.IndexOf('.');
            string name = dot >= 0 ? last[..dot] : last;
            // A name that is no built-in avatar gives nothing; the caller keeps what it shows.
            if (name.Length > 0 && BuiltInAvatar(name) is { } builtIn) onPicture(builtIn);
            return NoHandle.Instance;
        }
        // An animated picture is never shown nor kept: the built-in avatar stands in for it.
        if (url.Length >= 4 && url[^4..] == ".gif")
        {
            onPicture(DefaultAvatar);
            return NoHandle.Instance;
        }
        return Images.Fetch(url, onPicture);
    }

    /// <summary>The built-in "avatar" picture: what an empty address or an animated picture shows.</summary>
    public static Texture2D DefaultAvatar => GameArt.Avatar(0).Texture;

    /// <summary>A built-in avatar by name ("Avatar" and its number), or null when there is no such avatar.</summary>
    public static Texture2D? BuiltInAvatar(string name)
    {
        if (name.StartsWith("Avatar", StringComparison.Ordinal) && name.Length is > 6 and <= 9
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n < Roost.Game.App.Art.AvatarPainter.AvatarCount)
            return GameArt.Avatar(n).Texture;
        return null;
    }

    private sealed class NoHandle : IDisposable
    {
        public static readonly NoHandle Instance = new();
        public void Dispose() { }
    }
}
