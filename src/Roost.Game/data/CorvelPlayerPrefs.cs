using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The device key-value store with a local change counter: every typed write adds one to
/// <see cref="UseProfile.VersionData"/> ("version_data"), except while a record downloaded from the
/// cloud is being written back (<see cref="isCanChangeVersion"/>). Reads are the store's own.
/// Main thread only.
/// </summary>
public static class CorvelPlayerPrefs
{
    /// <summary>
    /// True while a downloaded snapshot is applied: typed writes then leave the counter alone.
    /// Only the snapshot apply sets it, and clears it again before it returns.
    /// </summary>
    public static bool isCanChangeVersion;

    public static int GetInt(string key, int defaultValue = 0) => DeviceStore.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => DeviceStore.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => DeviceStore.GetString(key, defaultValue);

    /// <summary>True exactly when the key holds the int 1; a missing key gives the default.</summary>
    public static bool GetBool(string key, bool defaultValue) =>
        DeviceStore.HasKey(key) ? DeviceStore.GetInt(key) == 1 : defaultValue;

    public static bool HasKey(string key) => DeviceStore.HasKey(key);

    public static void SetInt(string key, int value)
    {
        DeviceStore.SetInt(key, value);
        CountChange();
    }

    public static void SetFloat(string key, float value)
    {
        DeviceStore.SetFloat(key, value);
        CountChange();
    }

    public static void SetString(string key, string value)
    {
        DeviceStore.SetString(key, value);
        CountChange();
    }

    public static void SetBool(string key, bool value)
    {
        DeviceStore.SetInt(key, value ? 1 : 0);
        CountChange();
    }

    /// <summary>Removes the key; not counted.</summary>
    public static void DeleteKey(string key) => DeviceStore.DeleteKey(key);

    /// <summary>Removes every key of the store; not counted.</summary>
    public static void DeleteAll() => DeviceStore.DeleteAll();

    /// <summary>Cheap: the writes are already safe from a kill (see <see cref="DeviceStore.Save"/>).</summary>
    public static void Save() => DeviceStore.Save();

    // Every counted write adds exactly one, whatever the value. The counter starts at -1, so the
    // first local change of a fresh install stores 0. Its own write goes direct and is not counted.
    private static void CountChange()
    {
        if (isCanChangeVersion) return;
        UseProfile.VersionData = UseProfile.VersionData + 1;
    }
}
