using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Progression;

/// <summary>
/// Avatar and flag pictures of the ranking rows and badges: fetched through the picture hook (the image cache,
/// which only fetches from its allowed hosts), handed over only while the asking component lives, and turned into
/// one sprite per texture so recycled rows don't make new ones.
/// </summary>
public static class RankingPictures
{
    private static readonly Dictionary<Texture2D, Sprite> Sprites = new();

    static RankingPictures()
    {
        Engine.Created += _ => Sprites.Clear();
    }

    /// <summary>
    /// Asks the picture hook for <paramref name="link"/>; <paramref name="show"/> runs with a usable texture while
    /// <paramref name="owner"/> lives. Null when nothing was asked (no hook, or the hook failed: logged).
    /// </summary>
    public static IDisposable? Fetch(Component owner, string link, bool isAvatar, Action<Texture2D> show)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var cache = IQScorePlayerBadge.DownloadOrCache;
        if (cache is null) return null;
        try
        {
            return cache(link, isAvatar, texture =>
            {
                if (owner.IsDestroyed || texture is not { Width: > 0, Height: > 0 }) return;
                show(texture);
            });
        }
        catch (Exception ex)
        {
            Log.Warning($"Ranking picture {link} could not be fetched ({ex.Message}); keeping the current one");
            return null;
        }
    }

    /// <summary>The one sprite of a downloaded texture.</summary>
    public static Sprite SpriteOf(Texture2D texture)
    {
        if (Sprites.TryGetValue(texture, out var sprite)) return sprite;
        if (Sprites.Count >= 512) Sprites.Clear();
        return Sprites[texture] = new Sprite(texture);
    }

    /// <summary>Drops a running download's callback.</summary>
    public static void Drop(ref IDisposable? download)
    {
        download?.Dispose();
        download = null;
    }
}
