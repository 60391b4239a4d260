using System.Text.Json.Serialization;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Game.Data;

/// <summary>
/// A cloud-save snapshot: the values of the device store that are to survive a change of device,
/// gathered into one plain record that travels as JSON. A new snapshot is filled from the store at once.
/// Main thread only.
/// </summary>
public abstract class BaseData
{
    /// <summary>
    /// False from the start of each login until the login has settled this snapshot with the cloud
    /// (downloaded and applied it, or decided to keep the local copy). Never part of the JSON.
    /// </summary>
    [JsonIgnore]
    public bool isSyncData;

    protected BaseData() : this(fill: true)
    {
    }

    /// <summary>For records read from JSON: those must not touch (or be filled from) the local store.</summary>
    protected BaseData(bool fill)
    {
        if (fill) InitData();
    }

    /// <summary>Refills every field from the store.</summary>
    public abstract void InitData();

    /// <summary>Writes the snapshot's own values back into the store (counted as local changes).</summary>
    public abstract void SetLocalData();

    /// <summary>Applies a downloaded record (JSON text); not counted as local changes. False when the text is unusable.</summary>
    public abstract bool SetData(string json);

    /// <summary>Foreground upload of this snapshot under the waiting overlay.</summary>
    public abstract void SaveToCloud(Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onFail, float timeout, bool isForce);

    /// <summary>The record's JSON text.</summary>
    public abstract string ToJson();

    protected delegate bool RecordParser<T>(string? json, out T? record, out string problem) where T : class;

    /// <summary>
    /// Applies a downloaded record's text through <paramref name="apply"/> without counting its writes as local
    /// changes. False, with one log line and nothing written, when the text is not a usable record.
    /// </summary>
    protected static bool ApplyDownloaded<T>(string json, RecordParser<T> parse, string recordName, string keptWhat, Action<T> apply) where T : class
    {
        if (!parse(json, out var record, out var problem))
        {
            Log.Warning($"Cloud record \"{recordName}\" not applied: {problem}; {keptWhat}");
            return false;
        }
        WithoutCountingChanges(() => apply(record!));
        return true;
    }

    /// <summary>Runs writes that come from the cloud: the versioned store does not count them as local changes.</summary>
    protected static void WithoutCountingChanges(Action apply)
    {
        bool was = CorvelPlayerPrefs.isCanChangeVersion;
        CorvelPlayerPrefs.isCanChangeVersion = true;
        try
        {
            apply();
        }
        finally
        {
            CorvelPlayerPrefs.isCanChangeVersion = was;
        }
    }
}
