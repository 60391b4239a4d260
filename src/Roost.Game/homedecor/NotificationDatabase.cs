using System.Globalization;
using System.Text.Json.Serialization;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.HomeDecor;

/// <summary>What a care-bird notification is about.</summary>
public enum NotificationId
{
    BirdHungry0 = 0,
    BirdHungry50 = 1,
    BirdHungry10 = 2,
    BirdSick = 3,
    BirdBoring = 4,
}

/// <summary>The catalog of care-bird notifications.</summary>
public sealed class NotificationDatabase
{
    public List<NotificationData> allData = new();
}

/// <summary>One notification entry: where it may show, what it says (a localisation key) and its icon.</summary>
public sealed class NotificationData
{
    public NotificationId id;
    public bool isBannerPopup;
    public bool isFullPopup;
    public bool isDevicePopup;
    public bool isCustomNotificationChannel;
    public string notificationChannel = "";
    public string textShow = "";
    public AssetBundleContent? assetBundleContent;

    /// <summary>A picture already at hand; the content pack's is fetched otherwise.</summary>
    [JsonIgnore] public Sprite? icon;

    [JsonIgnore] public string NotificationChannel => isCustomNotificationChannel ? notificationChannel : NotificationController.NotificationDefaultChannel;

    /// <summary>
    /// Hands the icon over: the entry's own picture, else the content pack's. When the pack's picture cannot be
    /// had, the failure is logged and a painted bird stands in, so a banner never waits for an icon that
    /// will not come.
    /// </summary>
    public void GetIcon(Action<Sprite?> onGetSuccess)
    {
        if (icon is not null)
        {
            onGetSuccess(icon);
            return;
        }
        var packs = AssetBundleController.Current;
        if (assetBundleContent is null || packs is null)
        {
            onGetSuccess(GameArt.Bird(3));
            return;
        }
        var content = assetBundleContent;
        packs.DownloadOrCache<Sprite>(content, sprite =>
        {
            icon = sprite;
            onGetSuccess(sprite);
        }, code =>
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Error on load Icon: {0} | {1} | {2}", code, content.packId, content.contentName));
            onGetSuccess(GameArt.Bird(3));
        }, isMinimiseOnLoad: true);
    }
}
