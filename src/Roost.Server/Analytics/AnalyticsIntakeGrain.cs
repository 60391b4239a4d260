using Orleans;
using Orleans.Runtime;
using Microsoft.Extensions.Logging;

namespace Roost.Server.Analytics;

/// <summary>What became of one post.</summary>
[GenerateSerializer]
public enum IntakeOutcome
{
    /// <summary>New, and stored.</summary>
    Stored = 0,

    /// <summary>Taken before (a resend after a lost reply): not stored again.</summary>
    Duplicate = 1,
}

/// <summary>
/// The analytics intake of one device (key: the device id of its messages). One writer per device, so a
/// record (kind, running number) is stored once however often the device resends it.
/// </summary>
public interface IAnalyticsIntakeGrain : IGrainWithStringKey
{
    Task<IntakeOutcome> Accept(string kind, int apiId, string message);
}

/// <summary>The running numbers a device's records of one kind were taken with: all below <see cref="Floor"/>, plus those in <see cref="Above"/>.</summary>
[GenerateSerializer]
public sealed class SeenNumbers
{
    [Id(0)] public int Floor { get; set; }
    [Id(1)] public HashSet<int> Above { get; set; } = new();

    public bool Contains(int id) => id < Floor || Above.Contains(id);

    public void Add(int id)
    {
        if (id < Floor) return;
        Above.Add(id);
        while (Above.Remove(Floor)) Floor++;
    }

    public void Remove(int id) => Above.Remove(id);
}

[GenerateSerializer]
public sealed class IntakeState
{
    [Id(0)] public Dictionary<string, SeenNumbers> Kinds { get; set; } = new();
}

public sealed class AnalyticsIntakeGrain(
    [PersistentState("intake", AnalyticsSetup.StorageName)] IPersistentState<IntakeState> state,
    IAnalyticsSink sink,
    ILogger<AnalyticsIntakeGrain> log) : Grain, IAnalyticsIntakeGrain
{
    public async Task<IntakeOutcome> Accept(string kind, int apiId, string message)
    {
        if (!state.State.Kinds.TryGetValue(kind, out var seen)) state.State.Kinds[kind] = seen = new SeenNumbers();
        if (seen.Contains(apiId)) return IntakeOutcome.Duplicate;

        // Stored first, marked second: a failed store is not marked, so the device's resend is taken.
        await sink.AppendAsync(new AnalyticsRecord(kind, this.GetPrimaryKeyString(), apiId, message));
        seen.Add(apiId);
        try
        {
            await state.WriteStateAsync();
        }
        catch (Exception ex)
        {
            // The record is stored; the mark stays in memory and is written with the next record.
            log.LogWarning(ex, "Intake marks of a device not written; the record itself is stored");
        }
        return IntakeOutcome.Stored;
    }
}
