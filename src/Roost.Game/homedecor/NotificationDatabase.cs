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

/// <summary>One notification entry: where it may show and what it says.</summary>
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
}
