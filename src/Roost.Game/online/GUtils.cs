using System.Security.Cryptography;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Online;

/// <summary>Small helpers of the online services.</summary>
public static partial class GUtils
{
    /// <summary>Where this installation keeps its own random device id.</summary>
    public const string DEVICE_ID_KEY = "roost_device_id";

    /// <summary>
    /// The credential that keeps a second copy of the device id beside the sign-in secrets, so that a lost or
    /// damaged device store still signs in to the player's own account (and finds its cloud record).
    /// </summary>
    public const string DEVICE_ID_CREDENTIAL = "device_id";

    // The id last confirmed to be in both places, so the credential file is read once per run, not per save.
    private static string? _confirmed;

    static GUtils()
    {
        Engine.Created += _ => _confirmed = null;
    }

    /// <summary>
    /// The id this device logs in with: the linked account's id when the profile has one, otherwise this
    /// installation's device id followed by "1". The desktop has no platform device id, so one is made
    /// at random on first use and kept in the device store and in the credentials.
    /// </summary>
    public static string GetDeviceId()
    {
        var linked = UseProfile.LinkedId;
        if (!string.IsNullOrEmpty(linked)) return linked;
        return DeviceSecureId() + "1";
    }

    /// <summary>The device id kept with the credentials, or "" when there is none.</summary>
    public static string KeptDeviceId()
    {
        var kept = CredentialStore.Get(DEVICE_ID_CREDENTIAL);
        return IsDeviceId(kept) ? kept : "";
    }

    private static string DeviceSecureId()
    {
        // Before the id is written anywhere: whether this store is a lost one is told by the id kept alone.
        StoreRecovery.CheckStore();
        var id = DeviceStore.GetString(DEVICE_ID_KEY, "");
        if (IsDeviceId(id))
        {
            if (!string.Equals(_confirmed, id, StringComparison.Ordinal))
            {
                if (!string.Equals(KeptDeviceId(), id, StringComparison.Ordinal)) CredentialStore.Set(DEVICE_ID_CREDENTIAL, id);
                _confirmed = id;
            }
            return id;
        }

        var kept = KeptDeviceId();
        if (kept.Length > 0)
        {
            id = kept;
            Log.Warning("The device store has no device id; signing in with the one kept with the credentials");
        }
        else
        {
            id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            CredentialStore.Set(DEVICE_ID_CREDENTIAL, id);
        }
        DeviceStore.SetString(DEVICE_ID_KEY, id);
        DeviceStore.Save();
        _confirmed = id;
        return id;
    }

    // Ids are 16 lower-case hex digits; anything else in either place was not written by the game.
    private static bool IsDeviceId(string? id) =>
        id is { Length: 16 } && id.All(c => char.IsAsciiDigit(c) || (c >= 'a' && c <= 'f'));
}
