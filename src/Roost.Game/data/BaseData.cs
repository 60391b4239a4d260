using System.Text.Json.Serialization;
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
}
