using System.Runtime.InteropServices;
using Roost.Platform;

namespace Roost.Game.Sdk;

/// <summary>
/// The app and device information that every analytics message and the A/B-test request carry, filled
/// once per run on the main thread, and the first start and the account id kept in the SDK store.
/// </summary>
public sealed class TavrinInfoUtils : ITavrinInit
{
    public const string FirstDateKey = "FIRST_DATE";
    public const string CreateDateKey = "CREATE_DATE";
    public const string AccountIdKey = "TAVRIN_SDK_account_id";

    /// <summary>
    /// The SDK's own random device id. The game logs in to the player-data service with its device id, so
    /// that id is never handed to the analytics; this one names the device to the collector instead.
    /// </summary>
    public const string DeviceIdKey = "TAVRIN_SDK_device_id";

    public const string SdkCoreVersion = "2.1.0";

    private static volatile bool _filled;

    static TavrinInfoUtils()
    {
        Engine.Created += _ => _filled = false;
    }

    public static string GameId { get; private set; } = "";
    public static string GameName { get; private set; } = "";
    public static string Platform { get; private set; } = "";
    public static string AppVersion { get; private set; } = "";
    public static string DeviceName { get; private set; } = "";
    public static string DeviceId { get; private set; } = "";
    public static DateTime FirstLogInDateTime { get; private set; }
    public static long FirstLogInMillis { get; private set; }

    /// <summary>The stored account id, or the device id when none was stored.</summary>
    public static string AccountID
    {
        get
        {
            var stored = TavrinData.Instance.GetOrDefault<string?>(AccountIdKey, null);
            return string.IsNullOrEmpty(stored) ? DeviceId : stored;
        }
        set => TavrinThreadUtils.Execute(() => TavrinData.Instance.Save(AccountIdKey, value));
    }

    public static string GetDeviceId() => DeviceId;

    public void Init()
    {
        Fill();
        TavrinLogUtils.Info("GameId :" + GameId, TavrinLogUtils.CoreColor);
        TavrinLogUtils.Info("GameName :" + GameName, TavrinLogUtils.CoreColor);
        TavrinLogUtils.Info("Platform :" + Platform, TavrinLogUtils.CoreColor);
        TavrinLogUtils.Info("AppVersion :" + AppVersion, TavrinLogUtils.CoreColor);
        TavrinLogUtils.Info("SdkCoreVersion :" + SdkCoreVersion, TavrinLogUtils.CoreColor);
        TavrinLogUtils.Info("DeviceName :" + DeviceName, TavrinLogUtils.CoreColor);
        // Device ids are never written to the log.
        TavrinLogUtils.Info("DeviceId :" + (string.IsNullOrEmpty(DeviceId) ? "(none)" : "(set, not logged)"), TavrinLogUtils.CoreColor);
    }

    public int GetPriority() => 30;
    public bool InitInMainThread() => true;

    /// <summary>Fills the fields once per run.</summary>
    public static void Fill()
    {
        if (_filled) return;
        var store = TavrinData.Instance;
        long before = store.Changes;
        GameId = Application.Identifier.ToLowerInvariant();
        GameName = Roost.Game.Data.Config.settingProductName.ToLowerInvariant();
        Platform = PlatformName();
        AppVersion = Application.Version.ToLowerInvariant();
        DeviceName = Application.DeviceName.ToLowerInvariant();
        DeviceId = store.GetOrSet(DeviceIdKey, Guid.NewGuid().ToString("N"));
        FirstLogInDateTime = store.GetOrSet(FirstDateKey, DateTime.Now);
        FirstLogInMillis = store.GetOrSet(CreateDateKey, TavrinTimeUtils.CurrentTimeMillis());
        // An identity made just now goes to the disk at once: a first run killed before its first stop must
        // not come back as a new device on its day 0 again.
        if (store.Changes != before) store.SaveSoon();
        _filled = true;
    }

    private static string PlatformName() =>
        OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "osx"
        : OperatingSystem.IsLinux() ? "linux"
        : RuntimeInformation.OSDescription.ToLowerInvariant();
}
