namespace Roost.Game.Sdk;

/// <summary>Text values in the SDK's store (<see cref="TavrinData"/>), for game code that keeps a note there.</summary>
public static class TavrinStore
{
    public static string FilePath => TavrinData.FilePath;

    public static string Get(string key, string defaultValue = "") => TavrinData.Instance.GetOrDefault(key, defaultValue) ?? defaultValue;

    public static void Set(string key, string value) => TavrinData.Instance.Save(key, value ?? "");
}
