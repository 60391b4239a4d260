using System.Security.Cryptography;
using Roost.Game.Data;
using Roost.Platform.Storage;

namespace Roost.Game.Online;

/// <summary>Small helpers of the online services.</summary>
public static partial class GUtils
{
    /// <summary>Where this installation keeps its own random device id.</summary>
    public const string DEVICE_ID_KEY = "roost_device_id";

    /// <summary>
    /// The id this device logs in with: the linked account's id when the profile has one, otherwise this
    /// installation's device id followed by "1". The desktop has no platform device id, so one is made
    /// at random on first use and kept in the device store.
    /// </summary>
    public static string GetDeviceId()
    {
        var linked = UseProfile.LinkedId;
        if (!string.IsNullOrEmpty(linked)) return linked;
        return DeviceSecureId() + "1";
    }

    private static string DeviceSecureId()
    {
        var id = DeviceStore.GetString(DEVICE_ID_KEY, "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        DeviceStore.SetString(DEVICE_ID_KEY, id);
        DeviceStore.Save();
        return id;
    }
}
